namespace Strikepoint.Game.Encounters;

/// <summary>Labels a missile's effects record; nothing depends on it.</summary>
public enum MissileType
{
    CanonBall = 0,
    FireBall = 1,
}
