using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Mathematics;

namespace Strikepoint.Game.Content.Audio;

/// <summary>Which part of the game a sound belongs to (the sandbox's sound board groups by it).</summary>
public enum SoundGroup
{
    Weapons,
    Impacts,
    Player,
    Npc,
    Ui,
    Ambient,
}

/// <summary>One sound of the set: its name (the key for <see cref="GameSounds.Get"/>), group, whether it is made
/// to loop, and a short label for lists.</summary>
public sealed record SoundEntry(string Name, SoundGroup Group, bool Loop, string Label);

/// <summary>
/// The game's whole sound set, synthesized in code: nothing is loaded from disk. A clip is built the first time it
/// is asked for and then shared, so start-up pays only for what a scene uses (the whole set builds in well under a
/// second on a desktop). Every clip has its own seed, taken from its name, so a clip sounds the same
/// on every run whatever order the clips are built in.
/// </summary>
public static class GameSounds
{
    // Weapons.
    public const string PistolShot = "PistolShot";
    public const string SmgShot = "SmgShot";
    public const string RifleShot = "RifleShot";
    public const string MarksmanShot = "MarksmanShot";
    public const string ShotgunBlast = "ShotgunBlast";
    public const string CrossbowTwang = "CrossbowTwang";
    public const string KnifeSwing = "KnifeSwing";
    public const string KnifeHitFlesh = "KnifeHitFlesh";
    public const string Punch = "Punch";
    public const string GrenadePinThrow = "GrenadePinThrow";
    public const string ExplosionBoom = "ExplosionBoom";
    public const string DryFire = "DryFire";
    public const string MagazineOut = "MagazineOut";
    public const string MagazineIn = "MagazineIn";
    public const string ShellInsert = "ShellInsert";
    public const string BoltPump = "BoltPump";
    public const string WeaponReady = "WeaponReady";

    // Bullet impacts.
    public const string ImpactConcrete = "ImpactConcrete";
    public const string ImpactMetal = "ImpactMetal";
    public const string ImpactWood = "ImpactWood";
    public const string ImpactFlesh = "ImpactFlesh";
    public const string ImpactWater = "ImpactWater";

    // The player.
    public const string FootstepConcrete1 = "FootstepConcrete1";
    public const string FootstepConcrete2 = "FootstepConcrete2";
    public const string FootstepConcrete3 = "FootstepConcrete3";
    public const string FootstepConcrete4 = "FootstepConcrete4";
    public const string Jump = "Jump";
    public const string Land = "Land";
    public const string Hurt1 = "Hurt1";
    public const string Hurt2 = "Hurt2";
    public const string Death = "Death";
    public const string Heartbeat = "Heartbeat";
    public const string Breath = "Breath";

    // Soldiers.
    public const string NpcFootstep1 = "NpcFootstep1";
    public const string NpcFootstep2 = "NpcFootstep2";
    public const string NpcPain1 = "NpcPain1";
    public const string NpcPain2 = "NpcPain2";
    public const string NpcPain3 = "NpcPain3";
    public const string NpcDeath = "NpcDeath";
    public const string NpcAlert = "NpcAlert";

    // Menus and rewards.
    public const string UiClick = "UiClick";
    public const string UiHover = "UiHover";
    public const string Pickup = "Pickup";
    public const string RewardChime = "RewardChime";
    public const string ResultsFanfare = "ResultsFanfare";
    public const string HitConfirm = "HitConfirm";
    public const string KillConfirm = "KillConfirm";

    // Level devices.
    public const string Heal = "Heal";
    public const string PickupFull = "PickupFull";
    public const string CrateBreak = "CrateBreak";
    public const string JumpPadLaunch = "JumpPadLaunch";

    // Loops.
    public const string WindLoop = "WindLoop";
    public const string MusicLoop = "MusicLoop";

    /// <summary>The player's steps, to be played in turn or at random.</summary>
    public static readonly IReadOnlyList<string> FootstepsConcrete = [FootstepConcrete1, FootstepConcrete2, FootstepConcrete3, FootstepConcrete4];

    public static readonly IReadOnlyList<string> PlayerHurt = [Hurt1, Hurt2];

    public static readonly IReadOnlyList<string> NpcFootsteps = [NpcFootstep1, NpcFootstep2];

    /// <summary>Three different voices, so a squad being shot does not sound like one man.</summary>
    public static readonly IReadOnlyList<string> NpcPain = [NpcPain1, NpcPain2, NpcPain3];

    // Captions: what a player who cannot hear the sound reads. Speech names who speaks; sounds say where from.
    // Declared before the recipes, which read them as the class starts.
    static readonly AudioCaption Gunfire = new("Gunfire");
    static readonly AudioCaption Shotgun = new("Shotgun blast");

    sealed record Recipe(SoundEntry Entry, float Peak, Func<GameRandom, float[]> Build, AudioCaption? Caption);

    static readonly Recipe[] Recipes =
    [
        R(PistolShot, SoundGroup.Weapons, "Pistol", 0.95f, r => WeaponSounds.Gunshot(r, WeaponSounds.Pistol), caption: Gunfire),
        R(SmgShot, SoundGroup.Weapons, "SMG", 0.9f, r => WeaponSounds.Gunshot(r, WeaponSounds.Smg), caption: Gunfire),
        R(RifleShot, SoundGroup.Weapons, "Rifle", 0.97f, r => WeaponSounds.Gunshot(r, WeaponSounds.Rifle), caption: Gunfire),
        R(MarksmanShot, SoundGroup.Weapons, "Marksman", 0.98f, r => WeaponSounds.Gunshot(r, WeaponSounds.Marksman), caption: new("Rifle shot")),
        R(ShotgunBlast, SoundGroup.Weapons, "Shotgun", 0.98f, r => WeaponSounds.Gunshot(r, WeaponSounds.Shotgun), caption: Shotgun),
        R(CrossbowTwang, SoundGroup.Weapons, "Crossbow", 0.85f, WeaponSounds.CrossbowTwang),
        R(KnifeSwing, SoundGroup.Weapons, "Knife swing", 0.7f, WeaponSounds.KnifeSwing),
        R(KnifeHitFlesh, SoundGroup.Weapons, "Knife hit", 0.85f, WeaponSounds.KnifeHitFlesh),
        R(Punch, SoundGroup.Weapons, "Punch", 0.85f, WeaponSounds.Punch),
        R(GrenadePinThrow, SoundGroup.Weapons, "Grenade throw", 0.75f, WeaponSounds.GrenadePinThrow),
        R(ExplosionBoom, SoundGroup.Weapons, "Explosion", 0.98f, WeaponSounds.Explosion, caption: new("Explosion", EvenFromListener: true)),
        R(DryFire, SoundGroup.Weapons, "Dry fire", 0.6f, WeaponSounds.DryFire),
        R(MagazineOut, SoundGroup.Weapons, "Mag out", 0.65f, WeaponSounds.MagazineOut),
        R(MagazineIn, SoundGroup.Weapons, "Mag in", 0.75f, WeaponSounds.MagazineIn),
        R(ShellInsert, SoundGroup.Weapons, "Shell in", 0.65f, WeaponSounds.ShellInsert),
        R(BoltPump, SoundGroup.Weapons, "Bolt / pump", 0.8f, WeaponSounds.BoltPump),
        R(WeaponReady, SoundGroup.Weapons, "Ready", 0.6f, WeaponSounds.WeaponReady),

        R(ImpactConcrete, SoundGroup.Impacts, "Concrete", 0.8f, ImpactSounds.Concrete),
        R(ImpactMetal, SoundGroup.Impacts, "Metal", 0.75f, ImpactSounds.Metal),
        R(ImpactWood, SoundGroup.Impacts, "Wood", 0.8f, ImpactSounds.Wood),
        R(ImpactFlesh, SoundGroup.Impacts, "Flesh", 0.8f, ImpactSounds.Flesh),
        R(ImpactWater, SoundGroup.Impacts, "Water", 0.7f, ImpactSounds.Water),

        R(FootstepConcrete1, SoundGroup.Player, "Step 1", 0.5f, r => BodySounds.Footstep(r, boots: false)),
        R(FootstepConcrete2, SoundGroup.Player, "Step 2", 0.5f, r => BodySounds.Footstep(r, boots: false)),
        R(FootstepConcrete3, SoundGroup.Player, "Step 3", 0.5f, r => BodySounds.Footstep(r, boots: false)),
        R(FootstepConcrete4, SoundGroup.Player, "Step 4", 0.5f, r => BodySounds.Footstep(r, boots: false)),
        R(Jump, SoundGroup.Player, "Jump", 0.55f, BodySounds.Jump),
        R(Land, SoundGroup.Player, "Land", 0.7f, BodySounds.Land),
        R(Hurt1, SoundGroup.Player, "Hurt 1", 0.8f, r => BodySounds.Grunt(r, 0.3f, 128f, 98f, Vowel.Uh, Vowel.Uh, 0.25f, 0.3f)),
        R(Hurt2, SoundGroup.Player, "Hurt 2", 0.8f, r => BodySounds.Grunt(r, 0.38f, 140f, 92f, Vowel.Ah, Vowel.Oh, 0.35f, 0.5f)),
        R(Death, SoundGroup.Player, "Death", 0.85f, r => BodySounds.DeathCry(r, 1.1f, 150f, 72f, Vowel.Ah, Vowel.Oh, 0.5f)),
        R(Heartbeat, SoundGroup.Player, "Heartbeat", 0.9f, BodySounds.Heartbeat),
        R(Breath, SoundGroup.Player, "Breath", 0.5f, BodySounds.Breath),

        R(NpcFootstep1, SoundGroup.Npc, "Boot 1", 0.55f, r => BodySounds.Footstep(r, boots: true), caption: new("Footsteps", OnlyFromBehind: true)),
        R(NpcFootstep2, SoundGroup.Npc, "Boot 2", 0.55f, r => BodySounds.Footstep(r, boots: true), caption: new("Footsteps", OnlyFromBehind: true)),
        R(NpcPain1, SoundGroup.Npc, "Pain 1", 0.85f, r => BodySounds.Grunt(r, 0.32f, 165f, 130f, Vowel.Uh, Vowel.Ah, 0.2f, 0.25f), caption: new("(grunts in pain)", Speech: true)),
        R(NpcPain2, SoundGroup.Npc, "Pain 2", 0.85f, r => BodySounds.Grunt(r, 0.45f, 215f, 150f, Vowel.Ae, Vowel.Ah, 0.25f, 0.55f), caption: new("(cries out in pain)", Speech: true)),
        R(NpcPain3, SoundGroup.Npc, "Pain 3", 0.85f, r => BodySounds.Grunt(r, 0.36f, 118f, 88f, Vowel.Oh, Vowel.Oo, 0.45f, 0.35f), caption: new("(groans in pain)", Speech: true)),
        R(NpcDeath, SoundGroup.Npc, "Death cry", 0.9f, r => BodySounds.DeathCry(r, 1.2f, 210f, 95f, Vowel.Ah, Vowel.Uh, 0.6f), caption: new("(death cry)", Speech: true)),
        R(NpcAlert, SoundGroup.Npc, "Alert", 0.9f, BodySounds.AlertShout, caption: new("(shouts a warning)", Speech: true)),

        R(UiClick, SoundGroup.Ui, "Click", 0.55f, UiSounds.Click),
        R(UiHover, SoundGroup.Ui, "Hover", 0.3f, UiSounds.Hover),
        R(Pickup, SoundGroup.Ui, "Pickup", 0.6f, UiSounds.Pickup, caption: new("Picked up", EvenFromListener: true)),
        R(RewardChime, SoundGroup.Ui, "Reward", 0.65f, UiSounds.RewardChime),
        R(ResultsFanfare, SoundGroup.Ui, "Fanfare", 0.75f, UiSounds.ResultsFanfare),
        R(HitConfirm, SoundGroup.Ui, "Hit", 0.6f, UiSounds.HitConfirm),
        R(KillConfirm, SoundGroup.Ui, "Kill", 0.75f, UiSounds.KillConfirm),

        R(Heal, SoundGroup.Player, "Heal", 0.65f, DeviceSounds.Heal),
        R(PickupFull, SoundGroup.Ui, "Full", 0.5f, DeviceSounds.Full),
        R(CrateBreak, SoundGroup.Impacts, "Crate break", 0.85f, DeviceSounds.CrateBreak),
        R(JumpPadLaunch, SoundGroup.Player, "Jump pad", 0.75f, DeviceSounds.JumpPadLaunch),

        R(WindLoop, SoundGroup.Ambient, "Wind", 0.5f, AmbientSounds.Wind, loop: true),
        R(MusicLoop, SoundGroup.Ambient, "Music", 0.7f, AmbientSounds.Music, loop: true),
    ];

    static readonly SoundEntry[] entries = MakeEntries();
    static readonly string[] names = MakeNames();
    static readonly Dictionary<string, Lazy<AudioClip>> clips = MakeClips();
    static readonly HashSet<string> reportedMissing = [];
    static readonly AudioClip missing = new("missing", new float[SoundSynth.FramesFor(0.05f)]);

    /// <summary>Every sound of the set, in a fixed order (by group).</summary>
    public static IReadOnlyList<SoundEntry> Entries => entries;

    /// <summary>Every sound's name, in the order of <see cref="Entries"/>.</summary>
    public static IReadOnlyList<string> Names => names;

    /// <summary>Whether the set has a sound of that name.</summary>
    public static bool Has(string? name) => name != null && clips.ContainsKey(name);

    /// <summary>Whether that sound has been built yet (it is built on first <see cref="Get"/>).</summary>
    public static bool IsBuilt(string name) => clips.TryGetValue(name, out var c) && c.IsValueCreated;

    /// <summary>
    /// The clip of that name, built on first use and shared after. A name the set lacks is logged once and
    /// answered with a short silent clip, so a typo in content mutes one sound instead of stopping the game.
    /// </summary>
    public static AudioClip Get(string name)
    {
        if (name != null && clips.TryGetValue(name, out var clip)) return clip.Value;
        lock (reportedMissing)
        {
            if (reportedMissing.Add(name ?? "")) Log.Default.Warning($"sounds: there is no sound named '{name}'; playing silence instead");
        }
        return missing;
    }

    /// <summary>The clips of several names (a footstep set, pain cries) in order.</summary>
    public static AudioClip[] GetAll(IReadOnlyList<string> list)
    {
        var result = new AudioClip[list.Count];
        for (int i = 0; i < result.Length; i++) result[i] = Get(list[i]);
        return result;
    }

    /// <summary>Builds every clip now (a loading screen may want to pay for them all up front).</summary>
    public static void BuildAll()
    {
        foreach (var n in names) Get(n);
    }

    static Recipe R(string name, SoundGroup group, string label, float peak, Func<GameRandom, float[]> build, bool loop = false,
        AudioCaption? caption = null) =>
        new(new SoundEntry(name, group, loop, label), peak, build, caption);


    static SoundEntry[] MakeEntries()
    {
        var e = new SoundEntry[Recipes.Length];
        for (int i = 0; i < e.Length; i++) e[i] = Recipes[i].Entry;
        return e;
    }

    static string[] MakeNames()
    {
        var n = new string[Recipes.Length];
        for (int i = 0; i < n.Length; i++) n[i] = Recipes[i].Entry.Name;
        return n;
    }

    static Dictionary<string, Lazy<AudioClip>> MakeClips()
    {
        var d = new Dictionary<string, Lazy<AudioClip>>(Recipes.Length);
        foreach (var recipe in Recipes)
        {
            var r = recipe;
            d.Add(r.Entry.Name, new Lazy<AudioClip>(() => BuildClip(r), LazyThreadSafetyMode.ExecutionAndPublication));
        }
        return d;
    }

    static AudioClip BuildClip(Recipe r)
    {
        var random = new GameRandom(SeedOf(r.Entry.Name));
        var samples = r.Build(random);
        // Plucked strings and saturated blasts leave a little DC behind; it would eat headroom and thump when
        // a voice is cut. Loops keep theirs untouched so their seam stays exact.
        if (!r.Entry.Loop) SoundSynth.HighPass(samples, 18f);
        // Recipes are written by ear for shape, not level: each clip is set to its own peak here, so a
        // footstep never comes out as loud as a shot whatever the recipe's gains add up to.
        SoundSynth.Normalize(samples, r.Peak);
        var clip = SoundSynth.Clip(r.Entry.Name, samples);
        clip.Caption = r.Caption;
        return clip;
    }

    /// <summary>FNV-1a of the name: stable across runs and machines, unlike string.GetHashCode.</summary>
    static ulong SeedOf(string name)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in name)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h;
    }
}
