using System.Numerics;
using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Navigation;
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Common;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Encounters;

/// <summary>
/// The tank boss and the whole encounter around it: the intro cut scene, the attack phase (the tank drives between
/// random waypoints and lobs a missile at the player every few seconds, its turret turned toward them first), the
/// health bar, and at the defeat the outro: the camera circles the wreck, effects burn, ten bursts of explosions,
/// the rider's defeat line and a white flash, and 15 s after the kill the level select. Damage arrives only through
/// the boss's damage parts.
/// </summary>
public sealed class TankFatLady : Component, IFrameUpdate
{
    // ---- designer values ----

    /// <summary>Hit points (the content gives the starting value).</summary>
    public float hp;
    public UiImage? bossHpSlider;
    public ParameterAnimator? fatLadyAnim;
    /// <summary>Entry 0 fires at the intro greeting, entry 4 at the defeat.</summary>
    public List<string> fatAnimTriggers = new();
    public AudioClip? greeting_sfx;
    public List<AudioClip?> damage_sfx = new();
    public AudioClip? defeated_sfx;
    /// <summary>The rider's voice: greeting, hurt and defeat lines.</summary>
    public AudioSource? milAudioS;
    public float atkSpeedmin;
    public float atkSpeedmax;
    public Template? missile;
    /// <summary>Muzzle effect at the shooting point, shown at each shot.</summary>
    public SceneObject? missileShoot_p;
    public Transform? shootingPoint;
    /// <summary>The turret, turned toward the player before each shot.</summary>
    public Transform? rotatingPoint;
    public NavAgent? navAgent;
    public float waypointChangingSpeed;
    public List<Transform> waypoints = new();
    public SceneObject? introCamera;
    /// <summary>Hidden during the cut scenes (empty entries are skipped).</summary>
    public List<SceneObject?> objsTotoggle = new();
    public SceneObject? OutroCamera;
    public SceneObject? OutroCutSceneParent;
    public Transform? outroCamStartPoint;
    /// <summary>Its sign gives the outro camera's direction round the wreck.</summary>
    public float outroCamSpeed = 1f;
    public SceneObject? normalSpeedDestroy_p;
    public UiImage? whiteFade;
    public Rgba32 transparentColor = Rgba32.Transparent;
    public Rgba32 whiteColor = Rgba32.White;
    /// <summary>How far the flash timer runs, in seconds.</summary>
    public float whiteFadeTimer;
    public Transform? bossDestroy_pos;
    public Transform? bossParent_T;
    public AudioClip? explosion1;
    public AudioClip? explosion2;
    public AudioClip? explosion3;

    // ---- run-time state ----

    FatLadyState fatLadystate;
    float startingHp;
    int atkSpeedCache;
    Wait minAtkSpeed, maxAtkSpeed;
    bool isAttacking;
    bool isTraversing;
    Wait waypointChangingSpeedTimer;
    int currentWaypoint;
    DataComps? dataComps;
    Transform? player_T;
    AudioSource? audioS;
    bool hasCalledIntro;
    bool hasCalledOutro;
    Rgba32 lerpedColor;
    float timeCounting;
    float randomTimeSfx;
    Wait randomWait;
    int explosionsCounter;

    public float StartingHp => startingHp;
    public int CurrentWaypoint => currentWaypoint;
    public int ExplosionsCounter => explosionsCounter;
    /// <summary>0 when the current attack cycle chose the short pause, 1 the long one.</summary>
    public int AtkSpeedCache => atkSpeedCache;

    /// <summary>The phase; writing it starts what belongs to the phase.</summary>
    public FatLadyState FatLadystate
    {
        get => fatLadystate;
        set
        {
            fatLadystate = value;
            switch (value)
            {
                case FatLadyState.Intro:
                    if (!hasCalledIntro)
                    {
                        hasCalledIntro = true;
                        StartRoutine("IntroCutScene", IntroCutScene());
                    }
                    break;
                case FatLadyState.Attacking:
                    if (!isTraversing) StartRoutine("TraversingWaypointsCo", TraversingWaypointsCo());
                    break;
                case FatLadyState.Death:
                    ObjsToToggleInCutscenes(false);
                    FatLadystate = FatLadyState.Outro;
                    break;
                case FatLadyState.Outro:
                    if (hasCalledOutro) break;
                    fatLadyAnim!.SetTrigger(fatAnimTriggers[4]);
                    OutroCutSceneParent!.SetActive(true);
                    OutroCamera!.Transform.Parent?.Object.SetActive(true);
                    hasCalledOutro = true;
                    OutroCamera.SetActive(true);
                    outroCamStartPoint!.Object.SetActive(true);
                    OutroCamera.Transform.Position = outroCamStartPoint.Position;
                    navAgent?.Stop();
                    bossParent_T!.Position = bossDestroy_pos!.Position;
                    StartRoutine("LoadNextLevelCo", LoadNextLevelCo());
                    StartRoutine("WhitePanelCo", WhitePanelCo());
                    StartRoutine("ExplosionSoundsCo", ExplosionSoundsCo());
                    break;
            }
        }
    }

    protected override void OnStarted()
    {
        LoadRefs();
        InitializeScript();
        FatLadystate = FatLadyState.Intro;
    }

    void LoadRefs()
    {
        dataComps = World.FindWithTag(Tags.DataBase)?.GetComponent<DataComps>();
        player_T = dataComps?.playerState_ref?.Transform;
    }

    void InitializeScript()
    {
        waypointChangingSpeedTimer = Wait.Seconds(waypointChangingSpeed);
        minAtkSpeed = Wait.Seconds(atkSpeedmin);
        maxAtkSpeed = Wait.Seconds(atkSpeedmax);
        startingHp = hp;
        audioS = GetComponent<AudioSource>();
    }

    void ObjsToToggleInCutscenes(bool toggle)
    {
        for (int i = 0; i < objsTotoggle.Count; i++) objsTotoggle[i]?.SetActive(toggle);
    }

    void IFrameUpdate.OnFrame()
    {
        switch (fatLadystate)
        {
            case FatLadyState.Attacking:
                if (!isAttacking)
                {
                    isAttacking = true;
                    StartRoutine("AtkCo", AtkCo());
                }
                if (hp <= 0f) FatLadystate = FatLadyState.Death;
                break;
            case FatLadyState.Outro:
                if (OutroCamera != null && OutroCamera.ActiveInHierarchy && outroCamStartPoint != null && outroCamStartPoint.Object.ActiveInHierarchy)
                {
                    var cam = OutroCamera.Transform;
                    var centre = bossDestroy_pos!.Position;
                    cam.LookAt(centre);
                    // Only the axis's direction counts: one degree per second, the sign choosing the way round.
                    cam.RotateAround(centre, Vector3.UnitY * outroCamSpeed, World.Clock.DeltaTime);
                }
                break;
        }
    }

    /// <summary>Damage from a damage part, already scaled; <paramref name="isBody"/> when the rider was hit.</summary>
    public void TakeDamage(float damage, bool isBody)
    {
        if (isBody)
        {
            fatLadyAnim?.SetTrigger("DamagedOne");
            // The last hurt line is never drawn unless it is the only one.
            if (milAudioS != null && damage_sfx.Count > 0)
            {
                milAudioS.Clip = damage_sfx[World.Random.Range(0, damage_sfx.Count - 1)];
                milAudioS.Volume = 1f;
                milAudioS.Play();
            }
        }
        // Once defeated the bar stays empty: hp is left as it was at the kill, so a later small hit would
        // otherwise fill the bar of a wreck again.
        if (hp - damage > 0f && !hasCalledOutro)
        {
            hp -= damage;
            if (bossHpSlider != null) bossHpSlider.FillAmount = hp / startingHp;
        }
        else
        {
            if (bossHpSlider != null) bossHpSlider.FillAmount = 0f;
            FatLadystate = FatLadyState.Death;
        }
    }

    // ---- routines ----

    IEnumerator<Wait> IntroCutScene()
    {
        yield return Wait.Frame;
        ObjsToToggleInCutscenes(false);
        introCamera!.SetActive(true);
        yield return Wait.Seconds(7.5f);
        fatLadyAnim!.SetTrigger(fatAnimTriggers[0]);
        milAudioS!.Clip = greeting_sfx;
        milAudioS.Volume = 1f;
        milAudioS.Play();
        yield return Wait.Seconds(2f);
        introCamera.SetActive(false);
        ObjsToToggleInCutscenes(true);
        yield return Wait.Seconds(3f);
        FatLadystate = FatLadyState.Attacking;
    }

    IEnumerator<Wait> TraversingWaypointsCo()
    {
        if (!isTraversing) isTraversing = true;
        currentWaypoint = World.Random.Range(0, waypoints.Count);
        if (navAgent != null && currentWaypoint < waypoints.Count) navAgent.SetDestination(waypoints[currentWaypoint].Position);
        if (fatLadystate != FatLadyState.Attacking) yield break;
        yield return waypointChangingSpeedTimer;
        StartRoutine("TraversingWaypointsCo", TraversingWaypointsCo());
    }

    IEnumerator<Wait> AtkCo()
    {
        bool shortPause = World.Random.Value() < 0.5f;
        atkSpeedCache = shortPause ? 0 : 1;
        yield return shortPause ? minAtkSpeed : maxAtkSpeed;
        if (fatLadystate != FatLadyState.Attacking) yield break;
        StartRoutine("AimPlayer", AimPlayer());
        StartRoutine("ShootMissileCo", ShootMissileCo());
    }

    IEnumerator<Wait> AimPlayer()
    {
        float timer = 0f;
        do
        {
            float dt = World.Clock.DeltaTime;
            timer += dt;
            if (rotatingPoint != null && player_T != null)
            {
                var dir = player_T.Position - rotatingPoint.Position;
                dir.Y = 0f;
                if (dir.LengthSquared() > 1e-8f)
                {
                    var look = MathEx.LookRotation(dir);
                    rotatingPoint.Rotation = Quaternion.Normalize(Quaternion.Slerp(rotatingPoint.Rotation, look, Math.Clamp(dt * 20f, 0f, 1f)));
                }
            }
            yield return Wait.Frame;
        }
        while (timer < 1.5f);
    }

    IEnumerator<Wait> ShootMissileCo()
    {
        yield return Wait.Seconds(1f);
        if (missile != null && shootingPoint != null)
        {
            var copy = World.Spawn(missile, shootingPoint.Position, Quaternion.Identity);
            var m = copy.GetComponent<ElementalMissile>();
            m?.StartMissile(player_T != null ? player_T.Position : shootingPoint.Position, shootingPoint, 0);
        }
        if (missileShoot_p != null && !missileShoot_p.ActiveSelf) missileShoot_p.SetActive(true);
        isAttacking = false;
    }

    IEnumerator<Wait> LoadNextLevelCo()
    {
        yield return Wait.Seconds(15f);
        dataComps?.Object.GetComponent<PauseManager>()?.LevelSelectButton();
    }

    IEnumerator<Wait> WhitePanelCo()
    {
        normalSpeedDestroy_p?.SetActive(true);
        yield return Wait.Seconds(3f);
        // Shown again: restarts it if something hid it meanwhile.
        normalSpeedDestroy_p?.SetActive(true);
        yield return Wait.Seconds(3f);
        milAudioS!.Clip = defeated_sfx;
        milAudioS.Volume = 1f;
        milAudioS.Play();
        while (whiteFadeTimer > timeCounting)
        {
            timeCounting += World.Clock.DeltaTime;
            lerpedColor = Rgba32.Lerp(transparentColor, whiteColor, timeCounting);
            if (whiteFade != null) whiteFade.Color = lerpedColor.ToColor();
            yield return Wait.Frame;
        }
    }

    IEnumerator<Wait> ExplosionSoundsCo()
    {
        explosionsCounter++;
        randomTimeSfx = World.Random.Range(0.4f, 0.8f);
        randomWait = Wait.Seconds(randomTimeSfx);
        PlayExplosion(explosion1, randomTimeSfx);
        yield return randomWait;
        randomTimeSfx = World.Random.Range(0.4f, 0.8f);
        randomWait = Wait.Seconds(randomTimeSfx);
        PlayExplosion(explosion2, randomTimeSfx);
        if (explosionsCounter < 10) StartRoutine("ExplosionSoundsCo", ExplosionSoundsCo());
        else PlayExplosion(explosion3, 1f);
    }

    void PlayExplosion(AudioClip? clip, float volume)
    {
        if (audioS == null) return;
        audioS.Clip = clip;
        audioS.Volume = volume;
        audioS.Play();
    }
}
