namespace Strikepoint.Game.Common;

/// <summary>Grade of an armoured enemy.</summary>
public enum CustomEnemyEnum
{
    Normal,
    Boss,
    Epic,
}
