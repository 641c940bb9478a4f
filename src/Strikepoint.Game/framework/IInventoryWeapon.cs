using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>
/// What the weapon inventory needs from a weapon. The game's weapon component implements it; the inventory,
/// the pickups and the NPCs' hearing talk to weapons through it so they do not depend on the weapon's code.
/// </summary>
/// <remarks>The weapon keeps these as public fields (game code writes them directly), so it implements the
/// properties explicitly over its fields.</remarks>
public interface IInventoryWeapon
{
    /// <summary>The weapon's number: its index in the inventory's <c>weaponOrder</c>.</summary>
    int weaponNumber { get; }
    /// <summary>Rounds in the magazine.</summary>
    int bulletsLeft { get; set; }
    /// <summary>Reserve rounds.</summary>
    int ammo { get; set; }
    int bulletsPerClip { get; }
    int maxAmmo { get; }
    /// <summary>The weapon reloads from its reserve (false: every round is a separate item, like grenades).</summary>
    bool doReload { get; }
    /// <summary>The player owns the weapon.</summary>
    bool haveWeapon { get; set; }
    /// <summary>Next/previous weapon keys may stop on it.</summary>
    bool cycleSelect { get; }
    /// <summary>The weapon is up for an off-hand throw (or coming back from one).</summary>
    bool isOffhandThrow { get; set; }
    /// <summary>Time its last firing started (NPC hearing).</summary>
    float shootStartTime { get; }
    /// <summary>The weapon makes no noise NPCs hear.</summary>
    bool silentShots { get; }
    /// <summary>The weapon's object in the inventory.</summary>
    SceneObject Object { get; }
    /// <summary>Readies the weapon after it was selected; runs its ready sequence while the inventory is switching.</summary>
    void InitializeWeapon();
}
