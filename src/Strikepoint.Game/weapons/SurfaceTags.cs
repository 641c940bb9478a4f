namespace Strikepoint.Game.Weapons;

/// <summary>
/// The surfaces a shot can strike, named by the tag of the struck collider's object, and what each one leaves: the
/// one place that knows the tag names. Level builders tag their geometry with these; the weapon effects look up a
/// hit's mark list and impact burst here.
/// </summary>
public static class SurfaceTags
{
    /// <summary>Characters' limbs: a flesh burst, never a mark.</summary>
    public const string Flesh = "Flesh";
    public const string Dirt = "Dirt";
    public const string Metal = "Metal";
    public const string Wood = "Wood";
    public const string Glass = "Glass";
    public const string Stone = "Stone";
    /// <summary>Takes no marks (moving platforms, thin rails, decals' own colliders).</summary>
    public const string NoHitMark = "NoHitMark";
    /// <summary>Pickups: no marks.</summary>
    public const string PickUp = "PickUp";
    /// <summary>Water: no marks; a player's shot goes on below the surface.</summary>
    public const string Water = "Water";

    /// <summary>The kinds of impact burst, one shared emitter each.</summary>
    public enum Burst { None, Dust, Sparks, Chips, Shards }

    /// <summary>Whether a surface of this tag can take a mark at all.</summary>
    public static bool TakesMarks(string tag) => tag is not (NoHitMark or PickUp or Flesh or Water);

    /// <summary>The mark list for a hit on <paramref name="tag"/>: gun or melee. Untagged and unknown surfaces take
    /// dirt marks; stone's melee marks are dirt's and glass has one list for both.</summary>
    public static int[]? Marks(WeaponEffects fx, string tag, bool melee) => tag switch
    {
        Metal => melee ? fx.metalMarksMeleeID : fx.metalMarksID,
        Wood => melee ? fx.woodMarksMeleeID : fx.woodMarksID,
        Glass => fx.glassMarksID,
        Stone => melee ? fx.dirtMarksMeleeID : fx.stoneMarksID,
        NoHitMark or PickUp or Flesh or Water => null,
        _ => melee ? fx.dirtMarksMeleeID : fx.dirtMarksID,
    };

    /// <summary>The burst a hit on <paramref name="tag"/> throws up.</summary>
    public static Burst BurstOf(string tag) => tag switch
    {
        Metal => Burst.Sparks,
        Wood => Burst.Chips,
        Glass => Burst.Shards,
        PickUp or Flesh or Water => Burst.None,
        _ => Burst.Dust,
    };
}
