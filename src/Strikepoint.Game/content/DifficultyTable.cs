using Strikepoint.Game.Common;

namespace Strikepoint.Game.Content;

/// <summary>
/// The difficulty table: what Easy and Hard scale. Normal is 1 everywhere, so Normal plays exactly as the levels
/// and templates are written. A designer tunes a difficulty here and nowhere else (see docs/levels.md).
/// </summary>
public static class DifficultyTable
{
    public static readonly DifficultyRow Easy = new(Scatter: 1.6f, DamageToPlayer: 0.6f, Perception: 0.8f, Reaction: 1.5f, PickupAmmunition: 1.5f);
    public static readonly DifficultyRow Normal = DifficultyRow.Unscaled;
    public static readonly DifficultyRow Hard = new(Scatter: 0.8f, DamageToPlayer: 1.25f, Perception: 1.15f, Reaction: 0.75f, PickupAmmunition: 1f);

    public static DifficultyRow For(Difficulty d) => d switch
    {
        Difficulty.Easy => Easy,
        Difficulty.Hard => Hard,
        _ => Normal,
    };
}
