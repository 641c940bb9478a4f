using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Common;

/// <summary>Physics layers the game uses by number. Level geometry is on <see cref="Default"/>.</summary>
public static class Layers
{
    public const int Default = 0;
    /// <summary>Props that bullets mark (with <see cref="Default"/>).</summary>
    public const int Props = 1;
    /// <summary>Surfaces that take no bullet marks.</summary>
    public const int NoBulletMarks = 9;
    /// <summary>Pickup and heart volumes: triggers that the player's collecting sphere (a trigger too) detects.</summary>
    public const int Pickups = 8;
    public const int Ground = 10;
    public const int Walls = 11;
    /// <summary>Characters and their limbs.</summary>
    public const int Characters = 13;
    /// <summary>The player's own capsule and collecting collider.</summary>
    public const int Player = 14;
    /// <summary>Water volumes (the under-water ray leaves layer 18 out).</summary>
    public const int Water = 4;
    /// <summary>Left out of the under-water ray.</summary>
    public const int NotUnderWaterRay = 18;
    public const int Obstacles = 20;
    /// <summary>Armour colliders of armoured enemies.</summary>
    public const int Armour = 22;
    /// <summary>Damage parts of the boss.</summary>
    public const int BossParts = 23;

    /// <summary>What enemies see through: their sight is blocked by, and finds, layers 0, 10, 11, 13 and 20.</summary>
    public const int SightMask = (1 << Default) | (1 << Ground) | (1 << Walls) | (1 << Characters) | (1 << Obstacles);

    /// <summary>Layers searched for a corpse limb to push.</summary>
    public const int CharacterMask = 1 << Characters;

    public static int Mask(int layer) => 1 << layer;

    /// <summary>Lets the player's collecting sphere detect pickup volumes (both are triggers, and triggers only meet
    /// on opted-in layers). Every pickup calls it when created, so any scene with a pickup collects. Only that sphere
    /// takes a pickup, so pickup volumes stop seeing characters' limbs: a soldier idling beside an ammo pack no
    /// longer has his hit boxes posed and tested against it every physics step.</summary>
    public static void LetPlayerCollectPickups(World world)
    {
        var physics = world.Physics;
        physics.SetTriggerOverlap(Pickups, Player, true);
        if (physics.GetLayerCollision(Pickups, Characters)) physics.SetLayerCollision(Pickups, Characters, false);
    }

    /// <summary>Layer numbers looked up by name.</summary>
    public static int NameToLayer(string name) => name switch
    {
        "Default" => Default,
        "Player" => Player,
        "Water" => Water,
        _ => -1,
    };
}
