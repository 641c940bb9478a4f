using System.Numerics;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content.Hud;
using Strikepoint.Game.Encounters;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Platform;

namespace Strikepoint.Game.Content;

/// <summary>What a level tells the shell about itself.</summary>
public sealed class LevelShellOptions
{
    /// <summary>0 the tutorial, 1 to 5 the numbered levels (the progress key written on completion).</summary>
    public int levelNum = 1;
    /// <summary>Shown on the pause and results screens; the scene's own title when empty.</summary>
    public string levelTitle = "";
    /// <summary>Scene the results screen's next-level button loads; the button is left out when the scene
    /// is not in the game.</summary>
    public string nextSceneName = "";
    public string levelSelectSceneName = SceneTitles.LevelSelect;
    /// <summary>Where the player's feet stand at the start.</summary>
    public Vector3 playerStart;
    /// <summary>Degrees; 0 faces −Z, positive turns left.</summary>
    public float playerYaw;
    /// <summary>Levels with NPCs get the "NPC Manager" object and its registry.</summary>
    public bool npcManager = true;
    /// <summary>Writes every level as completed (a designer switch for trying later levels).</summary>
    public bool allLevelsAvailable;
    /// <summary>The player to place; the framework's player template when null.</summary>
    public Template? playerTemplate;
    /// <summary>Arms the placed player; the full weapon set unless a level brings its own (null: leave it bare).</summary>
    public Action<World, SceneObject>? weapons = (world, player) => Weapons.WeaponSet.Arm(world, player);

    /// <summary>The options of a level-table row: its number, title and next level.</summary>
    public static LevelShellOptions For(LevelRow row) => new()
    {
        levelNum = row.LevelNumber,
        levelTitle = row.Title,
        nextSceneName = row.NextLevel,
    };
}

/// <summary>What the shell built, for the level builder to wire its own content to.</summary>
public sealed class LevelShellHandles
{
    public SceneObject hub = null!;
    public DataComps dataComps = null!;
    public SaveData saveData = null!;
    public KillAllEnemiesMission mission = null!;
    public PauseManager pauseManager = null!;
    public OriginAdManager adverts = null!;
    public SceneObject player = null!;
    public PlayerState? playerState;
    public PlayerWeapons? playerWeapons;
    public PlayerSpeaker playerSpeaker = null!;
    public NPCRegistry? npcRegistry;
    public LevelHud hud = null!;
}

/// <summary>
/// The frame every level builds on: the hub tagged "DataBase" with its directory, progress, mission, overlays and
/// advert rewards wired together; the player with its speaker; the NPC registry; the heads-up display and every
/// overlay. Call it from a scene builder; the level then adds its geometry, enemies and devices.
/// </summary>
public static class LevelShell
{
    public const string HubName = "DataBase";
    public const string SpeakerName = "Player Speaker";

    public static LevelShellHandles Build(Scene scene, LevelShellOptions options)
    {
        var world = scene.World;
        UseHostStore(world);
        AdvertBridge.For(world);
        Front.SceneFade.Add(world, blocksClicks: false);
        var h = new LevelShellHandles();
        string title = options.levelTitle.Length > 0 ? options.levelTitle : SceneTitles.Title(scene.Name);

        // The hub first: the player's state finds it by tag when it is created.
        h.hub = world.CreateObject(HubName);
        h.hub.Tag = Tags.DataBase;
        h.dataComps = h.hub.AddComponent<DataComps>();
        h.saveData = h.hub.AddComponent<SaveData>(s => s.allLevelsAvailable = options.allLevelsAvailable);
        h.mission = h.hub.AddComponent<KillAllEnemiesMission>(m => m.levelNum = options.levelNum);
        h.pauseManager = h.hub.AddComponent<PauseManager>(p =>
        {
            p.dataComps_ref = h.dataComps;
            p.levelSelectSceneName = options.levelSelectSceneName;
            p.nextSceneName = options.nextSceneName;
            p.minimumLoadingTime = 0.9f;
        });
        h.adverts = h.hub.AddComponent<OriginAdManager>(a =>
        {
            a.pause = h.pauseManager;
            a.saveData = h.saveData;
        });

        if (options.npcManager)
            h.npcRegistry = world.CreateObject(Tags.NpcManagerName).AddComponent<NPCRegistry>();

        // The screens before the player: the UI then handles the pointer at the start of each frame, before the
        // player's state has a say about the cursor, so an overlay's buttons see the cursor the overlays freed.
        h.hud = LevelHud.Build(world, h.dataComps, h.pauseManager, h.mission, h.adverts, () => h.playerState, title, options.nextSceneName);
        h.hud.hudCanvas.Object.AddComponent<HudLayout>();
        CaptionFeed.Build(world).Object.AddComponent<HudLayout>(l => l.scaled = false);
        AddCrosshairLook(h.hud);
        if (options.npcManager) FactionMarkers.Build(world);
        // The results screen is one of the places an interstitial shows (when adverts are on).
        h.hud.resultsScreen.AddComponent<ShowNative>();

        h.player = SpawnPlayer(world, options);
        options.weapons?.Invoke(world, h.player);
        h.playerState = h.player.GetComponent<PlayerState>();
        h.playerWeapons = h.player.GetComponentInChildren<PlayerWeapons>(true);
        h.playerSpeaker = AddSpeaker(h.player);
        if (h.playerState == null) world.Log.Error($"LevelShell: the player '{h.player.Name}' has no PlayerState; no damage, pause or death screen");
        Wire(h);
        AddRunKeeping(scene, h);
        return h;
    }

    /// <summary>The player's crosshair style, size, colour and outline on the HUD's crosshair, with a circle for the
    /// circle style.</summary>
    static void AddCrosshairLook(LevelHud hud)
    {
        var group = hud.crosshairGroup.Transform;
        var ring = Ui.Image(group, "Ring", Ui.Center, new System.Numerics.Vector2(26f, 26f), Engine.Rendering.Color.White);
        ring.Sprite = HudPictures.Ring;
        ring.CatchesClicks = false;
        var ticks = new Engine.UI.UiImage?[hud.crosshairTicks.Length];
        for (int i = 0; i < ticks.Length; i++) ticks[i] = hud.crosshairTicks[i]?.GetComponent<Engine.UI.UiImage>();
        UiImage? dot = null;
        for (int i = 0; i < group.ChildCount; i++)
            if (group.GetChild(i).Object.Name == "Dot") dot = group.GetChild(i).Object.GetComponent<UiImage>();
        hud.crosshairGroup.AddComponent<CrosshairLook>(c =>
        {
            c.ticks = ticks;
            c.dot = dot;
            c.ring = ring;
        });
    }

    // The chosen difficulty on the level's enemies and pickups, and the run's records for a campaign level.
    static void AddRunKeeping(Scene scene, LevelShellHandles h)
    {
        var difficulty = DifficultyScaler.CurrentDifficulty();
        h.hub.AddComponent<DifficultyScaler>(s =>
        {
            s.row = DifficultyTable.For(difficulty);
            s.registry = h.npcRegistry;
        });
        var recordsText = HudStyle.Label(h.hud.timeText.Transform, "Records", "", 17f, Ui.Bottom, new Vector2(600f, 50f),
            new Vector2(0f, 48f), color: HudStyle.Muted);
        var play = h.hub.AddComponent<LevelPlayClock>();
        h.hub.AddComponent<RunRecorder>(r =>
        {
            r.levelName = LevelTable.Game.Find(scene.Name) != null ? scene.Name : "";
            r.play = play;
            r.mission = h.mission;
            r.playerState = h.playerState;
            r.recordsText = recordsText;
        });
    }

    /// <summary>Points the progress store at the host's settings store when the world carries one.</summary>
    public static void UseHostStore(World world)
    {
        var store = world.Services.Get<SettingsStore>();
        if (store != null) SaveSystem.Use(store);
    }

    static SceneObject SpawnPlayer(World world, LevelShellOptions options)
    {
        // The template's root is the centre of the standing capsule; levels give the feet.
        var template = options.playerTemplate ?? PlayerTemplate.Create();
        var rotation = MathEx.FromEuler(0f, options.playerYaw, 0f);
        return world.Spawn(template, options.playerStart + new Vector3(0f, PlayerTemplate.StandHeight * 0.5f, 0f), rotation);
    }

    /// <summary>The player's voice and music: effects on the speaker's object, music on its first child.</summary>
    static PlayerSpeaker AddSpeaker(SceneObject player)
    {
        var existing = player.GetComponentInChildren<PlayerSpeaker>(true);
        if (existing != null) return existing;
        var obj = player.CreateChild(SpeakerName);
        obj.AddComponent<AudioSource>(a => a.SpatialBlend = 0f);
        var music = obj.CreateChild("Music");
        music.AddComponent<AudioSource>(a =>
        {
            a.SpatialBlend = 0f;
            a.Loop = true;
            a.Group = AudioGroup.Music;
        });
        // Clip 0 is the one a weapon pickup selects as it is taken.
        return obj.AddComponent<PlayerSpeaker>(s => s.sfxLibrary.Add(Audio.GameSounds.Get(Audio.GameSounds.Pickup)));
    }

    static void Wire(LevelShellHandles h)
    {
        var d = h.dataComps;
        var hud = h.hud;
        d.playerState_ref = h.playerState;
        d.playerWeps_ref = h.playerWeapons;
        d.playerSpeaker_ref = h.playerSpeaker;
        d.pauseMan_ref = h.pauseManager;
        d.hpBar = hud.hpBar;
        d.heartSpriteBounce_ref = hud.heart;
        d.uiImages = hud.UiImages;
        d.WeaponSlotsObj = hud.slotObjects;
        d.weaponImage = hud.slotPictures;
        d.weaponAmmoTxt = hud.slotAmmo;
        d.weaponSlot = new DataComps.WeaponSlot[9];
        for (int n = 1; n <= 9; n++)
        {
            d.weaponSlot[n - 1] = new DataComps.WeaponSlot
            {
                weaponName = HudPictures.WeaponNames[n - 1],
                wepNumber = n,
                wepImage = HudPictures.Weapon(n),
            };
        }

        var m = h.mission;
        m.resultsCanvas = hud.resultsScreen;
        m.resultsCanvasObj = hud.resultsDetails;
        m.enemiesLeftText = hud.enemiesLeftText;

        var p = h.pauseManager;
        p.pauseCanvasObj = hud.pauseScreen;
        p.deathCanvasObj = hud.deathScreen;
        p.ammoCanvasObj = hud.ammoScreen;
        p.noInternetCanvas = hud.noInternetScreen;
        p.gameplayCanvas = hud.hudCanvas.Object;
        p.loadingPanel = hud.loadingPanel;
        p.progressSlider = hud.progressSlider;
        p.playerState_ref = h.playerState;

        var a = h.adverts;
        a.playerStateRef = h.playerState;
        a.weapons = h.playerWeapons;

        // The pause screen's look sensitivity works on this level's mouse look, starting from its designer value.
        if (h.player.GetComponentInChildren<MouseLook>(true) is { } look)
        {
            hud.sensitivity.mouseLook = look;
            hud.sensitivitySlider.SetValueWithoutNotify(look.sensitivity);
        }

        if (h.playerState != null)
        {
            h.playerState.fadeImage = hud.fadeImage;
            h.playerState.hurtImage = hud.hurtImage;
            hud.crosshairGroup.AddComponent<AimCrosshair>(c =>
            {
                c.playerState = h.playerState;
                c.ticks = hud.crosshairTicks;
            });
            hud.crosshairGroup.AddComponent<HitMarkerFlash>(f =>
            {
                f.playerState = h.playerState;
                f.marker = hud.hitMarker;
            });
            hud.crosshairGroup.AddComponent<HitConfirmSounds>(s =>
            {
                s.playerState = h.playerState;
                s.hitSound = Weapons.WeaponKit.Sound(Audio.GameSounds.HitConfirm);
                s.killSound = Weapons.WeaponKit.Sound(Audio.GameSounds.KillConfirm);
            });
            DamageDirectionIndicator.Build(hud.hudCanvas.Transform, h.playerState);
        }
        if (h.playerWeapons != null && h.playerWeapons.ammoGuiObj == null) h.playerWeapons.ammoGuiObj = hud.ammoCounter;
    }
}
