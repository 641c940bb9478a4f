using System.Globalization;
using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content.Animation;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Weapons;

// Ammunition, reload and readiness: set-up when the weapon object starts, the ready sequence each time the
// inventory selects it, bullets between the reserve and the magazine, magazine and shell-by-shell reloads with what
// starts, interrupts or completes them, and the ammunition counters on screen.
public sealed partial class WeaponBehavior
{
    const string ReloadRoutine = "Reload";
    /// <summary>No ready sequence and no reload during a level's first seconds (every weapon is active then).</summary>
    const float LevelSettleTime = 2f;

    // The counters' own offsets, restored for guns after a melee weapon moved them.
    float counterOffsetX, counterOffsetY, childCounterOffsetX, childCounterOffsetY;

    // ---- set-up ----

    protected override void OnStarted() => SetUp();

    void SetUp()
    {
        if (setUpDone) return;
        setUpDone = true;
        fireRate = andoridFireRate;
        if (dataComps == null) dataComps = World.FindWithTag(Tags.DataBase)?.GetComponent<DataComps>();
        ResolveReferences();
        if (weaponMesh != null)
        {
            weaponMeshInitalPos = weaponMesh.Transform.LocalPosition;
            initialWeaponMeshScale = weaponMesh.Transform.LocalScale;
        }

        // Counters.
        ammoGuiObj = inventory?.ammoGuiObj;
        ammoGuiTexts.Clear();
        ammoGuiText = ammoGuiObj?.GetComponent<AmmoText>();
        ammoGuiObj?.GetComponentsInChildren(ammoGuiTexts, true);
        var childCounter = ammoGuiTexts.Count > 1 ? ammoGuiTexts[1] : null;
        if (ammoGuiText != null) { counterOffsetX = ammoGuiText.horizontalOffset; counterOffsetY = ammoGuiText.verticalOffset; }
        if (childCounter != null) { childCounterOffsetX = childCounter.horizontalOffset; childCounterOffsetY = childCounter.verticalOffset; }
        if (playerState != null && !playerState.showAmmo)
        {
            if (ammoGuiText?.text != null) ammoGuiText.text.Enabled = false;
            if (childCounter?.text != null) childCounter.text.Enabled = false;
        }

        TakeSoundSources(initializing: false);

        // Muzzle, player capsule, weapon view.
        capsule = walker?.capsule;
        muzzleRenderer = muzzleFlash?.Object.GetComponent<MeshRenderer>();
        muzzleLight = muzzleLightObj?.GetComponent<Light>() ?? muzzleLightObj?.GetComponentInChildren<Light>(true);
        SetUpView();

        if (unarmed) return;

        if (IsMelee) bulletsLeft = bulletsPerClip;
        else
        {
            if (muzzleFlash != null)
            {
                if (muzzleRenderer != null)
                {
                    muzzleRenderer.Enabled = false;
                    muzzleMaterial = muzzleRenderer.Material;
                    muzzleFlashColor = muzzleMaterial.GetColor(Material.TintColorProperty);
                }
                if (muzzleLight != null) muzzleLight.Enabled = false;
            }
            bulletsLeft = Math.Clamp(bulletsLeft, 0, Math.Max(bulletsPerClip, 0));
        }

        muzzleFlashReduction = projectileCount >= 2 ? 2f : semiAuto ? 3.5f : 6.5f;
        liquidMask = bulletMask & ~(1 << Layers.NotUnderWaterRay);
        shootStartTime = -1f;
        shotSpreadAmt = shotSpread;
        gunAngles = gunAnglesTarget;
        if (weaponMesh != null) initialRollAngle = weaponMesh.Transform.LocalEulerAngles.Z;
        Transform.LocalEulerAngles = gunAngles;

        // Clip speeds. The sprint poses start backwards, so entering a sprint plays them forward from their start.
        if (sprintAnimationComponent != null)
        {
            sprintAnimationComponent[ClipNames.RifleSprinting].Speed = -1.5f;
            if (PistolSprintAnim) sprintAnimationComponent[ClipNames.PistolSprinting].Speed = -1.5f;
        }
        if (WeaponAnimationComponent != null)
        {
            WeaponAnimationComponent[ClipNames.Fire].Speed = fireAnimSpeed;
            WeaponAnimationComponent[ClipNames.Ready].Speed = readyAnimSpeed;
            if (WeaponAnimationComponent.HasClip(ClipNames.Reload)) WeaponAnimationComponent[ClipNames.Reload].Speed = reloadAnimSpeed;
            if (IsStepWise) WeaponAnimationComponent[ClipNames.Neutral].Speed = 1.5f;
        }

        initialSilentShots = silentShots;
        CheckDesignerValues();
        ammo = Math.Clamp(ammo, 0, Math.Max(maxAmmo, 0));
        bulletsToReload = Math.Clamp(bulletsToReload, 0, Math.Max(bulletsPerClip, 0));
        if (doReload && bulletsToReload < 1 && bulletsPerClip > 0)
        {
            World.Log.Warning($"{Object.Name}: bulletsToReload {bulletsToReload} would load nothing at each step; it reloads its whole magazine instead.");
            bulletsToReload = bulletsPerClip;
        }
        recoveryTimeAmt = PistolSprintAnim ? 0.2f : 0.4f;
        // The hub's slots name weapons by their numbers: a counter under another index would show in the wrong slot.
        if (!isMeleeWep && weaponIndex != weaponNumber)
            World.Log.Warning($"{Object.Name}: slot index {weaponIndex} differs from weapon number {weaponNumber}; its counter shows in the slots holding {weaponIndex}.");
        UpdateBulletsUITexts();
    }

    /// <summary>Numbers the shot code divides by or raises to: a bad one is named once and replaced by the
    /// designers' starting value.</summary>
    void CheckDesignerValues()
    {
        if (!(aimDirRecoilIncrease > 0f) || !float.IsFinite(aimDirRecoilIncrease))
        {
            World.Log.Warning($"{Object.Name}: aimDirRecoilIncrease {aimDirRecoilIncrease} is not a positive number; using 2.");
            aimDirRecoilIncrease = 2f;
        }
        if (!(viewKickIncrease > 0f) || !float.IsFinite(viewKickIncrease))
        {
            World.Log.Warning($"{Object.Name}: viewKickIncrease {viewKickIncrease} is not a positive number; using 1.75.");
            viewKickIncrease = 1.75f;
        }
        if (!float.IsFinite(fireRate) || fireRate < 0f)
        {
            World.Log.Warning($"{Object.Name}: fire rate {fireRate} is not a non-negative number; using 0.097.");
            fireRate = andoridFireRate = 0.097f;
        }
    }

    /// <summary>Finds the player's parts through the camera controller above the weapon (or the main camera's).</summary>
    void ResolveReferences()
    {
        myTransform = Transform;
        cameraController = GetComponentInParent<CameraController>(true) ?? World.Rendering.MainCamera?.Object.GetComponent<CameraController>();
        mainCamera = cameraController?.GetComponent<Camera>() ?? World.Rendering.MainCamera;
        mainCamTransform = mainCamera?.Transform ?? cameraController?.Transform;
        if (cameraController != null)
        {
            playerObj = cameraController.playerObj;
            weaponObj = cameraController.weaponObj;
        }
        sprintAnimationComponent = GetComponent<ClipPlayer>();
        WeaponAnimationComponent = weaponMesh?.GetComponent<ClipPlayer>();
        CameraAnimationComponent = mainCamTransform?.Object.GetComponent<ClipPlayer>();

        playerState = playerObj?.GetComponent<PlayerState>();
        walker = playerState?.walker ?? playerObj?.GetComponent<PlayerWalker>();
        input = playerState?.input ?? playerObj?.GetComponent<PlayerInput>();
        aiming = playerState?.aiming ?? weaponObj?.GetComponent<WeaponAiming>();
        inventory = weaponObj?.GetComponent<PlayerWeapons>() ?? playerState?.weapons;
        mouseLook = playerState?.mouseLook ?? GetComponentInParent<MouseLook>(true);
        weaponPivot = playerState?.weaponPivot ?? weaponObj?.GetComponent<WeaponPivot>();
        WeaponEffectsComponent = weaponObj?.GetComponent<IWeaponEffects>();
        visibleBody = playerObj?.GetComponent<VisibleBody>();

        if ((playerState == null || walker == null || aiming == null) && !reportedMissingPlayer)
        {
            reportedMissingPlayer = true;
            string missing = cameraController == null ? "camera controller above the weapon"
                : playerState == null ? "player state on the player object"
                : walker == null ? "player walker" : "weapon aiming on the weapon root";
            World.Log.Error($"{Object.Name}: no {missing}; the weapon cannot fire or reload.");
        }
    }

    /// <summary>The weapon root's sources by index: fire, other effects, alternate fire.</summary>
    void TakeSoundSources(bool initializing)
    {
        rootSources.Clear();
        weaponObj?.GetComponents(rootSources);
        if (rootSources.Count < 3 && weaponObj != null && !reportedFewSources)
        {
            reportedFewSources = true;
            World.Log.Warning($"{Object.Name}: the weapon root '{weaponObj.Name}' has {rootSources.Count} sound sources, not 3; the missing ones stay silent.");
        }
        firefx = rootSources.Count > 0 ? rootSources[0] : null;
        otherfx = rootSources.Count > 1 ? rootSources[1] : null;
        autoFireAsource1 = firefx;
        autoFireAsource2 = rootSources.Count > 2 ? rootSources[2] : null;
        if (firefx != null)
        {
            firefx.Clip = fireSnd;
            // The player's own shot sounds the same in both ears wherever the view turns.
            if (initializing) firefx.SpatialBlend = 0f;
        }
        if (initializing && autoFireAsource2 != null) autoFireAsource2.Clip = fireSnd;
    }

    bool reportedFewSources;

    // ---- readiness ----

    /// <summary>Readies the weapon; the inventory calls it each time this weapon becomes the one in hand. The ready
    /// sequence (sound, clip, ready time) runs only during a switch, and not in a level's first seconds.</summary>
    public void InitializeWeapon()
    {
        if (!setUpDone) SetUp();
        ResolveReferences();
        TakeSoundSources(initializing: true);
        CancelWeaponPull();
        firingPauseMinimumTime = fireRate;
        capsule = walker?.capsule;

        if (!unarmed && !doReload && !nonReloadWeapon && ammo <= 0 && walker != null) walker.hideWeapon = true;
        ApplyLightState();

        var clock = World.Clock;
        bool hasSomething = ammo > 0 || doReload || IsMelee;
        if (unarmed || !hasSomething || clock.TimeSinceLevelLoad <= LevelSettleTime || !Switching) return;

        StopRoutine(ReloadRoutine);
        if (aiming != null) aiming.reloading = false;
        startTime = clock.Time;
        gunAngles = gunAnglesTarget;
        Transform.LocalEulerAngles = gunAngles;
        if ((fireOnRelease || IsStepWise) && WeaponAnimationComponent != null)
        {
            SetClipToEnd(WeaponAnimationComponent, ClipNames.Ready);
            SetClipToEnd(WeaponAnimationComponent, ClipNames.Fire);
        }
        if (isOffhandThrow)
        {
            isOffhandThrow = false;
            readyTimeAmt = readyTime * offhandThrowReadyMod;
            return;
        }
        readyTimeAmt = readyTime;
        PlayOther(readySnd);
        if (inventory == null || !inventory.offhandThrowActive) PlayWeapon(ClipNames.Ready, readyAnimSpeed, 0.35f);
    }

    /// <summary>Drops a pull in progress: nothing is released and the hold starts again from zero.</summary>
    public void CancelWeaponPull()
    {
        fireOnReleaseState = pullAnimState = releaseAnimState = false;
        fireHoldTimer = fireHoldMult = 0f;
    }

    // ---- counters ----

    /// <summary>Writes "loaded/reserve" into every heads-up slot that holds this weapon.</summary>
    public void UpdateBulletsUITexts()
    {
        if (isMeleeWep || dataComps == null) return;
        var guns = dataComps.weaponSlotEquippedGun;
        var texts = dataComps.weaponAmmoTxt;
        int slots = Math.Min(guns.Length, texts.Length);
        // "loaded/reserve", formatted into a stack buffer: the label changes every shot and builds no string.
        Span<char> label = stackalloc char[24];
        int n = 0;
        for (int i = 0; i < slots; i++)
        {
            if (guns[i] != weaponIndex || texts[i] is not { } text) continue;
            if (n == 0)
            {
                bulletsLeft.TryFormat(label, out n, default, CultureInfo.InvariantCulture);
                label[n++] = '/';
                ammo.TryFormat(label[n..], out int m, default, CultureInfo.InvariantCulture);
                n += m;
            }
            text.SetText(label[..n]);
        }
    }

    /// <summary>The inventory's counter shows the weapon in hand.</summary>
    void UpdateAmmoCounters()
    {
        WriteCounter(ammoGuiText, counterOffsetX, counterOffsetY);
        if (ammoGuiTexts.Count > 1) WriteCounter(ammoGuiTexts[1], childCounterOffsetX, childCounterOffsetY);
    }

    void WriteCounter(AmmoText? counter, float offsetX, float offsetY)
    {
        if (counter == null) return;
        counter.loaded = bulletsLeft;
        counter.reserve = ammo;
        bool bare = IsMelee || unarmed;
        counter.horizontalOffset = bare ? 5f : offsetX;
        counter.verticalOffset = bare ? 5f : offsetY;
        counter.showMags = doReload;
        // A number under bare hands or a knife would be the last gun's, or a meaningless 1.
        counter.showCount = !bare;
    }

    /// <summary>A weapon whose every round is an item (a grenade) leaves the hands when the last one is used.</summary>
    void HideEmptyWeapon()
    {
        if (!doReload && !nonReloadWeapon && ammo < 1 && walker != null) walker.hideWeapon = true;
    }

    /// <summary>The final step of a shell-by-shell reload is showing (the aiming holds the weapon lower).</summary>
    void UpdateLastReloadWindow() => lastReload = World.Clock.Time < reloadLastStartTime + reloadLastTime;

    // ---- starting, interrupting and completing reloads ----

    /// <summary>Starts a reload if one may start now; true if it did.</summary>
    public bool CheckForReload()
    {
        if (!CanStartReload()) return false;
        sprintReloadState = true;
        StartReload();
        return true;
    }

    bool CanStartReload()
        => !Reloading && ammo > 0 && doReload && bulletsLeft < bulletsPerClip
           && World.Clock.Time - shootStartTime > fireRate && !(input != null && input.fireHold);

    /// <summary>The reload key.</summary>
    void CheckReloadKey()
    {
        if (input != null && input.reloadPress) CheckForReload();
    }

    /// <summary>Ends a reload the player sprints, fires through or climbs out of, then starts one on an empty
    /// magazine when nothing stands in the way.</summary>
    void UpdateReloadInterruptAndAuto()
    {
        if (!doReload || meleeActive || walker == null || aiming == null) return;
        float now = World.Clock.Time;
        bool fireHeld = input != null && input.fireHold;
        bool sprintBlocks = walker.sprintActive && !(walker.sprintReload || fireHeld || walker.cancelSprint || !walker.moving);
        bool fireCutsShells = fireHeld && IsStepWise && 2 * bulletsToReload <= bulletsReloaded && now > reloadEndTime + reloadTime;
        if (sprintBlocks || fireCutsShells || walker.hideWeapon) InterruptReload(now);

        if (sprintBlocks || walker.hideWeapon) return;
        if (bulletsLeft < 1 && now - shootStartTime > fireRate && (canShoot || walker.sprintReload) && ammo > 0
            && !aiming.reloading && !Switching && IsReady)
        {
            StartReload();
            if (WeaponAnimationComponent != null)
            {
                if (IsMagazine) WeaponAnimationComponent[ClipNames.Reload].Speed = reloadAnimSpeed;
                WeaponAnimationComponent[ClipNames.Ready].Speed = readyAnimSpeed;
            }
        }
    }

    void InterruptReload(float now)
    {
        if (aiming == null || !aiming.reloading) return;
        aiming.reloading = false;
        StopRoutine(ReloadRoutine);
        if (IsStepWise)
        {
            ResetStepReload();
            if (WeaponAnimationComponent != null)
            {
                WeaponAnimationComponent[ClipNames.Neutral].Speed = 1.5f;
                WeaponAnimationComponent.Play(ClipNames.Neutral);
            }
        }
        if (CameraAnimationComponent != null)
        {
            SetClipToEnd(CameraAnimationComponent, ClipNames.CameraReloadMP5);
            SetClipToEnd(CameraAnimationComponent, ClipNames.CameraReloadAK47);
            SetClipToEnd(CameraAnimationComponent, ClipNames.CameraReloadPistol);
            SetClipToEnd(CameraAnimationComponent, ClipNames.CameraReloadSingle);
            SetClipToEnd(CameraAnimationComponent, ClipNames.CameraSwitch);
        }
        // Past half way the magazine is as good as in: it goes in now, once.
        if (IsMagazine && now - reloadStartTime > reloadTime * 0.5f && !sprintReloadState)
        {
            MagazineStep();
            sprintReloadState = true;
            return;
        }
        ClearOther();
        if (IsMagazine && WeaponAnimationComponent != null)
        {
            WeaponAnimationComponent[ClipNames.Reload].Speed = -1.5f * reloadAnimSpeed;
            WeaponAnimationComponent.CrossFade(ClipNames.Reload, 0.35f);
        }
    }

    /// <summary>A reload is ended before it starts when the player sprints hard without leave to reload.</summary>
    bool SprintBlocksReloadStart()
        => walker != null && walker.sprintActive && (MathF.Abs(walker.inputX) > 0.75f || MathF.Abs(walker.inputY) > 0.75f)
           && !walker.cancelSprint && !walker.sprintReload;

    /// <summary>The reload routine, started and stopped by name. A shell-by-shell reload chains itself: each step
    /// starts the next routine, which runs up to its wait inside the start call. Its bodies are two kept
    /// <see cref="ReloadRun"/>s taken in turn (a step and the next it starts run side by side for a moment), so a
    /// reload in a fight allocates nothing.</summary>
    void StartReload()
    {
        // Both busy (a shell step waiting beside a reload started meanwhile): a third run, made for the occasion.
        var run = !reloadRuns[0].Running ? reloadRuns[0] : !reloadRuns[1].Running ? reloadRuns[1] : new ReloadRun(this);
        run.Restart();
        RunRoutine(ReloadRoutine, run);
    }

    readonly ReloadRun[] reloadRuns;

    public WeaponBehavior() => reloadRuns = [new ReloadRun(this), new ReloadRun(this)];

    /// <summary>One reload step: starts it, waits the reload time where the weapon waits, then loads.</summary>
    sealed class ReloadRun(WeaponBehavior weapon) : IEnumerator<Wait>
    {
        int state = -1;

        public bool Running => state >= 0;

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public void Restart() => state = 0;

        public bool MoveNext()
        {
            switch (state)
            {
                case 0:
                    if (!weapon.BeginReloadStep()) break;
                    if (weapon.IsMagazine || weapon.bulletsReloaded > 0)
                    {
                        state = 1;
                        Current = Wait.Seconds(weapon.reloadTime);
                        return true;
                    }
                    // Still running while it loads: the next step it starts takes the other run.
                    weapon.FinishReloadStep();
                    break;
                case 1:
                    weapon.FinishReloadStep();
                    break;
            }
            state = -1;
            return false;
        }

        public void Reset() => state = -1;

        public void Dispose() => state = -1;
    }

    /// <summary>A reload step's start; false when it is not to run at all.</summary>
    bool BeginReloadStep()
    {
        var clock = World.Clock;
        if (meleeActive || clock.TimeSinceLevelLoad <= LevelSettleTime || SprintBlocksReloadStart()
            || (walker != null && walker.hideWeapon) || ammo < 1 || aiming == null)
            return false;

        if (playerState != null) playerState.zoomed = false;
        if (IsMagazine)
        {
            PlayOther(reloadSnd);
            string cameraClip = PistolSprintAnim ? ClipNames.CameraReloadPistol
                : weaponNumber is 5 or 6 or 7 ? ClipNames.CameraReloadAK47 : ClipNames.CameraReloadMP5;
            PlayCamera(cameraClip, 1f, 0.35f);
            PlayWeapon(ClipNames.Reload, reloadAnimSpeed, 0.35f);
        }
        aiming.reloading = true;
        reloadStartTime = clock.Time;
        burstState = false;
        burstShotsFired = 0;
        return true;
    }

    /// <summary>A reload step's end, after its wait: the magazine goes in, or a shell step loads and starts the
    /// next.</summary>
    void FinishReloadStep()
    {
        var clock = World.Clock;
        if (IsMagazine)
        {
            MagazineStep();
            return;
        }

        int needed = bulletsPerClip - bulletsLeft;
        bulletsNeeded = needed;
        int load = Math.Min(bulletsToReload, needed);
        if (ammo >= load)
        {
            bulletsLeft += load;
            ammo -= load;
            bulletsReloaded += bulletsToReload;
        }
        else
        {
            bulletsLeft += ammo;
            ammo = 0;
        }
        if (needed < 1)
        {
            aiming!.reloading = false;
            bulletsReloaded = 0;
            return;
        }

        // The next step waits its reload time inside its own routine; this one dresses the step just loaded.
        StartReload();
        AudioClip? stepSound;
        float stepSpeed;
        if (needed > bulletsToReload && ammo > 0)
        {
            stepSound = reloadSnd;
            stepSpeed = shellRldAnimSpeed;
        }
        else
        {
            stepSound = reloadLastSnd;
            stepSpeed = 1f;
            reloadLastStartTime = clock.Time;
            aiming!.reloading = false;
        }
        if (otherfx != null)
        {
            otherfx.Clip = stepSound;
            otherfx.Volume = 1f;
            otherfx.Pitch = World.Random.Range(0.95f * clock.TimeScale, clock.TimeScale);
            otherfx.Play();
        }
        PlayWeapon(ClipNames.Reload, stepSpeed, 0.35f);
        PlayCamera(ClipNames.CameraReloadSingle, 1f, 0.35f);
        reloadEndTime = clock.Time;
    }

    /// <summary>The magazine goes in: as many bullets as are missing, or what the reserve still holds.</summary>
    void MagazineStep()
    {
        bulletsNeeded = bulletsPerClip - bulletsLeft;
        if (aiming != null) aiming.reloading = false;
        if (ammo < bulletsNeeded)
        {
            bulletsLeft += ammo;
            ammo = 0;
            return;
        }
        ammo -= bulletsNeeded;
        bulletsLeft = bulletsPerClip;
        UpdateBulletsUITexts();
    }

    /// <summary>Forgets a shell-by-shell reload in progress.</summary>
    void ResetStepReload()
    {
        bulletsReloaded = 0;
        reloadStartTime = reloadEndTime = reloadLastStartTime = GameTime.Never;
    }

    // ---- clip and sound helpers (absent players and clips are skipped) ----

    /// <summary>Rewinds a weapon clip, sets its speed and fades to it.</summary>
    void PlayWeapon(string clip, float speed, float fade)
    {
        var player = WeaponAnimationComponent;
        if (player == null) return;
        player.Rewind(clip);
        player[clip].Speed = speed;
        player.CrossFade(clip, fade);
    }

    void PlayCamera(string clip, float speed, float fade)
    {
        var player = CameraAnimationComponent;
        if (player == null) return;
        player.Rewind(clip);
        player[clip].Speed = speed;
        player.CrossFade(clip, fade);
    }

    static void SetClipToEnd(ClipPlayer player, string clip) => player[clip].NormalizedTime = 1f;

    /// <summary>Plays a clip on the second source at full volume (clicks, reload and ready sounds).</summary>
    void PlayOther(AudioClip? clip)
    {
        if (otherfx == null || clip == null) return;
        otherfx.Clip = clip;
        otherfx.Volume = 1f;
        otherfx.Play();
    }

    /// <summary>Silences the second source and forgets its clip (a reload sound cut short).</summary>
    void ClearOther()
    {
        if (otherfx == null) return;
        if (otherfx.Clip != null) otherfx.Stop();
        otherfx.Clip = null;
    }

    /// <summary>Normalized time of a sprint pose clip on the weapon object; 0 without a sprint player.</summary>
    float SprintClipTime(string clip)
        => sprintAnimationComponent != null && sprintAnimationComponent.HasClip(clip) ? sprintAnimationComponent[clip].NormalizedTime : 0f;
}
