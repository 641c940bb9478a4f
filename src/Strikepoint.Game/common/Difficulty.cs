namespace Strikepoint.Game.Common;

/// <summary>How hard the fight is: the player's choice, stored under "Difficulty" (0 Easy, 1 Normal, 2 Hard).</summary>
public enum Difficulty
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}

/// <summary>
/// What a difficulty scales, as factors on the values the levels and templates give; 1 everywhere plays the
/// content exactly as written. The rows themselves are content (the game's difficulty table).
/// </summary>
/// <param name="Scatter">Enemies' aim scatter (their guns' inaccuracy): above 1 they miss more.</param>
/// <param name="DamageToPlayer">Damage each enemy round does to the player.</param>
/// <param name="Perception">How far enemies see, hear and open fire.</param>
/// <param name="Reaction">Enemies' reaction delay (the wait before the first shot at a target).</param>
/// <param name="PickupAmmunition">Rounds in ammunition pickups.</param>
public readonly record struct DifficultyRow(float Scatter, float DamageToPlayer, float Perception, float Reaction, float PickupAmmunition)
{
    /// <summary>The content as written.</summary>
    public static readonly DifficultyRow Unscaled = new(1f, 1f, 1f, 1f, 1f);
}
