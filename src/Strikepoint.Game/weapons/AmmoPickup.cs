using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Weapons;

/// <summary>
/// What the two ammunition pickups share: the designer values, finding the player's weapons on start, and the
/// refill itself. <see cref="AmmoPickupPack"/> refills whatever is in the player's hands by a magazine;
/// <see cref="BeamAmmoPickup"/> refills one weapon by a fixed amount. The player's collecting sphere collects
/// them (their volume ignores the walker's capsule); a full weapon leaves the pickup where it is.
/// </summary>
public abstract class AmmoPickup : Component, ITriggerHandler
{
    /// <summary>The weapon (by its number) a beam pickup refills; the pack looks it up too but refills the weapon
    /// in hand.</summary>
    public int weaponNumber;
    /// <summary>0: a plain scene object, removed when used; otherwise the object-pool entry it goes back to.</summary>
    public int objectPoolIndex = 0;
    public bool removeOnUse = true;
    public AudioClip? pickupSound;
    public AudioClip? fullSound;
    /// <summary>Rounds a beam pickup adds (the pack adds a magazine).</summary>
    public int ammoToAdd = 1;

    public Transform? myTransform;
    public SceneObject? weaponObj;
    public WeaponBehavior? WeaponBehaviorComponent;

    /// <summary>The inventory found on start (under the camera's weapon root).</summary>
    protected PlayerWeapons? inventory;
    bool used;

    protected override void OnCreated() => Layers.LetPlayerCollectPickups(World);

    protected override void OnEnabled() => used = false;

    protected override void OnStarted()
    {
        myTransform = Transform;
        var controller = World.Rendering.MainCamera?.Object.GetComponent<CameraController>();
        weaponObj = controller?.weaponObj;
        inventory = weaponObj?.GetComponentInChildren<PlayerWeapons>(true);
        var walker = controller?.playerObj?.GetComponent<PlayerWalker>();
        var own = GetComponent<Collider>();
        if (own != null && walker?.capsule != null) World.Physics.IgnoreCollision(own, walker.capsule);

        weaponObj = null;
        WeaponBehaviorComponent = null;
        if (inventory == null) return;
        var order = inventory.weaponOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var w = order[i]?.GetComponent<WeaponBehavior>();
            if (w == null || w.weaponNumber != weaponNumber) continue;
            weaponObj = order[i];
            WeaponBehaviorComponent = w;
            break;
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other != null && other.Object.CompareTag(Tags.BlockMagnet)) PickUpItem();
    }

    public void OnTriggerStay(Collider other) { }

    public void OnTriggerExit(Collider other) { }

    /// <summary>The weapon this pickup refills now, or null.</summary>
    protected abstract WeaponBehavior? Target();

    /// <summary>Rounds it adds to <paramref name="target"/>.</summary>
    protected abstract int Amount(WeaponBehavior target);

    /// <summary>Refills the target weapon up to its maximum; a full one only hears the full sound.</summary>
    public void PickUpItem()
    {
        // Gone already (used in this step, waiting for removal, or parked in the pool): nothing more to give.
        if (used || Object.IsRemoved || !Object.ActiveInHierarchy) return;
        var target = Target();
        if (target == null) return;
        if (target.ammo < target.maxAmmo)
        {
            target.ammo = (int)Math.Min((long)target.ammo + Amount(target), target.maxAmmo);
            Play(pickupSound);
            if (!target.doReload && !target.haveWeapon && !target.nonReloadWeapon)
            {
                target.haveWeapon = true;
                inventory?.SelectWeapon(target.weaponNumber);
            }
            if (removeOnUse)
            {
                used = true;
                StuckItems.Release(Object);
                if (objectPoolIndex == 0) Object.Remove();
                else if (ObjectPool.Of(World) is { } pool) pool.Recycle(objectPoolIndex, Object);
                else Object.Remove();
            }
        }
        else
        {
            Play(fullSound);
        }
    }

    void Play(AudioClip? clip)
    {
        if (clip != null) PositionalSound.PlayClipAt(World, clip, Transform.Position, 0.75f, 1f, 1f, 1f, 500f);
    }
}
