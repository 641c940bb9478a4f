namespace Strikepoint.Game.Encounters;

/// <summary>The two sides of the cops-and-robbers level.</summary>
public enum Lawbreak
{
    Cop = 0,
    Robber = 1,
}
