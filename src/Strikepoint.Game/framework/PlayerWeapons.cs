using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>The player's weapon inventory.</summary>
public sealed class PlayerWeapons : Component
{
    public List<SceneObject> weaponOrder = new();
    public int currentWeapon;
    public int firstWeapon = 2;
    public IInventoryWeapon? currentWeaponBehavior;
    public bool switching;
    public static bool declinedAmmoOffer;

    public void SelectWeapon(int weaponNumber, bool isOffhandThrow = false, bool endOffhandThrow = false)
    {
    }

    public void GiveAmmo(int weaponNumber)
    {
    }
}
