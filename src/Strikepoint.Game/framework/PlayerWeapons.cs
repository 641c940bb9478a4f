using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Framework;

/// <summary>
/// The player's weapon inventory, on the weapon root. Holds every weapon from the start (its children, by number),
/// selects and switches them, runs the off-hand grenade throw, gives ammunition and raises the out-of-ammunition
/// offer. Weapons are reached through <see cref="IInventoryWeapon"/>.
/// </summary>
public sealed class PlayerWeapons : Component, IFrameUpdate
{
    /// <summary>The weapons by number; entry 0 is bare hands. Default: the children of the weapon root, in order.</summary>
    public List<SceneObject> weaponOrder = new();
    public int currentWeapon;
    /// <summary>Weapon in hand when the level starts.</summary>
    public int firstWeapon = 2;
    public IInventoryWeapon? currentWeaponBehavior;
    public PlayerState? playerState;
    /// <summary>A switch is under way; still true while the new weapon's <c>InitializeWeapon</c> runs.</summary>
    public bool switching;
    public float sprintSwitchTime = GameTime.Never;
    public bool offhandThrowActive;
    public int grenadeWeapon = 8;
    public bool pullGrenadeState;
    public bool grenadeThrownState;
    public bool displayingGrenade;
    public SceneObject? ammoGuiObj;
    public Color waterMuzzleFlashColor = new(0.5f, 0.7f, 1f, 1f);
    public Transform? sunLightObj;
    public Color shadeColor = new(0.45f, 0.45f, 0.45f, 1f);
    /// <summary>Seconds the old weapon takes to lower.</summary>
    public float switchTime = 0.25f;
    /// <summary>Weapon recorded when the ammunition offer was raised; the advert reward refills it.</summary>
    public int ammoRefillWeapon = -1;
    /// <summary>The ammunition offer was declined. Shared by the whole game; the next switch clears it.</summary>
    public static bool declinedAmmoOffer;
    /// <summary>Magazines <see cref="GiveAmmo"/> adds.</summary>
    public int giveAmmoClips = 4;

    /// <summary>Object name of the grenade weapon; it never raises the ammunition offer.</summary>
    public const string GrenadeObjectName = "Frag Grenade_cube";
    /// <summary>Time between releasing an off-hand grenade and going back to the previous weapon.</summary>
    const float OffhandReturnDelay = 0.3f;
    /// <summary>Time an emptied, hidden weapon stays in hand before the previous weapon comes back.</summary>
    const float EmptyReturnDelay = 0.5f;
    /// <summary>Frames every weapon stays active at level start so each runs its set-up once.</summary>
    const int StartUpFrames = 2;

    IInventoryWeapon?[] weapons = Array.Empty<IInventoryWeapon?>();
    DataComps? dataComps;
    WeaponAiming? aiming;
    PlayerWalker? walker;
    PlayerInput? input;
    bool started;
    int lastWeapon = -1;
    int offhandReturnWeapon = -1;
    float grenadeThrownTime = float.NaN;
    float emptySince = float.NaN;
    bool hasQueued;
    int queuedNumber;
    bool queuedOffhand, queuedEndOffhand;
    bool warnedNoHub;

    /// <summary>The weapon with that number, or null (out of range, or no weapon component on the object).</summary>
    public IInventoryWeapon? WeaponAt(int weaponNumber)
        => (uint)weaponNumber < (uint)weapons.Length ? weapons[weaponNumber] : null;

    /// <summary>How many weapon slots the inventory has (including bare hands).</summary>
    public int WeaponCount => weapons.Length;

    // ---- lifecycle ----

    protected override void OnCreated()
    {
        if (weaponOrder.Count == 0)
        {
            var children = Transform.Children;
            for (int i = 0; i < children.Count; i++) weaponOrder.Add(children[i].Object);
        }
        CollectWeapons();
        // No weapon may fire or reload while all of them are active for their set-up.
        switching = true;
        currentWeapon = firstWeapon;
    }

    protected override void OnStarted()
    {
        playerState ??= GetComponentInParent<PlayerState>();
        aiming = GetComponent<WeaponAiming>() ?? playerState?.aiming;
        walker = playerState?.walker ?? GetComponentInParent<PlayerWalker>();
        input = playerState?.input ?? GetComponentInParent<PlayerInput>();
        dataComps = World.FindWithTag(Tags.DataBase)?.GetComponent<DataComps>();
        StartRoutine("StartUp", StartUp());
    }

    protected override void OnDisabled()
    {
        // A switch cut short by the weapon root going inactive would otherwise leave every weapon locked.
        if (!started) return;
        switching = false;
        hasQueued = false;
    }

    void CollectWeapons()
    {
        weapons = new IInventoryWeapon?[weaponOrder.Count];
        for (int i = 0; i < weaponOrder.Count; i++)
        {
            var o = weaponOrder[i];
            var w = o?.GetComponent<IInventoryWeapon>();
            weapons[i] = w;
            if (o == null) World.Log.Error($"{Object.Name}: weapon {i} is missing from the weapon order.");
            else if (w == null) World.Log.Error($"{Object.Name}: weapon {i} ('{o.Name}') has no weapon component.");
            else if (w.weaponNumber != i) World.Log.Error($"{Object.Name}: weapon {i} ('{o.Name}') says it is number {w.weaponNumber}; numbers are positions in the weapon order.");
        }
    }

    IEnumerator<Wait> StartUp()
    {
        for (int i = 0; i < StartUpFrames; i++) yield return Wait.Frame;
        if (weapons.Length == 0)
        {
            // A level may hand out no weapons at all (a movement yard): that is content, not an error.
            World.Log.Info($"{Object.Name}: no weapons under the weapon root; the player is unarmed.");
            started = true;
            switching = false;
            yield break;
        }
        if (WeaponAt(firstWeapon) == null)
        {
            World.Log.Error($"{Object.Name}: first weapon {firstWeapon} does not exist; starting with weapon 0.");
            firstWeapon = 0;
        }
        for (int i = 0; i < weaponOrder.Count; i++)
            if (i != firstWeapon && weaponOrder[i] is { IsRemoved: false } o) o.SetActive(false);
        started = true;
        // The level's first selection counts as a switch (which also clears a declined offer left from the last level).
        if (WeaponAt(firstWeapon) != null) yield return Wait.For(StartRoutine("SelectWeapon", Switch(firstWeapon, false, false, lower: false)));
        else switching = false;
    }

    // ---- operations ----

    /// <summary>
    /// Switches to weapon <paramref name="weaponNumber"/>. Out-of-range or missing weapons log and do nothing; a
    /// request during a switch waits for it to end (the last request wins); the weapon in hand is not selected again.
    /// </summary>
    public void SelectWeapon(int weaponNumber, bool isOffhandThrow = false, bool endOffhandThrow = false)
    {
        if (WeaponAt(weaponNumber) == null || weaponOrder[weaponNumber].IsRemoved)
        {
            World.Log.Warning($"{Object.Name}: there is no weapon {weaponNumber} to select (weapons 0 to {weapons.Length - 1}).");
            return;
        }
        if (switching)
        {
            hasQueued = true;
            queuedNumber = weaponNumber;
            queuedOffhand = isOffhandThrow;
            queuedEndOffhand = endOffhandThrow;
            return;
        }
        if (weaponNumber == currentWeapon && currentWeaponBehavior != null) return;
        StartRoutine("SelectWeapon", Switch(weaponNumber, isOffhandThrow, endOffhandThrow, lower: true));
    }

    /// <summary>Adds <see cref="giveAmmoClips"/> magazines to a weapon's reserve, up to its maximum; a weapon that
    /// does not reload (every round is an item) is also owned from then on.</summary>
    public void GiveAmmo(int weaponNumber)
    {
        var w = WeaponAt(weaponNumber);
        if (w == null)
        {
            World.Log.Warning($"{Object.Name}: there is no weapon {weaponNumber} to give ammunition to.");
            return;
        }
        long added = (long)w.ammo + (long)giveAmmoClips * Math.Max(w.bulletsPerClip, 1);
        w.ammo = (int)Math.Min(added, w.maxAmmo);
        if (!w.doReload) w.haveWeapon = true;
    }

    // ---- per frame ----

    void IFrameUpdate.OnFrame()
    {
        UpdateAmmoOffer();
        if (!started) return;
        ReadInput();
        UpdateOffhandThrow();
        UpdateEmptyWeapon();
    }

    void UpdateAmmoOffer()
    {
        var pause = dataComps?.pauseMan_ref;
        if (pause == null)
        {
            if (!warnedNoHub && started)
            {
                warnedNoHub = true;
                World.Log.Warning($"{Object.Name}: no level hub with a pause manager; the ammunition offer is off.");
            }
            return;
        }
        var w = currentWeaponBehavior;
        if (w != null && w.bulletsLeft < 1 && w.ammo < 1 && !declinedAmmoOffer && w.Object.Name != GrenadeObjectName)
        {
            // Offline, the offer (an advert) cannot be served, so nothing changes.
            if (playerState == null || playerState.isConnected)
            {
                ammoRefillWeapon = currentWeapon;
                pause.ActivateAmmoCanvas();
            }
            return;
        }
        pause.DeactivateAmmoCanvas();
    }

    void ReadInput()
    {
        if (input == null) return;
        if (input.slotPress >= 1)
        {
            // Keys reach exactly what the heads-up slot buttons reach.
            if (dataComps != null) dataComps.WepSlotEquipWeapon(input.slotPress);
            else SelectWeapon(input.slotPress);
        }
        if (input.nextWeaponPress) CycleWeapon(1);
        if (input.prevWeaponPress) CycleWeapon(-1);
        if (input.grenadePress) StartOffhandThrow();
    }

    /// <summary>Steps through the filled heads-up slots, skipping weapons that opt out of cycling.</summary>
    void CycleWeapon(int step)
    {
        if (dataComps == null) return;
        var status = dataComps.weaponSlotStatus;
        var guns = dataComps.weaponSlotEquippedGun;
        int slots = Math.Min(status.Length, guns.Length);
        if (slots == 0) return;
        int from = -1;
        for (int i = 0; i < slots; i++)
            if (status[i] && guns[i] == currentWeapon) { from = i; break; }
        if (from < 0) from = step > 0 ? -1 : 0;
        for (int k = 1; k <= slots; k++)
        {
            int slot = ((from + step * k) % slots + slots) % slots;
            if (!status[slot]) continue;
            int n = guns[slot];
            var w = WeaponAt(n);
            if (w == null || !w.cycleSelect || n == currentWeapon) continue;
            SelectWeapon(n);
            return;
        }
    }

    void StartOffhandThrow()
    {
        if (switching || offhandThrowActive || currentWeapon == grenadeWeapon) return;
        var grenade = WeaponAt(grenadeWeapon);
        if (grenade == null || grenade.ammo <= 0) return;
        offhandReturnWeapon = currentWeapon;
        offhandThrowActive = pullGrenadeState = displayingGrenade = true;
        grenadeThrownTime = float.NaN;
        SelectWeapon(grenadeWeapon, true);
    }

    void UpdateOffhandThrow()
    {
        if (!offhandThrowActive || !grenadeThrownState) return;
        float now = World.Clock.Time;
        if (float.IsNaN(grenadeThrownTime)) grenadeThrownTime = now;
        if (switching || now < grenadeThrownTime + OffhandReturnDelay) return;
        offhandThrowActive = false;
        grenadeThrownState = false;
        grenadeThrownTime = float.NaN;
        if (WeaponAt(offhandReturnWeapon) != null) SelectWeapon(offhandReturnWeapon, false, true);
    }

    void UpdateEmptyWeapon()
    {
        var w = currentWeaponBehavior;
        bool empty = w != null && walker != null && walker.hideWeapon && w.bulletsLeft < 1 && w.ammo < 1
            && !(aiming?.reloading ?? false) && !switching && !offhandThrowActive;
        if (!empty)
        {
            emptySince = float.NaN;
            return;
        }
        float now = World.Clock.Time;
        if (float.IsNaN(emptySince)) emptySince = now;
        if (now < emptySince + EmptyReturnDelay) return;
        emptySince = float.NaN;
        if (lastWeapon != currentWeapon && WeaponAt(lastWeapon) != null) SelectWeapon(lastWeapon);
    }

    // ---- routines ----

    IEnumerator<Wait> Switch(int number, bool isOffhandThrow, bool endOffhandThrow, bool lower)
    {
        switching = true;
        if (lower && switchTime > 0f) yield return Wait.Seconds(switchTime);

        var next = WeaponAt(number);
        var nextObj = weaponOrder[number];
        if (next == null || nextObj.IsRemoved)
        {
            World.Log.Warning($"{Object.Name}: weapon {number} went away during the switch; keeping weapon {currentWeapon}.");
            switching = false;
            yield break;
        }
        int old = currentWeapon;
        if (old != number && (uint)old < (uint)weaponOrder.Count && weaponOrder[old] is { IsRemoved: false } oldObj) oldObj.SetActive(false);
        // The old weapon's reload routine died with its object and never cleared the shared flag.
        if (aiming != null) aiming.reloading = false;
        if (walker != null && !walker.lowerGunForClimb && !walker.holdingObject) walker.hideWeapon = false;

        nextObj.SetActive(true);
        if (old != number) lastWeapon = old;
        currentWeapon = number;
        currentWeaponBehavior = next;
        next.haveWeapon = true;
        if (endOffhandThrow) next.isOffhandThrow = true;
        declinedAmmoOffer = false;
        // The weapon's ready sequence only runs while the inventory reports a switch.
        next.InitializeWeapon();
        yield return Wait.Frame;
        switching = false;
        if (isOffhandThrow) displayingGrenade = false;

        if (hasQueued)
        {
            hasQueued = false;
            SelectWeapon(queuedNumber, queuedOffhand, queuedEndOffhand);
        }
    }
}
