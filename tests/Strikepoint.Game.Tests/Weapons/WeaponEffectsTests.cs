/*
 * Checks the shot effects (surface marks, flesh bursts, tracers, trails and blasts) by calling
 * them directly, with no weapon firing. Each test builds its own Rig, whose object pool must be
 * registered before the effects are attached, because attaching needs the slot numbers that
 * registering returns. Mark tests cast a real ray at a box and hand the resulting RayHit to the
 * effects; the others pass colliders, points or pooled objects straight in. Results are read back
 * from the scene: decals found under the struck object, line colours, emitter counts and
 * positions. Effects that change over time move on only when a test steps the world.
 */
using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content.Weapons;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Tests.Weapons;

public sealed class WeaponEffectsTests
{
    /// <summary>The game's shot effects on a bare weapon root, with their pool, and a walker that only reports water.</summary>
    sealed class Rig
    {
        public readonly World World = new(new Log(new MemoryLogSink())) { CatchComponentErrors = false };
        public readonly WeaponEffects Fx;
        public readonly ObjectPool Pool;
        public readonly ShotEffects.PoolSlots Slots;
        public readonly PlayerWalker Walker;

        public Rig()
        {
            // A local carries the slots out of the lambda because C# forbids assigning a readonly
            // field inside one. The lambda has to run during AddComponent, since the value is read
            // straight afterwards.
            ShotEffects.PoolSlots slots = default;
            Pool = World.CreateObject("Pool").AddComponent<ObjectPool>(p => slots = ShotEffects.Register(p));
            Slots = slots;
            var player = World.CreateObject("Player");
            Walker = player.AddComponent<PlayerWalker>();
            // Disabled before the first step, so its own update leaves underWater as a test sets
            // it.
            Walker.Enabled = false;
            Fx = ShotEffects.Attach(World, player.CreateChild("Weapons"), slots);
            // The step lets the new components start. The walker is assigned after it, so nothing
            // done while starting can replace the reference.
            World.Step(1);
            Fx.FPSWalkerComponent = Walker;
        }

        /// <summary>
        /// Without a parent the box stays at the world origin, so two walls overlap until a test
        /// moves one. Colliders are synced here once; a test that moves a wall and then casts a ray
        /// at it must sync again.
        /// </summary>
        public SceneObject Wall(string tag, int layer = Layers.Default, Vector3? scale = null, Transform? parent = null)
        {
            var o = World.CreateObject("Wall " + tag, parent);
            o.Tag = tag;
            o.Layer = layer;
            o.Transform.LocalScale = scale ?? Vector3.One;
            o.AddComponent<BoxCollider>();
            World.Physics.SyncTransforms();
            return o;
        }

        /// <summary>A shot straight down the −Z axis into <paramref name="target"/>'s front face.</summary>
        public RayHit Hit(SceneObject target)
        {
            // The ray starts 5 units out on +Z, so the target's half depth must stay below 5. The
            // hit is whatever the ray meets first, which is the target only if nothing stands in
            // front of it.
            var at = target.Transform.Position;
            Assert.True(World.Physics.Raycast(at + new Vector3(0f, 0f, 5f), -Vector3.UnitZ, 20f, PhysicsLayers.All, out var hit));
            return hit;
        }
    }

    /// <summary>
    /// Rows hold the surface tag, the melee flag and the name of the expected mark list. Names are
    /// used because slot numbers exist only once a Rig has registered its pool; the test below
    /// turns them into slots.
    /// </summary>
    public static TheoryData<string, bool, string> MarkLists => new()
    {
        { SurfaceTags.Wood, false, "wood" },
        { SurfaceTags.Wood, true, "woodSlash" },
        { SurfaceTags.Metal, true, "metalSlash" },
        { SurfaceTags.Stone, false, "stone" },
        // Stone has no melee marks of its own, glass one list for both.
        { SurfaceTags.Stone, true, "dirtSlash" },
        { SurfaceTags.Glass, true, "glass" },
        { SceneObject.Untagged, false, "dirt" },
        { "Asphalt", true, "dirtSlash" },
    };

    [Theory, MemberData(nameof(MarkLists))]
    public void A_hit_takes_its_mark_from_the_struck_surfaces_list(string tag, bool melee, string expected)
    {
        var rig = new Rig();
        var wall = rig.Wall(tag);
        rig.Fx.BulletMarks(rig.Hit(wall), melee);

        var s = rig.Slots;
        // "dirt" is handled by the discard arm, so a row naming a new list needs an arm of its own
        // here or it will be compared with the dirt slot.
        int want = expected switch
        {
            "wood" => s.wood, "woodSlash" => s.woodSlash, "metalSlash" => s.metalSlash, "stone" => s.stone,
            "dirtSlash" => s.dirtSlash, "glass" => s.glass, _ => s.dirt,
        };
        Assert.Equal(want, rig.Fx.markObjID);
        // The search starts at the wall, so the mark must have been parented under the object it
        // struck.
        var fader = wall.GetComponentInChildren<DecalFader>();
        Assert.NotNull(fader);
        // The mark lies on the face it struck, facing back along the shot.
        Assert.Equal(1f, Vector3.Dot(fader!.Transform.Up, Vector3.UnitZ), 3);
    }

    /// <summary>
    /// The first four rows sit on the default layer, so the tag alone must refuse the mark. The
    /// last two use tags that do take marks in the list above, so there the layer must be the
    /// cause.
    /// </summary>
    [Theory]
    [InlineData(SurfaceTags.Flesh, Layers.Default)]
    [InlineData(SurfaceTags.Water, Layers.Default)]
    [InlineData(SurfaceTags.NoHitMark, Layers.Default)]
    [InlineData(SurfaceTags.PickUp, Layers.Default)]
    [InlineData(SurfaceTags.Wood, Layers.NoBulletMarks)]
    [InlineData(SurfaceTags.Metal, Layers.Characters)]
    public void Some_surfaces_and_layers_never_take_marks(string tag, int layer)
    {
        var rig = new Rig();
        var wall = rig.Wall(tag, layer);
        rig.Fx.BulletMarks(rig.Hit(wall), meleeAttack: false);
        Assert.Null(wall.GetComponentInChildren<DecalFader>());
    }

    [Fact]
    public void A_mark_on_a_stretched_crate_keeps_its_own_shape_and_moves_with_the_crate()
    {
        var rig = new Rig();
        // The three scale factors differ so that inherited stretch would show: a width of 0.055
        // stretched fourfold would read 0.22.
        var crate = rig.Wall(SurfaceTags.Wood, Layers.Props, new Vector3(4f, 1f, 2f));
        var hit = rig.Hit(crate);
        rig.Fx.BulletMarks(hit, meleeAttack: true);

        var fader = crate.GetComponentInChildren<DecalFader>()!;
        // A melee mark keeps its template's size exactly, whatever the crate's stretch.
        var size = fader.Transform.GetChild(0).LossyScale;
        Assert.Equal(0.055f, size.X, 3);
        Assert.Equal(0.28f, size.Y, 3);
        var offset = fader.Transform.Position - crate.Transform.Position;

        // Only transforms are compared after the move, so no physics sync is needed. An unchanged
        // offset means the mark travelled with its parent.
        crate.Transform.Position += new Vector3(3f, 0.5f, 0f);
        Assert.Equal(offset, fader.Transform.Position - crate.Transform.Position);
    }

    [Fact]
    public void Each_gun_mark_gets_its_own_size_and_turn()
    {
        var rig = new Rig();
        var wall = rig.Wall(SurfaceTags.Wood, scale: new Vector3(6f, 3f, 1f));
        var sizes = new HashSet<float>();
        for (int i = 0; i < 6; i++) rig.Fx.BulletMarks(rig.Hit(wall), meleeAttack: false);
        var marks = new List<DecalFader>();
        wall.GetComponentsInChildren(marks);
        Assert.Equal(6, marks.Count);
        foreach (var m in marks)
        {
            var s = m.Transform.LocalScale;
            // Scale may vary by a quarter either way, from 0.75 to 1.25. X and Z must match
            // because the mark's up axis is the surface normal, so those two axes span the face
            // and unequal values would distort the mark.
            Assert.InRange(s.X - 1f, -0.25f, 0.25f);
            Assert.Equal(s.X, s.Z, 4);
            sizes.Add(s.X);
        }
        // Two different sizes among the six are enough, so marks that happen to share a size do
        // not fail the test.
        Assert.True(sizes.Count > 1);
    }

    [Fact]
    public void A_trail_of_a_third_of_a_second_fades_in_four_steps_and_is_switched_off_on_the_fifth()
    {
        var rig = new Rig();
        var trail = rig.Pool.Spawn(rig.Fx.enemyTrailPoolIndex, Vector3.Zero, Quaternion.Identity)!;
        var line = trail.GetComponent<LineRenderer>()!;
        rig.Fx.EnemyBulletTrails(trail, Vector3.Zero, new Vector3(0f, 0f, -30f), 0.35f, 0.03f, 0.01f);
        Assert.Equal(0.03f, line.StartWidth);
        Assert.Equal(new Vector3(0f, 0f, -30f), line.GetPosition(1));

        var seen = new List<float>();
        // The 60-frame limit ends the loop even if the trail never switches off; the ActiveSelf
        // assertion after it then fails.
        for (int frame = 0; frame < 60 && trail.ActiveSelf; frame++)
        {
            // The end colour starts at alpha 0.5 and the start colour at 0.8, so dividing by 0.5
            // gives the common fade fraction. A value is recorded only when it changes, because
            // the fade holds still for several frames between steps.
            float f = line.EndColor.A / 0.5f;
            if (seen.Count == 0 || MathF.Abs(seen[^1] - f) > 1e-3f) seen.Add(f);
            Assert.Equal(0.8f * f, line.StartColor.A, 3);
            Assert.Equal(0.7f, line.StartColor.G, 3);
            rig.World.Step(1);
        }
        Assert.False(trail.ActiveSelf);
        // Each step takes 0.1 / 0.35, about 0.286, off the fraction: 1, 0.714, 0.429, 0.143. A
        // fifth value would be below zero, and the trail is switched off instead.
        Assert.Equal([1f, 0.714f, 0.429f, 0.143f], seen.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void Under_water_a_players_tracer_becomes_bubbles_behind_the_muzzle()
    {
        var rig = new Rig();
        var from = new Vector3(1f, 1.5f, 0f);
        var forward = -Vector3.UnitZ;

        rig.Fx.BulletTracers(forward, from, 2f, 0.5f, isPlayer: true);
        Assert.Equal(1, rig.Fx.playerTracerParticles!.ParticleCount);
        Assert.Equal(from + forward * 2f, rig.Fx.playerTracerParticles.Transform.Position);
        Assert.Equal(0, rig.Fx.npcTracerParticles!.ParticleCount);

        rig.Walker.underWater = true;
        rig.Fx.BulletTracers(forward, from, 2f, 0.5f, isPlayer: true);
        // No frame has run between the two shots, so the first tracer is still counted. A count
        // that stays at 1 shows the underwater shot added none. The bubbles belong half a unit
        // behind the muzzle, at (1, 1.5, 0.5).
        Assert.Equal(1, rig.Fx.playerTracerParticles.ParticleCount);
        Assert.True(rig.Fx.bubbleParticles!.ParticleCount > 0);
        Assert.Equal(from - forward * 0.5f, rig.Fx.bubbleParticles.Transform.Position);
    }

    [Fact]
    public void Only_flesh_shows_the_flesh_burst_and_a_zero_normal_still_gives_it_a_turn()
    {
        var rig = new Rig();
        var limb = rig.Wall(SurfaceTags.Flesh, Layers.Characters);
        var board = rig.Wall(SurfaceTags.Wood);
        var burst = rig.Fx.fleshImpact!;

        // Colliders are passed in directly, so it does not matter that both boxes share the
        // origin. The return value tells whether the flesh burst was shown.
        Assert.False(rig.Fx.ImpactEffects(board.GetComponent<Collider>()!, Vector3.One, false, false, Vector3.UnitZ));
        Assert.True(rig.Fx.ImpactEffects(limb.GetComponent<Collider>()!, new Vector3(0f, 1f, 0.5f), false, true, Vector3.Zero));
        Assert.Equal(new Vector3(0f, 1f, 0.5f), burst.Transform.Position);
        // A zero normal gives no direction to face, so a fixed rotation is expected in place of
        // one derived from it.
        Assert.Equal(MathEx.FromEuler(0f, 1f, 0f), burst.Transform.Rotation);
        Assert.True(burst.GetComponent<ParticleEmitter>()!.ParticleCount > 0);
    }

    [Fact]
    public void A_blast_plays_the_explosion_and_every_child_burst_and_flashes_its_light()
    {
        var rig = new Rig();
        var at = new Vector3(4f, 0.5f, -3f);
        // Only the world is passed, so the call has to find the rig's effects through it; the
        // assertions then read that same explosion object.
        Detonation.ShowBlast(rig.World, at);

        var explosion = rig.Fx.explosion!;
        Assert.Equal(at, explosion.Transform.Position);
        Assert.True(explosion.GetComponent<ParticleEmitter>()!.IsPlaying);
        Assert.True(explosion.Transform.GetChild(0).Object.GetComponent<ParticleEmitter>()!.IsPlaying);
        rig.World.Step(1);
        var light = explosion.GetComponent<Light>()!;
        Assert.True(light.Enabled && light.Intensity > 0f);
        rig.World.RunFor(0.5f);
        Assert.False(light.Enabled);
    }

    [Fact]
    public void A_firefight_of_marks_bursts_tracers_and_trails_allocates_nothing_once_warm()
    {
        var rig = new Rig();
        var wood = rig.Wall(SurfaceTags.Wood, scale: new Vector3(2f, 3f, 1f));
        var steel = rig.Wall(SurfaceTags.Metal);
        // The boxes are moved apart so that each ray below meets its own target, and the sync must
        // come before those rays.
        steel.Transform.Position = new Vector3(4f, 0f, 0f);
        var limb = rig.Wall(SurfaceTags.Flesh, Layers.Characters);
        limb.Transform.Position = new Vector3(-4f, 0f, 0f);
        rig.World.Physics.SyncTransforms();
        // Hits are taken once and reused, which keeps the raycasts and their assertions out of the
        // measured rounds.
        var woodHit = rig.Hit(wood);
        var steelHit = rig.Hit(steel);
        var limbCollider = limb.GetComponent<Collider>()!;

        // One round mixes gun and melee marks, a flesh burst, both kinds of tracer, a trail and a
        // blast. The three frames at the end let time pass, so effects age and expire between
        // rounds.
        void Round()
        {
            rig.Fx.BulletMarks(woodHit, meleeAttack: false);
            rig.Fx.BulletMarks(steelHit, meleeAttack: true);
            rig.Fx.ImpactEffects(limbCollider, limb.Transform.Position, false, false, Vector3.UnitZ);
            rig.Fx.BulletTracers(-Vector3.UnitZ, Vector3.Zero, 2f, 0.4f, isPlayer: true);
            rig.Fx.BulletTracers(Vector3.UnitZ, new Vector3(0f, 1f, -20f), 1f, 0.3f, isPlayer: false);
            var trail = rig.Pool.Spawn(rig.Fx.enemyTrailPoolIndex, Vector3.Zero, Quaternion.Identity);
            rig.Fx.EnemyBulletTrails(trail, new Vector3(0f, 1f, -20f), Vector3.Zero, 0.3f, 0.04f, 0.02f);
            Detonation.ShowBlast(rig.World, new Vector3(0f, 0f, -10f));
            rig.World.Step(3);
        }

        // Past every pool's first lap, so marks and trails are being taken back, not made.
        for (int i = 0; i < 200; i++) Round();
        // This counter covers the current thread only, so tests running in parallel on other
        // threads do not add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
