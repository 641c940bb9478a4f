using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Encounters;

/// <summary>Starts the game when the side's intro ends: when its object is switched on, or when told to.</summary>
public sealed class LawbreakAnimationEnd : Component
{
    public GM_Lawbreak? LawbreakgameManagerRef;

    protected override void OnEnabled() => SetAnimationEnd();

    public void SetAnimationEnd() => LawbreakgameManagerRef?.StartGame();
}
