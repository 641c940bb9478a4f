namespace Strikepoint.Game.Encounters;

/// <summary>The tank boss's phase. <see cref="Dormant"/> only before it starts; <see cref="Death"/> passes at once to
/// <see cref="Outro"/>.</summary>
public enum FatLadyState
{
    Dormant = 0,
    Intro = 1,
    Attacking = 2,
    Death = 3,
    Outro = 4,
}
