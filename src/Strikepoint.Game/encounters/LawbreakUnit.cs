using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Encounters;

/// <summary>
/// A character's side in the cops-and-robbers level. One second after each time it is enabled the character
/// becomes the player's ally (same side) or enemy (the other side), with its target cleared so it picks anew.
/// </summary>
public sealed class LawbreakUnit : Component
{
    /// <summary>Found on the object tagged "GameManager" when enabled.</summary>
    public GM_Lawbreak? gameManager_ref;
    /// <summary>The character's side.</summary>
    public Lawbreak unitType = Lawbreak.Cop;
    /// <summary>The character's behaviour, on the same object.</summary>
    public AI? aI_ref;

    protected override void OnEnabled()
    {
        gameManager_ref = World.FindWithTag(Tags.GameManager)?.GetComponent<GM_Lawbreak>();
        aI_ref = GetComponent<AI>();
        Invoke(UpdateTeam, 1f);
    }

    void UpdateTeam()
    {
        if (aI_ref == null || gameManager_ref == null) return;
        bool ally = unitType == gameManager_ref.playerTeam;
        aI_ref.target = null;
        aI_ref.factionNum = ally ? Factions.Player : Factions.Enemy;
        // The goal follows the side: an enemy now counts until it dies, an ally no longer does.
        GetComponent<CharacterDamage>()?.CountTowardGoal(!ally);
    }
}
