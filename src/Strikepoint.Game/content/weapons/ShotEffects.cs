using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Content.Weapons;

/// <summary>
/// The player's shot effects as content: bullet and melee marks for each surface in the object pool, the impact
/// bursts (dust, sparks, wood chips, glass), the flesh burst, the player's and the enemies' tracers, under-water
/// bubbles, pooled trails and the explosion, all wired into one <see cref="WeaponEffects"/> on the weapon root.
/// </summary>
public static class ShotEffects
{
    /// <summary>Copies of each mark kind alive at once; the oldest is taken over after that.</summary>
    public const int MarksPerKind = 24;
    /// <summary>Trails alive at once (a firefight of several enemies).</summary>
    public const int Trails = 24;

    enum MarkLook { Dirt, Stone, Metal, Wood, Glass, SlashDirt, SlashMetal, SlashWood }

    static readonly Lazy<Texture[]> markTextures = new(PaintMarks);
    static readonly Lazy<Texture> puff = new(() => Texture.SoftDisc(32, "ImpactPuff"));

    /// <summary>The pool indices of the mark and trail templates <see cref="Register"/> added.</summary>
    public readonly record struct PoolSlots(int dirt, int stone, int metal, int wood, int glass, int dirtSlash, int metalSlash, int woodSlash, int trail);

    /// <summary>Adds the effects to <paramref name="weaponRoot"/> and their mark and trail templates to
    /// <paramref name="pool"/> (before the pool is created).</summary>
    public static WeaponEffects Attach(World world, SceneObject weaponRoot, ObjectPool pool) => Attach(world, weaponRoot, Register(pool));

    /// <summary>Adds the mark and trail templates to <paramref name="pool"/>'s entries (before it is created).</summary>
    public static PoolSlots Register(ObjectPool pool)
    {
        int Mark(MarkLook look, float width, float length)
        {
            pool.entries.Add(new PoolEntry(MarkTemplate(look, width, length), MarksPerKind, grow: false));
            return pool.entries.Count - 1;
        }
        int dirt = Mark(MarkLook.Dirt, 0.12f, 0.12f);
        int stone = Mark(MarkLook.Stone, 0.11f, 0.11f);
        int metal = Mark(MarkLook.Metal, 0.085f, 0.085f);
        int wood = Mark(MarkLook.Wood, 0.12f, 0.12f);
        int glass = Mark(MarkLook.Glass, 0.22f, 0.22f);
        int dirtSlash = Mark(MarkLook.SlashDirt, 0.06f, 0.28f);
        int metalSlash = Mark(MarkLook.SlashMetal, 0.04f, 0.26f);
        int woodSlash = Mark(MarkLook.SlashWood, 0.055f, 0.28f);
        int trail = pool.entries.Count;
        pool.entries.Add(new PoolEntry(TrailTemplate(), Trails, grow: false));
        return new PoolSlots(dirt, stone, metal, wood, glass, dirtSlash, metalSlash, woodSlash, trail);
    }

    /// <summary>Adds the effects to <paramref name="weaponRoot"/>, using the pool templates of <paramref name="slots"/>.</summary>
    public static WeaponEffects Attach(World world, SceneObject weaponRoot, PoolSlots slots)
    {
        var holder = world.CreateObject("Shot Effects");
        return weaponRoot.AddComponent<WeaponEffects>(fx =>
        {
            fx.dirtMarksID = [slots.dirt];
            fx.stoneMarksID = [slots.stone];
            fx.metalMarksID = [slots.metal];
            fx.woodMarksID = [slots.wood];
            fx.glassMarksID = [slots.glass];
            fx.dirtMarksMeleeID = [slots.dirtSlash];
            fx.metalMarksMeleeID = [slots.metalSlash];
            fx.woodMarksMeleeID = [slots.woodSlash];
            fx.playerTrailPoolIndex = slots.trail;
            fx.enemyTrailPoolIndex = slots.trail;
            fx.dustBurst = Burst(holder, "Dust Burst", e =>
            {
                e.StartColor = new Color(0.55f, 0.5f, 0.43f, 0.6f);
                e.EndColor = new Color(0.62f, 0.58f, 0.52f, 0f);
                e.SpeedMin = 0.5f; e.SpeedMax = 1.8f;
                e.LifetimeMin = 0.35f; e.LifetimeMax = 0.7f;
                e.SizeMin = 0.04f; e.SizeMax = 0.08f; e.EndSizeScale = 2.2f;
                e.Drag = 3f; e.Gravity = 0.05f; e.SpreadAngle = 40f;
            });
            fx.sparkBurst = Burst(holder, "Spark Burst", e =>
            {
                e.Additive = true;
                e.StartColor = new Color(1f, 0.85f, 0.45f, 1f);
                e.EndColor = new Color(1f, 0.35f, 0.05f, 0f);
                e.SpeedMin = 1.5f; e.SpeedMax = 3.5f;
                e.LifetimeMin = 0.1f; e.LifetimeMax = 0.22f;
                e.SizeMin = 0.012f; e.SizeMax = 0.02f;
                e.Gravity = 1f; e.SpreadAngle = 70f; e.VelocityStretch = 0.02f;
            });
            fx.chipBurst = Burst(holder, "Chip Burst", e =>
            {
                e.StartColor = new Color(0.5f, 0.34f, 0.18f, 1f);
                e.EndColor = new Color(0.42f, 0.3f, 0.17f, 0f);
                e.SpeedMin = 1.5f; e.SpeedMax = 3.5f;
                e.LifetimeMin = 0.35f; e.LifetimeMax = 0.6f;
                e.SizeMin = 0.02f; e.SizeMax = 0.04f;
                e.Gravity = 1.2f; e.SpreadAngle = 45f;
            });
            fx.shardBurst = Burst(holder, "Glass Burst", e =>
            {
                e.Additive = true;
                e.StartColor = new Color(0.75f, 0.88f, 1f, 0.9f);
                e.EndColor = new Color(0.6f, 0.75f, 0.9f, 0f);
                e.SpeedMin = 1.5f; e.SpeedMax = 3.5f;
                e.LifetimeMin = 0.3f; e.LifetimeMax = 0.55f;
                e.SizeMin = 0.015f; e.SizeMax = 0.03f;
                e.Gravity = 1.2f; e.SpreadAngle = 50f;
            });
            var flesh = holder.CreateChild("Flesh Impact");
            Emitter(flesh, e =>
            {
                e.BurstCount = 12;
                e.EmitAxis = Vector3.UnitY;
                e.StartColor = new Color(0.55f, 0.04f, 0.03f, 0.95f);
                e.EndColor = new Color(0.35f, 0.02f, 0.02f, 0f);
                e.SpeedMin = 0.8f; e.SpeedMax = 2.6f;
                e.LifetimeMin = 0.25f; e.LifetimeMax = 0.5f;
                e.SizeMin = 0.04f; e.SizeMax = 0.1f; e.EndSizeScale = 1.8f;
                e.Gravity = 0.8f; e.SpreadAngle = 50f;
            });
            fx.fleshImpact = flesh;
            fx.playerTracerParticles = Emitter(holder.CreateChild("Player Tracer"), e =>
            {
                e.BurstCount = 1;
                e.Additive = true;
                e.StartColor = new Color(1f, 0.92f, 0.7f, 0.9f);
                e.EndColor = new Color(1f, 0.8f, 0.5f, 0.5f);
                e.SpeedMin = e.SpeedMax = 160f;
                e.LifetimeMin = e.LifetimeMax = 0.08f;
                e.SizeMin = e.SizeMax = 0.03f;
                e.SpreadAngle = 0f; e.VelocityStretch = 0.02f;
            });
            fx.npcTracerParticles = Emitter(holder.CreateChild("Enemy Tracer"), e =>
            {
                e.BurstCount = 1;
                e.Additive = true;
                e.StartColor = new Color(1f, 0.55f, 0.2f, 1f);
                e.EndColor = new Color(1f, 0.4f, 0.12f, 0.6f);
                e.SpeedMin = e.SpeedMax = 110f;
                e.LifetimeMin = e.LifetimeMax = 0.3f;
                e.SizeMin = e.SizeMax = 0.05f;
                e.SpreadAngle = 0f; e.VelocityStretch = 0.03f;
            });
            fx.bubbleParticles = Emitter(holder.CreateChild("Bubbles"), e =>
            {
                e.BurstCount = 7;
                e.StartColor = new Color(0.8f, 0.92f, 1f, 0.6f);
                e.EndColor = new Color(0.8f, 0.92f, 1f, 0f);
                e.SpeedMin = 0.5f; e.SpeedMax = 1.6f;
                e.LifetimeMin = 0.6f; e.LifetimeMax = 1.1f;
                e.SizeMin = 0.015f; e.SizeMax = 0.04f;
                e.Gravity = -0.25f; e.Drag = 2f; e.SpreadAngle = 20f; e.ShapeRadius = 0.05f;
            });
            fx.explosion = ExplosionEffects.BuildBlast(world, "Explosion", holder.Transform).Object;
        });
    }

    /// <summary>A plain gun mark (the dirt one), for ranges and tests that want marks without the whole set.</summary>
    public static Template BulletMark() => MarkTemplate(MarkLook.Dirt, 0.12f, 0.12f);

    static ParticleEmitter Burst(SceneObject holder, string name, Action<ParticleEmitter> look) => Emitter(holder.CreateChild(name), e =>
    {
        // Sent by the effects with Emit at each hit, so old bursts keep flying when the next hit comes.
        e.MaxParticles = 96;
        e.EmitAxis = Vector3.UnitY;
        look(e);
    });

    static ParticleEmitter Emitter(SceneObject o, Action<ParticleEmitter> look) => o.AddComponent<ParticleEmitter>(e =>
    {
        e.PlayOnEnable = false;
        e.Loop = false;
        e.Duration = 0.02f;
        e.Rate = 0f;
        e.MaxParticles = 32;
        e.Texture = puff.Value;
        look(e);
    });

    /// <summary>A pooled mark laid out as the effects expect: the first child carries the fader and faces along
    /// its up axis; the quad under it lies flat in that child's plane.</summary>
    static Template MarkTemplate(MarkLook look, float width, float length)
    {
        var material = new Material("Mark " + look, Color.White, BlendMode.Transparent) { MainTexture = markTextures.Value[(int)look] };
        return new Template("Bullet Mark " + look, root =>
        {
            // The mark's own scale stays at one, so the effects' quarter more or less of it is a quarter of the
            // mark; the picture's size is the quad's.
            var d = root.CreateChild("Mark");
            var quad = d.CreateChild("Decal");
            // The quad faces +Z; laid back by a quarter turn it faces the mark's up, the surface normal.
            quad.Transform.LocalRotation = MathEx.FromEuler(-90f, 0f, 0f);
            quad.Transform.LocalScale = new Vector3(width, length, 1f);
            quad.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = Mesh.Quad;
                r.SharedMaterial = material;
                r.CastShadows = false;
            });
            d.AddComponent<DecalFader>(f => { f.lifeTime = 15f; f.fadeTime = 2f; });
        });
    }

    /// <summary>A pooled trail: a thin ribbon with its own fade stepper.</summary>
    static Template TrailTemplate() => new("Bullet Trail", root =>
    {
        root.AddComponent<LineRenderer>(l =>
        {
            l.StartWidth = 0.02f;
            l.EndWidth = 0.02f;
            l.StartColor = Color.White;
            l.EndColor = Color.White;
        });
        root.AddComponent<TrailFade>();
    });

    // ---- mark pictures ----

    static Texture[] PaintMarks()
    {
        // Its own seeded source: marks look the same every run and take nothing from gameplay's rolls.
        var random = new GameRandom(0x5EED_AA01UL);
        return
        [
            Hole("Mark Dirt", new Color(0.16f, 0.12f, 0.08f), new Color(0.3f, 0.24f, 0.17f), 0, random),
            Hole("Mark Stone", new Color(0.12f, 0.12f, 0.12f), new Color(0.55f, 0.54f, 0.52f), 5, random),
            Hole("Mark Metal", new Color(0.08f, 0.08f, 0.09f), new Color(0.52f, 0.51f, 0.49f), 0, random),
            Hole("Mark Wood", new Color(0.12f, 0.07f, 0.03f), new Color(0.72f, 0.56f, 0.34f), 7, random),
            Crack("Mark Glass", random),
            Slash("Mark Slash Dirt", new Color(0.2f, 0.16f, 0.12f)),
            Slash("Mark Slash Metal", new Color(0.82f, 0.82f, 0.8f)),
            Slash("Mark Slash Wood", new Color(0.78f, 0.62f, 0.4f)),
        ];
    }

    /// <summary>A dark hole, a rim of the surface's broken colour, and splinters or chips around it.</summary>
    static Texture Hole(string name, Color core, Color rim, int rays, GameRandom random)
    {
        const int size = 32;
        var t = new Texture(size, size, name) { Repeat = false };
        Span<float> rayAngles = stackalloc float[8];
        Span<float> rayLengths = stackalloc float[8];
        for (int i = 0; i < rays; i++)
        {
            rayAngles[i] = random.Range(0f, MathF.Tau);
            rayLengths[i] = random.Range(0.6f, 0.95f);
        }
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                var c = new Color(0f, 0f, 0f, 0f);
                if (d < 0.28f) c = core.WithAlpha(1f);
                else if (d < 0.5f) c = Color.Lerp(core, rim, (d - 0.28f) / 0.22f).WithAlpha(0.95f - (d - 0.28f) * 1.5f);
                else if (d < 0.75f && rays == 0) c = rim.WithAlpha(MathF.Max(0f, 0.45f - (d - 0.5f) * 1.8f));
                float angle = MathF.Atan2(dy, dx);
                for (int i = 0; i < rays; i++)
                {
                    float off = MathF.Abs(MathEx.DeltaAngle(angle * MathEx.Rad2Deg, rayAngles[i] * MathEx.Rad2Deg));
                    float width = 14f * (1f - d / rayLengths[i]);
                    if (d >= 0.28f && d < rayLengths[i] && off < width) c = Color.Lerp(rim, core, 0.35f).WithAlpha(0.9f);
                }
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A star of cracks round a pale pit.</summary>
    static Texture Crack(string name, GameRandom random)
    {
        const int size = 64;
        var t = new Texture(size, size, name) { Repeat = false };
        Span<float> rays = stackalloc float[9];
        for (int i = 0; i < rays.Length; i++) rays[i] = (i + random.Range(-0.3f, 0.3f)) * 360f / rays.Length;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float angle = MathF.Atan2(dy, dx) * MathEx.Rad2Deg;
                float a = d < 0.1f ? 0.9f : 0f;
                for (int i = 0; i < rays.Length && d < 0.95f; i++)
                    if (MathF.Abs(MathEx.DeltaAngle(angle, rays[i])) * d < 1.6f) a = MathF.Max(a, 0.8f * (1f - d));
                // Two rings where the pane gave way around the hole.
                if (MathF.Abs(d - 0.3f) < 0.025f || MathF.Abs(d - 0.55f) < 0.02f) a = MathF.Max(a, 0.45f);
                t.SetPixel(x, y, new Color(0.9f, 0.95f, 1f, a));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A gouge along the mark's length, widest in the middle.</summary>
    static Texture Slash(string name, Color color)
    {
        const int size = 32;
        var t = new Texture(size, size, name) { Repeat = false };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float half = 0.75f * (1f - v * v);
                float a = MathF.Abs(u) < half ? 0.85f * (1f - MathF.Abs(u) / MathF.Max(half, 1e-3f)) : 0f;
                t.SetPixel(x, y, color.WithAlpha(a));
            }
        }
        t.Apply();
        return t;
    }
}
