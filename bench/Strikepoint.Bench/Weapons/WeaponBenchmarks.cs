using System.Numerics;
using BenchmarkDotNet.Attributes;
using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content;
using Strikepoint.Game.Content.Animation;
using Strikepoint.Game.Content.Weapons;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Bench.Weapons;

/// <summary>
/// A full-automatic rifle (30 rounds, 10 shots a second, a little spread) emptied into a crowd of 20 soldiers'
/// bodies standing in two staggered arcs 8 and 11 m ahead, a wall behind them taking the misses as pooled bullet marks. The view
/// sweeps across the crowd over the magazine so the shots spread over many bodies.
/// <list type="bullet">
/// <item><c>Magazine</c>: the 30 shots of one magazine called straight through the shot gate, each one the whole
/// pipeline (gates, clock, pellet ray, aim ray, recoil, flash, hit dispatch into the limb and the character's hit
/// points, impact and mark). Reported per shot.</item>
/// <item><c>HeldFireFrames</c> and <c>IdleFrames</c>: the 3 s of frames it takes to empty the magazine with the
/// trigger held, against the same frames without firing, both per shot, so their difference is what the weapon adds
/// to a frame.</item>
/// </list>
/// <c>Receivers</c> false strips the bodies to bare limb colliders, so the weapon's own share shows apart from what
/// the characters do with a hit.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class WeaponBenchmarks
{
    const int Crowd = 20;
    const int Magazine = 30;
    const int FramesPerMagazine = 180;
    /// <summary>A little below level: the eye-height ray would graze the heads, this one crosses the chests.</summary>
    const float AimPitch = -2.5f;
    const float StartingHitPoints = 1e7f;

    [Params(true, false)]
    public bool Receivers { get; set; }

    World world = null!;
    WeaponBehavior rifle = null!;
    Transform playerRoot = null!;
    MouseLook look = null!;
    readonly List<CharacterDamage> characters = new();
    Transform cameraTransform = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new Log());
        var floor = world.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(100f, 1f, 100f));
        var wall = world.CreateObject("Back Wall");
        wall.Transform.Position = new Vector3(0f, 3f, -22f);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(60f, 6f, 0.5f));

        ShotEffects.PoolSlots slots = default;
        world.CreateObject("Pool").AddComponent<ObjectPool>(p => slots = ShotEffects.Register(p));

        var shot = new AudioClip("shot", new float[AudioSystem.OutputSampleRate / 5]);
        WeaponBehavior? weapon = null;
        CountingEffects? effects = null;
        var player = world.Spawn(new Template("Player", root =>
        {
            PlayerTemplate.Build(root);
            var weapons = root.Transform.FindDeep("Weapons")!.Object;
            weapons.GetComponent<PlayerWeapons>()!.firstWeapon = 1;
            // First on the root, so the weapon finds the counter; it hands every call to the game's effects.
            effects = weapons.AddComponent<CountingEffects>();
            effects.inner = ShotEffects.Attach(world, weapons, slots);
            weapons.CreateChild("Unarmed").AddComponent<WeaponBehavior>(w => { w.unarmed = true; w.isMeleeWep = true; });
            var o = weapons.CreateChild("Rifle");
            o.AddComponent<ClipPlayer>(ClipLibrary.AddSprintClips);
            var mesh = o.CreateChild("SprintPivot").CreateChild("SprintBob").CreateChild("Mesh");
            var view = mesh.CreateChild("ViewPivot");
            view.CreateChild("Magazine");
            view.CreateChild("PullPart");
            mesh.AddComponent<ClipPlayer>(p => ClipLibrary.AddWeaponClips(p));
            var flash = view.CreateChild("MuzzleFlash", new Vector3(0f, 0f, -0.5f));
            flash.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Quad; r.SharedMaterial = new Material("Flash", Color.White); });
            var light = view.CreateChild("MuzzleLight");
            light.AddComponent<Light>();
            weapon = o.AddComponent<WeaponBehavior>(w =>
            {
                w.weaponNumber = w.weaponIndex = 1;
                w.weaponMesh = mesh;
                w.muzzleFlash = flash.Transform;
                w.muzzleLightObj = light;
                w.andoridFireRate = 0.1f;
                w.bulletsPerClip = w.bulletsToReload = Magazine;
                w.bulletsLeft = Magazine;
                // No reserve: the magazine is refilled by hand, so no reload runs into the next magazine.
                w.ammo = 0;
                w.shotSpread = 0.02f;
                w.useViewClimb = true;
                w.useRecoilIncrease = true;
                w.fireSnd = shot;
            });
        }), new Vector3(0f, PlayerTemplate.StandHeight * 0.5f, 0f), Quaternion.Identity);
        rifle = weapon!;
        playerRoot = player.Transform;
        look = player.GetComponentInChildren<MouseLook>()!;
        cameraTransform = player.GetComponentInChildren<CameraController>()!.Transform;
        var state = player.GetComponent<PlayerState>()!;
        state.invulnerable = true;

        for (int i = 0; i < Crowd; i++)
        {
            float angle = (-20f + 40f * i / (Crowd - 1)) * MathEx.Deg2Rad;
            float distance = i % 2 == 0 ? 8f : 11f;
            var npc = world.CreateObject($"Soldier {i}");
            npc.Tag = Tags.NPC;
            npc.Transform.Position = new Vector3(-MathF.Sin(angle) * distance, 0f, -MathF.Cos(angle) * distance);
            HumanoidRig.Build(npc, (limb, spec) =>
            {
                limb.Layer = Layers.Characters;
                limb.Tag = "Flesh";
                limb.AddComponent<BoxCollider>(b => { b.Size = spec.Size; b.Center = spec.Center; });
                if (Receivers) limb.AddComponent<BodyLocationDamage>(d => d.bodyPart = spec.BodyPart);
            });
            if (!Receivers) continue;
            npc.AddComponent<AI>(a => a.factionNum = Factions.Enemy);
            // Enough hit points for every magazine the benchmark fires, and still counting down.
            characters.Add(npc.AddComponent<CharacterDamage>(d => d.hitPoints = StartingHitPoints));
        }

        look.verticalAngle = AimPitch;
        world.RunFor(2.2f);
        world.Physics.SyncTransforms();
        // Warm-up: a magazine through each path, so every pool, list and cache has its size.
        MagazineShots();
        HeldFireFrames();
        IdleFrames();
        // The sweep must cross the crowd (a third of the shots on bodies at least) and reach the wall, or this
        // measures empty air.
        if (effects!.fleshImpactsSeen < 2 * Magazine / 3 || effects.marksPlaced < 5 || effects.impactsSeen < 2 * Magazine - 4)
            throw new InvalidOperationException($"warm-up: {effects.impactsSeen} hits, {effects.fleshImpactsSeen} on bodies, {effects.marksPlaced} marks");
        int hurt = 0;
        foreach (var c in characters) if (c.hitPoints < StartingHitPoints) hurt++;
        if (Receivers && hurt < Crowd / 4) throw new InvalidOperationException($"warm-up: only {hurt} of the soldiers were hurt");
        Console.WriteLine($"// warm-up: {effects.impactsSeen} hits, {effects.fleshImpactsSeen} on bodies, {effects.marksPlaced} marks, {hurt} soldiers hurt");
    }

    [IterationSetup(Targets = [nameof(MagazineShots)])]
    public void Reload()
    {
        rifle.bulletsLeft = Magazine;
        rifle.bulletsJustFired = 0;
        // Let the characters' short hurt routines of the last magazine finish.
        world.Step(2);
    }

    [Benchmark(Description = "One shot, called through the gate (per shot of a 30-round magazine)", OperationsPerInvoke = Magazine)]
    public void MagazineShots()
    {
        var clock = world.Clock;
        for (int i = 0; i < Magazine; i++)
        {
            playerRoot.Rotation = MathEx.FromEuler(0f, 22f - 44f * i / (Magazine - 1), 0f);
            // No frame runs between these shots to settle the kick, so the view starts level for each.
            cameraTransform.LocalRotation = Quaternion.Identity;
            // The shots are called back to back, not a fire interval apart: open the fire-rate clock each time.
            rifle.lastFireTime = rifle.nextFireTime = double.NegativeInfinity;
            rifle.shootStartTime = clock.Time - 1f;
            rifle.Fire();
        }
    }

    [Benchmark(Description = "Frames of held fire emptying the magazine (per shot)", OperationsPerInvoke = Magazine)]
    public void HeldFireFrames()
    {
        rifle.bulletsLeft = Magazine;
        look.verticalAngle = AimPitch;
        world.Input.SetHeld(InputActions.Fire, true);
        for (int f = 0; f < FramesPerMagazine; f++)
        {
            // The player sweeps across the crowd and pulls the aim back down against the climb.
            look.horizontalAngle = 22f - 44f * f / (FramesPerMagazine - 1);
            look.verticalAngle = AimPitch;
            world.Step(1);
        }
        world.Input.SetHeld(InputActions.Fire, false);
        world.Step(1);
    }

    [Benchmark(Description = "The same frames without firing (per shot, for comparison)", OperationsPerInvoke = Magazine)]
    public void IdleFrames()
    {
        look.verticalAngle = AimPitch;
        for (int f = 0; f < FramesPerMagazine; f++)
        {
            look.horizontalAngle = 22f - 44f * f / (FramesPerMagazine - 1);
            look.verticalAngle = AimPitch;
            world.Step(1);
        }
        world.Step(1);
    }
}

/// <summary>Counts what the weapon hands its effects, then passes it on to the game's own.</summary>
sealed class CountingEffects : Component, IWeaponEffects
{
    public WeaponEffects? inner;
    public int impactsSeen, fleshImpactsSeen, marksPlaced;

    public bool ImpactEffects(Collider hitcol, Vector3 hitPoint, bool npcAttack, bool meleeAttack, Vector3 rayNormal)
    {
        impactsSeen++;
        bool flesh = inner?.ImpactEffects(hitcol, hitPoint, npcAttack, meleeAttack, rayNormal) ?? false;
        if (flesh) fleshImpactsSeen++;
        return flesh;
    }

    public void BulletMarks(in RayHit hit, bool meleeAttack)
    {
        marksPlaced++;
        inner?.BulletMarks(hit, meleeAttack);
    }

    public void BulletTracers(Vector3 direction, Vector3 position, float tracerDist, float tracerDistSwim, bool isPlayer)
        => inner?.BulletTracers(direction, position, tracerDist, tracerDistSwim, isPlayer);
}
