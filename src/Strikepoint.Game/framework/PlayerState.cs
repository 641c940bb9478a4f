using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Common;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Framework;

/// <summary>
/// On the player root: hit points, damage, healing, invulnerability, zoom, backstab chance, game speed (pause and
/// slow motion), restart, the use action, the connectivity flag, the health bar and the heart beat. Its object is
/// the player: everything that aims at, measures to or moves "the player" goes through this component.
/// The frame hook runs on unscaled time so the pause key and the heart still work at game speed 0.
/// </summary>
public sealed class PlayerState : Component, IFrameUpdate
{
    public float hitPoints = 100f;
    public float maximumHitPoints = 100f;
    public bool invulnerable;
    public bool zoomed;
    public bool canBackstab;
    public bool showAmmo = true;
    public bool isConnected = true;
    public bool menuDisplayed;
    public float savedTimeScale = 1f;
    public float hitMarkerTime = GameTime.Never;
    public float slowMotionScale = 0.35f;
    public float useRange = 2.5f;
    public int useMask = (1 << 0) | (1 << 1) | (1 << 10) | (1 << 11) | (1 << 13) | (1 << 20);
    public UiImage? fadeImage;
    /// <summary>Full-screen red image flashed when hurt (content; optional).</summary>
    public UiImage? hurtImage;
    /// <summary>Opacity of the hurt flash at its peak and the seconds it takes to fade.</summary>
    public float hurtFlashAlpha = 0.35f;
    public float hurtFlashTime = 0.4f;
    /// <summary>Seconds of game time <see cref="RemoveInvulnerability"/> waits.</summary>
    public float invulnerabilityTime = 4f;
    /// <summary>Real seconds the restart fade takes.</summary>
    public float restartFadeTime = 2f;

    public PlayerWalker walker = null!;
    public PlayerInput input = null!;
    public PlayerWeapons? weapons;
    public WeaponAiming aiming = null!;
    public MouseLook mouseLook = null!;
    public WeaponPivot weaponPivot = null!;
    public CameraController cameraController = null!;
    public DataComps? dataComps;

    /// <summary>Game time of the last damage taken (the HUD's hurt flash).</summary>
    public float lastHurtTime = GameTime.Never;
    /// <summary>Where the last damage came from (the attacker, or a blast's centre), when it came from anywhere:
    /// the HUD points there.</summary>
    public Vector3 lastHurtFrom;
    public bool lastHurtFromKnown;
    /// <summary>Game time of the last enemy the player's own shot or swing finished off.</summary>
    public float killMarkerTime = GameTime.Never;

    SpriteBounce? heart;
    float heartMax = 1.1f, heartMin = 0.95f, heartTime = 1f;
    bool heartCaptured;
    bool blockCancelled;
    bool restarting;
    bool reportedNoHub, reportedNoDeathScreen;

    /// <summary>The weapon in hand, as the inventory reports it.</summary>
    public IInventoryWeapon? CurrentWeapon => weapons?.currentWeaponBehavior;

    /// <summary>The weapon in hand's pose and view settings, or the designers' defaults.</summary>
    public IWeaponView CurrentView => CurrentWeapon as IWeaponView ?? WeaponViewDefaults.Instance;

    /// <summary>The view the use and backstab rays start from: the main camera, else the head.</summary>
    public Transform ViewTransform => cameraController != null ? cameraController.Transform : walker != null && walker.head != null ? walker.head : Transform;

    // ---- lifecycle ----

    protected override void OnCreated()
    {
        FindHub(logMissing: false);
        ResolveParts();
    }

    protected override void OnStarted()
    {
        if (dataComps == null) FindHub(logMissing: true);
        isConnected = World.Services.Get<INetworkStatus>()?.IsConnected ?? true;
        ResolveParts();
        if (heart != null && !heartCaptured)
        {
            heartMax = heart.maxScale;
            heartMin = heart.minScale;
            heartTime = heart.animTime;
            heartCaptured = true;
        }
    }

    void FindHub(bool logMissing)
    {
        var hub = World.FindWithTag(Tags.DataBase);
        dataComps = hub?.GetComponent<DataComps>();
        if (dataComps == null)
        {
            if (logMissing && !reportedNoHub) World.Log.Info($"PlayerState on '{Object.Name}': no level hub tagged '{Tags.DataBase}'; no health bar, pause screen or death screen");
            reportedNoHub |= logMissing;
            return;
        }
        heart = dataComps.heartSpriteBounce_ref;
        UpdateHealthBar();
    }

    void ResolveParts()
    {
        walker ??= GetComponent<PlayerWalker>()!;
        input ??= GetComponent<PlayerInput>()!;
        mouseLook ??= GetComponentInChildren<MouseLook>(true)!;
        cameraController ??= GetComponentInChildren<CameraController>(true)!;
        weapons ??= GetComponentInChildren<PlayerWeapons>(true);
        aiming ??= GetComponentInChildren<WeaponAiming>(true)!;
        weaponPivot ??= GetComponentInChildren<WeaponPivot>(true)!;
    }

    // ---- per frame ----

    void IFrameUpdate.OnFrame()
    {
        var clock = World.Clock;
        if (input != null && input.pausePress && !menuDisplayed) TogglePause();
        UpdateHeart();

        bool alive = hitPoints >= 1f;
        if (alive && clock.TimeScale > 0f)
        {
            UpdateZoom();
            UpdateBackstab();
            if (input != null && input.usePress) Use();
        }
        UpdateHurtFlash();
        World.Input.CursorCaptured = clock.TimeScale > 0f && !menuDisplayed && alive;
    }

    void UpdateHeart()
    {
        if (heart == null) return;
        if (!heartCaptured)
        {
            heartMax = heart.maxScale;
            heartMin = heart.minScale;
            heartTime = heart.animTime;
            heartCaptured = true;
        }
        if (hitPoints <= 15f) SetHeart(1.5f, 0.75f, 0.5f);
        else if (hitPoints <= 25f) SetHeart(1.3f, 0.8f, 0.8f);
        else if (hitPoints <= 50f) SetHeart(1.25f, 0.85f, 0.9f);
        else if (hitPoints > 75f) SetHeart(heartMax, heartMin, heartTime);
    }

    void SetHeart(float max, float min, float time)
    {
        heart!.maxScale = max;
        heart.minScale = min;
        heart.animTime = time;
    }

    void UpdateZoom()
    {
        var view = CurrentView;
        bool zoomHeld = input != null && input.zoomHold;
        if (input != null && input.zoomPress) blockCancelled = false;
        bool reloading = aiming != null && aiming.reloading;
        bool onGround = walker == null || walker.grounded;
        zoomed = zoomHeld && view.canZoom && !reloading
            && (walker == null || (!walker.sprintActive && !walker.hideWeapon))
            && (onGround || view.canJumpZoom)
            && !(view.zoomIsBlock && blockCancelled);
    }

    void UpdateBackstab()
    {
        canBackstab = false;
        var view = CurrentView;
        if (!(view.meleeSwingDelay > 0f) || !(view.range > 0f)) return;
        var eye = ViewTransform;
        if (!World.Physics.Raycast(eye.Position, eye.Forward, view.range, useMask, out var hit)) return;
        var ai = hit.Object.GetComponentInParent<AI>();
        canBackstab = ai != null && ai.IsActiveAndEnabled && ai.factionNum != Factions.Player && ai.playerIsBehind;
    }

    void UpdateHurtFlash()
    {
        if (hurtImage == null) return;
        float since = World.Clock.Time - lastHurtTime;
        float a = hurtFlashTime > 0f && since >= 0f && since < hurtFlashTime ? hurtFlashAlpha * (1f - since / hurtFlashTime) : 0f;
        var c = hurtImage.Color;
        if (MathF.Abs(c.A - a) > 1e-3f) hurtImage.Color = new Color(c.R, c.G, c.B, a);
    }

    // ---- operations ----

    /// <summary>Takes damage from NPC weapons, missiles, explosions and damage zones. <paramref name="from"/> is
    /// where it came from when that is not the attacker's position (a blast's centre).</summary>
    public void ApplyDamage(float damage, Transform? attacker = null, bool isMeleeDamage = false, Vector3? from = null)
    {
        if (!float.IsFinite(damage) || damage <= 0f)
        {
            World.Log.Warning($"PlayerState on '{Object.Name}': damage {damage} ignored (not a positive number)");
            return;
        }
        if (invulnerable || hitPoints < 1f) return;

        var view = CurrentView;
        if (zoomed && view.zoomIsBlock && attacker != null && (isMeleeDamage || !view.onlyBlockMelee))
        {
            var toAttacker = attacker.Position - Transform.Position;
            toAttacker.Y = 0f;
            var forward = Transform.Forward;
            forward.Y = 0f;
            if (toAttacker.LengthSquared() > 1e-8f && forward.LengthSquared() > 1e-8f)
            {
                float dot = Vector3.Dot(Vector3.Normalize(forward), Vector3.Normalize(toAttacker));
                if (dot >= 1f - 2f * view.blockCoverage)
                {
                    damage *= 1f - Math.Clamp(view.blockDefenseAmt, 0f, 1f);
                    if (view.hitCancelsBlock)
                    {
                        blockCancelled = true;
                        zoomed = false;
                    }
                }
            }
        }

        hitPoints -= damage;
        lastHurtTime = World.Clock.Time;
        var source = from ?? attacker?.Position;
        lastHurtFromKnown = source is { } point && MathEx.IsFinite(point);
        if (lastHurtFromKnown) lastHurtFrom = source!.Value;
        UpdateHealthBar();
        if (hitPoints < 1f)
        {
            hitPoints = 0f;
            var pause = dataComps?.pauseMan_ref;
            if (pause != null) pause.ActivateDeathCanvas();
            else if (!reportedNoDeathScreen)
            {
                World.Log.Warning($"PlayerState on '{Object.Name}': the player died but the level has no pause manager to show the death screen");
                reportedNoDeathScreen = true;
            }
        }
    }

    public void HealPlayer(float healAmt, bool isFood = false)
    {
        if (!float.IsFinite(healAmt))
        {
            World.Log.Warning($"PlayerState on '{Object.Name}': heal {healAmt} ignored (not a number)");
            return;
        }
        hitPoints = MathF.Min(hitPoints + healAmt, maximumHitPoints);
        UpdateHealthBar();
    }

    /// <summary>The bar is scaled to 100 hit points, not to the maximum.</summary>
    public void UpdateHealthBar()
    {
        var bar = dataComps?.hpBar;
        if (bar != null) bar.FillAmount = hitPoints / 100f;
    }

    public void RemoveInvulnerability()
    {
        StopRoutine("RemoveInvulnerability");
        StartRoutine("RemoveInvulnerability", RemoveInvulnerabilityCo());
    }

    IEnumerator<Wait> RemoveInvulnerabilityCo()
    {
        yield return Wait.Seconds(invulnerabilityTime);
        invulnerable = false;
    }

    public void StartSlowMotion(float duration)
    {
        if (!float.IsFinite(duration) || duration < 0f)
        {
            World.Log.Warning($"PlayerState on '{Object.Name}': slow motion of {duration} s ignored");
            return;
        }
        StopRoutine("SlowMotion");
        StartRoutine("SlowMotion", SlowMotionCo(duration));
    }

    IEnumerator<Wait> SlowMotionCo(float duration)
    {
        var clock = World.Clock;
        if (clock.TimeScale == 1f) clock.TimeScale = slowMotionScale;
        // Real seconds: a 0.9 s slow motion lasts 0.9 s on the wall, however slow the game runs.
        yield return Wait.RealSeconds(duration);
        if (clock.TimeScale == 0f) savedTimeScale = 1f;
        else if (clock.TimeScale == slowMotionScale) clock.TimeScale = 1f;
    }

    public void UpdateHitTime() => hitMarkerTime = World.Clock.Time;

    /// <summary>Marks a kill by the player (the HUD's kill sound).</summary>
    public void UpdateKillTime() => killMarkerTime = World.Clock.Time;

    public void RestartLevel()
    {
        if (restarting) return;
        restarting = true;
        StartRoutine("RestartLevel", RestartLevelCo());
    }

    IEnumerator<Wait> RestartLevelCo()
    {
        if (fadeImage != null)
        {
            fadeImage.Object.SetActive(true);
            float t = 0f;
            while (t < restartFadeTime)
            {
                t += World.Clock.UnscaledDeltaTime;
                var c = fadeImage.Color;
                fadeImage.Color = new Color(c.R, c.G, c.B, restartFadeTime > 0f ? Math.Clamp(t / restartFadeTime, 0f, 1f) : 1f);
                yield return Wait.Frame;
            }
        }
        else
        {
            yield return Wait.RealSeconds(restartFadeTime);
        }
        World.LoadScene(World.ActiveScene.Name);
    }

    /// <summary>The pause key: stops the game remembering its speed, or gives the remembered speed back.</summary>
    public void TogglePause()
    {
        var clock = World.Clock;
        if (clock.TimeScale > 0f)
        {
            if (dataComps != null) dataComps.PauseSwitch = true;
            savedTimeScale = clock.TimeScale;
            clock.TimeScale = 0f;
        }
        else
        {
            if (dataComps != null) dataComps.PauseSwitch = false;
            clock.TimeScale = savedTimeScale;
        }
    }

    void Use()
    {
        var eye = ViewTransform;
        if (!World.Physics.Raycast(eye.Position, eye.Forward, useRange, useMask, out var hit)) return;
        var target = hit.Object;
        var ai = target.GetComponentInParent<AI>();
        if (ai != null && ai.IsActiveAndEnabled && ai.factionNum == Factions.Player && ai.followOnUse)
        {
            ai.CommandNPC();
            return;
        }
        // Items take the message by name: the heart wants the user, the ammunition pack takes nothing.
        if (UseMessage.Send(target, "PickUpItem", Object) > 0 || target.CompareTag(Tags.Usable)) return;
        int layer = target.Layer;
        if (layer == Layers.Default || layer == Layers.Ground || layer == Layers.Walls)
        {
            var registry = World.Find(Tags.NpcManagerName)?.GetComponent<NPCRegistry>();
            if (registry != null && HasFollower(registry)) registry.MoveOrder(hit.Point);
        }
    }

    static bool HasFollower(NPCRegistry registry)
    {
        var list = registry.npcs;
        for (int i = 0; i < list.Count; i++)
        {
            var ai = list[i];
            if (ai != null && !ai.IsRemoved && ai.IsActiveAndEnabled && ai.factionNum == Factions.Player && ai.followPlayer) return true;
        }
        return false;
    }
}
