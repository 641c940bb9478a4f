/*
 * Strikes an armour plate hung on an NPC and checks what becomes of the blow: how much reaches the
 * owner, when the plate breaks and how its colour flashes. The constructor places the owner; a
 * test then builds its plate with Plate, calls f.Start() and only after that strikes through Hit.
 * Breaking and flashing need the world to be stepped before they can be read, while the owner's
 * hit points can be read straight after the hit.
 */
using System.Numerics;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Tests.Enemies;

/// <summary>
/// The fixture points the static SaveSystem at its own store. xUnit runs the classes of one
/// collection one after another, so no other class in it can swap the store during a test.
/// </summary>
[Collection("SaveSystem")]
public sealed class CustomEnemyDamageTests : IDisposable
{
    static readonly Color Rest = new(0.1f, 0.1f, 0.1f), Peak = new(1f, 0.4f, 0f);
    readonly EnemyFixture f = new();
    readonly CharacterDamage owner;

    public CustomEnemyDamageTests()
    {
        owner = f.Bare("Owner", Factions.Enemy, new Vector3(0f, 0f, -4f), setup: d => d.hitPoints = 100f);
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Shared by reference with the plate's renderer, so the flash test can check that this one
    /// keeps its resting colour.
    /// </summary>
    readonly Material steel = new("Steel", Color.Gray) { EmissionColor = Rest };

    /// <summary>A plate in front of the owner's chest, on the armour layer, with its own lit material.</summary>
    CustomEnemyDamage Plate(Action<CustomEnemyDamage> setup)
    {
        var plate = owner.Object.CreateChild("Plate", new Vector3(0f, 1.3f, 0.3f));
        plate.Layer = Layers.Armour;
        plate.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.5f, 0.4f, 0.1f));
        plate.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = steel; });
        return plate.AddComponent<CustomEnemyDamage>(p =>
        {
            p.character_ref = owner;
            p.damageColor = Peak;
            setup(p);
        });
    }

    void Hit(CustomEnemyDamage part, float damage) => part.ApplyDamage(damage, -Vector3.UnitZ, EnemyFixture.PlayerAt, f.Player.Transform, true, false);

    /// <summary>
    /// With damageAug 2 a hit of 10 becomes 20. A Normal part passes that on and leaves the owner
    /// 80; Boss and Epic parts still log 20 but leave the owner at 100.
    /// </summary>
    [Theory]
    [InlineData(CustomEnemyEnum.Normal, 20f)]
    [InlineData(CustomEnemyEnum.Boss, 0f)]
    [InlineData(CustomEnemyEnum.Epic, 0f)]
    public void A_hit_is_scaled_logged_and_passed_on_only_by_an_ordinary_enemys_part(CustomEnemyEnum kind, float taken)
    {
        var part = Plate(p => { p.enemyType = kind; p.damageAug = 2f; });
        f.Start();
        Hit(part, 10f);
        Assert.Equal(100f - taken, owner.hitPoints);
        // The spelling has to match the logged text exactly, because Logged does an ordinal
        // search.
        Assert.True(f.Logged("Body amror damage is 20"));
    }

    /// <summary>
    /// Hits are 10 each and a breaksOnHit of 0 means the part survives both. 20 ends at exactly 0
    /// and 15 at -5, so both break on the second hit; 20.5 still has 0.5 left.
    /// </summary>
    [Theory]
    [InlineData(CustomEnemyEnum.Normal, 20f, 2)]
    [InlineData(CustomEnemyEnum.Normal, 15f, 2)]
    [InlineData(CustomEnemyEnum.Boss, 20f, 2)]
    [InlineData(CustomEnemyEnum.Normal, 20.5f, 0)]
    public void A_destructible_part_breaks_when_its_own_hit_points_reach_0_and_takes_its_collider_with_it(CustomEnemyEnum kind, float partHp, int breaksOnHit)
    {
        var sound = new AudioClip("Crack", new float[64], 8000);
        var effect = new Template("Shards", o => o.AddComponent<AudioSource>());
        var part = Plate(p =>
        {
            p.enemyType = kind;
            p.isDestructible = true;
            p.destructiblePartHp = partHp;
            p.destroyParticles = effect;
            p.destroySfx = sound;
        });
        f.Start();
        var eye = EnemyFixture.PlayerAt + new Vector3(0f, 1.3f, 0f);
        // The ray starts at the plate's height, 1.3, and sees only the armour layer, so the owner
        // itself cannot block it.
        bool Blocks() => f.World.Physics.Raycast(eye, -Vector3.UnitZ, 20f, Layers.Mask(Layers.Armour), out _);
        Assert.True(Blocks());

        for (int hit = 1; hit <= 2; hit++)
        {
            Hit(part, 10f);
            f.World.Step(1);
            f.World.Physics.SyncTransforms();
            // For a part that never breaks, hit >= 0 is true on both passes, so the second
            // condition is what makes the expected value false.
            Assert.Equal(hit >= breaksOnHit && breaksOnHit > 0, part.Object.IsRemoved);
        }
        Assert.Equal(kind == CustomEnemyEnum.Normal ? 80f : 100f, owner.hitPoints);
        var shards = f.World.Find("Shards");
        if (breaksOnHit == 0)
        {
            Assert.True(Blocks());
            Assert.Null(shards);
            return;
        }
        Assert.False(Blocks());
        var source = shards!.GetComponent<AudioSource>()!;
        Assert.Same(sound, source.Clip);
        // The effects volume the fixture sets on Data.
        Assert.Equal(0.6f, source.Volume);
        // A later hit on what is left (the same frame as the break) spawns no second effect.
        Hit(part, 10f);
        f.World.RunFor(5.1f);
        Assert.Null(f.World.Find("Shards"));
    }

    [Fact]
    public void Two_hits_flash_over_each_other_and_the_colour_settles_back_when_the_later_flash_ends()
    {
        var part = Plate(_ => { });
        f.Start();
        var material = part.Object.GetComponent<MeshRenderer>()!.Material;
        float start = f.World.Clock.Time;
        // Only moves forward, so calls must come in order of time. The small tolerance keeps float
        // rounding in the clock from adding an extra step.
        Color At(float t)
        {
            while (f.World.Clock.Time < start + t - 1e-4f) f.World.Step(1);
            return material.EmissionColor;
        }
        // Compares red and green only; blue differs by just 0.1 between the two colours.
        static void Near(Color want, Color got) => Assert.True(MathF.Abs(want.R - got.R) < 0.02f && MathF.Abs(want.G - got.G) < 0.02f, $"{want} vs {got}");

        Hit(part, 1f);
        // Each step counts the frame it runs in, so the colour runs a frame ahead of the clock.
        float frame = f.World.Clock.DeltaTime;
        var rising = At(0.125f);
        // The rise takes 0.25 s, so 0.125 s in, the colour is halfway plus one frame's share.
        Near(Color.Lerp(Rest, Peak, (f.World.Clock.Time - start + frame) / 0.25f), rising);
        Near(Peak, At(0.3f));
        float second = f.World.Clock.Time;
        Hit(part, 1f);
        // The first flash is on its way back; the second, started later, writes last and holds the peak.
        Near(Peak, At(0.6f));
        // The first has ended; the second is on its way back.
        var falling = At(1.175f);
        Near(Color.Lerp(Peak, Rest, (f.World.Clock.Time - second - 0.5f + frame) / 0.25f), falling);
        Near(Rest, At(1.35f));
        At(1.6f);
        Near(Rest, material.EmissionColor);
        // The second hit landed while the plate showed Peak, so this also proves the resting
        // colour was not taken again from a plate in mid-flash.
        Assert.Equal(Rest, part.startingColor);
        // Only this plate's own copy flashed.
        Assert.NotSame(steel, material);
        Assert.Equal(Rest, steel.EmissionColor);
    }
}
