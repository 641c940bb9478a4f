/*
 * Builds the game's placeable devices in code: a factory method returns a Template made of a name
 * and a callback that fills an empty root object. The callback puts gameplay components and the
 * collider on the root, while the visible pieces hang below it as children, mostly made by Part
 * and lit by Glow. Values given to a factory, such as a weapon index or a landing point, are
 * captured by its callback and copied into the components there. Where a component needs another
 * object's transform or collider, that object has to be created first. Materials come from the
 * shared DeviceLooks, so a colour changed there shows on the devices using it.
 */
using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content.Audio;
using Strikepoint.Game.Encounters;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Content.Devices;

/// <summary>
/// The level devices as object templates, placed by level files and scene builders alike: weapon and ammunition
/// pickups, hearts, breakable crates, jump pads and tutorial task markers. Each template's origin is on the floor
/// it stands on; collecting volumes sit on the pickups' layer, where the player's collecting sphere finds them.
/// </summary>
public static class DeviceTemplates
{
    /// <summary>Edge of a pickup's collecting volume: brushing past counts.</summary>
    public const float PickupVolume = 1f;

    /// <summary>A weapon on a glowing plinth: collecting it puts weapon <paramref name="weaponIndex"/> into the next
    /// free slot (8: grenades, no slot).</summary>
    public static Template GunPickup(int weaponIndex) => new("Gun Pickup", root =>
    {
        var l = DeviceLooks.Shared;
        PickupVolumeOn(root);
        // The index goes to the component unchanged, also for grenades; further down it only
        // decides which model is shown.
        root.AddComponent<Game.Weapons.GunPickup>(g => g.weaponIndex = weaponIndex);
        Plinth(root, l);
        // The model is a child so that spinning it leaves the collecting volume, the plinth and
        // the light on the root where they are.
        var model = root.CreateChild("Model", new Vector3(0f, 0.75f, 0f));
        model.AddComponent<PickupSpin>();
        // The constant needs the qualified name, because in an expression plain GunPickup would
        // mean this method and not the component class.
        if (weaponIndex == Game.Weapons.GunPickup.AmmoOnlyIndex) GrenadeModel(model, l);
        else GunModel(model, l);
    });

    /// <summary>An ammunition box: a magazine for whatever weapon is in the player's hands.</summary>
    public static Template AmmoPack(int weaponNumber = Content.Weapons.WeaponSet.Pistol) => new("Ammo Pack", root =>
    {
        var l = DeviceLooks.Shared;
        PickupVolumeOn(root);
        root.AddComponent<AmmoPickupPack>(p =>
        {
            p.weaponNumber = weaponNumber;
            p.pickupSound = GameSounds.Get(GameSounds.Pickup);
            p.fullSound = GameSounds.Get(GameSounds.PickupFull);
        });
        var model = root.CreateChild("Model", new Vector3(0f, 0.35f, 0f));
        model.AddComponent<PickupSpin>(s => s.spinSpeed = 60f);
        Part(model, "Case", Mesh.Box, Vector3.Zero, new Vector3(0.5f, 0.3f, 0.3f), l.AmmoCase);
        Part(model, "Lid", Mesh.Box, new Vector3(0f, 0.165f, 0f), new Vector3(0.52f, 0.04f, 0.32f), l.Gunmetal);
        // The band is 1 cm larger than the case in width and depth, so it stands 5 mm proud on
        // each side. With equal sizes the two surfaces would coincide and flicker.
        Part(model, "Band", Mesh.Box, new Vector3(0f, 0.02f, 0f), new Vector3(0.51f, 0.06f, 0.31f), l.Accent);
        Part(model, "Handle", Mesh.Box, new Vector3(0f, 0.2f, 0f), new Vector3(0.16f, 0.03f, 0.04f), l.Polymer);
        for (int i = 0; i < 3; i++)
            Part(model, "Round " + i, Mesh.Cylinder, new Vector3(-0.1f + 0.1f * i, 0.24f, 0f), new Vector3(0.035f, 0.05f, 0.035f), l.Accent);
        // The light hangs on the root and not on the model, so it stays put while the box turns.
        Glow(root, new Vector3(0f, 0.6f, 0f), DeviceLooks.AccentColor, 0.6f, 2.2f);
    });

    /// <summary>A heart that heals <paramref name="healthToAdd"/> hit points.</summary>
    public static Template Heart(float healthToAdd = 25f) => new("Heart", root =>
    {
        var l = DeviceLooks.Shared;
        PickupVolumeOn(root);
        root.AddComponent<HeartAutoPickup>(h =>
        {
            h.healthToAdd = healthToAdd;
            h.pickupSound = GameSounds.Get(GameSounds.Heal);
            h.fullSound = GameSounds.Get(GameSounds.PickupFull);
        });
        var model = root.CreateChild("Model", new Vector3(0f, 0.8f, 0f));
        model.AddComponent<PickupSpin>(s => { s.spinSpeed = 120f; s.bobHeight = 0.1f; });
        // Two lobes over a point: a heart's outline from every side the spin shows.
        Part(model, "Lobe L", Mesh.Sphere, new Vector3(-0.11f, 0.08f, 0f), new Vector3(0.28f, 0.28f, 0.2f), l.HeartRed);
        Part(model, "Lobe R", Mesh.Sphere, new Vector3(0.11f, 0.08f, 0f), new Vector3(0.28f, 0.28f, 0.2f), l.HeartRed);
        // The box is turned 45 degrees about Z so that one corner points down. Half the diagonal
        // of 0.27 is about 0.19, which puts the tip near -0.25 and tucks the upper corner between
        // the two lobes.
        var point = Part(model, "Point", Mesh.Box, new Vector3(0f, -0.06f, 0f), new Vector3(0.27f, 0.27f, 0.18f), l.HeartRed);
        point.Transform.LocalRotation = MathEx.FromEuler(0f, 0f, 45f);
        Part(model, "Shine", Mesh.Sphere, new Vector3(-0.12f, 0.13f, -0.08f), new Vector3(0.07f, 0.07f, 0.05f), l.HeartCore);
        Glow(root, new Vector3(0f, 0.8f, 0f), new Color(1f, 0.25f, 0.25f), 0.8f, 2.5f);
        Part(root, "Ring", Mesh.Cylinder, new Vector3(0f, 0.01f, 0f), new Vector3(0.8f, 0.005f, 0.8f), l.HeartRed);
    });

    /// <summary>A wooden crate that shots break; it drops one of <paramref name="drops"/> with a
    /// <paramref name="spawnChance"/> percent chance.</summary>
    public static Template Crate(float hp = 30f, float spawnChance = 100f, params Template[] drops) => new("Crate", root =>
    {
        root.Layer = Layers.Default;
        var body = root.CreateChild("Body", new Vector3(0f, PropTemplates.CrateSize * 0.5f, 0f));
        PropTemplates.CrateLook(body);
        // Both the collider and the visible body are lifted by half the crate's size, which rests
        // their undersides on the floor. Change the two together, or shots will hit where no crate
        // is seen.
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(PropTemplates.CrateSize); c.Center = new Vector3(0f, PropTemplates.CrateSize * 0.5f, 0f); });
        // Drops appear 5 cm above the floor. The point is made before the component below, which
        // stores its transform.
        var spawn = root.CreateChild("Spawn Point", new Vector3(0f, 0.05f, 0f));
        root.AddComponent<CrateDestroyable>(c =>
        {
            c.hp = hp;
            c.spawnChance = spawnChance;
            c.spawnPoint_T = spawn.Transform;
            c.breakParticles = PropTemplates.CrateDebris;
            c.breakSound = GameSounds.Get(GameSounds.CrateBreak);
            // Calling Crate without drops passes an empty array, so the list gains nothing here.
            // An explicit null array would fail at this call.
            c.objToSpawn.AddRange(drops);
        });
    });

    /// <summary>A jump pad that flies the player to <paramref name="landing"/> (relative to the pad; the player's
    /// middle arrives there, so a landing on a floor is 0.9 m above it).</summary>
    public static Template JumpPad(Vector3 landing) => new("Jump Pad", root =>
    {
        var l = DeviceLooks.Shared;
        root.Layer = Layers.Default;
        // As a trigger the box detects the player without blocking the way. It reaches from the
        // floor to 0.6 m, since its centre is at half its height.
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.6f, 0.6f, 1.6f); c.Center = new Vector3(0f, 0.3f, 0f); c.IsTrigger = true; });
        Part(root, "Base", Mesh.Cylinder, new Vector3(0f, 0.06f, 0f), new Vector3(2f, 0.06f, 2f), l.PadSteel);
        Part(root, "Rubber", Mesh.Cylinder, new Vector3(0f, 0.13f, 0f), new Vector3(1.6f, 0.015f, 1.6f), l.PadRubber);
        Part(root, "Rim", Mesh.Cylinder, new Vector3(0f, 0.125f, 0f), new Vector3(1.75f, 0.012f, 1.75f), l.Accent);
        Part(root, "Core", Mesh.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(0.6f, 0.01f, 0.6f), l.Hint);
        // Chevrons on the pad point the way it throws.
        var flat = new Vector3(landing.X, 0f, landing.Z);
        // Only the horizontal direction counts. A landing along -Z gives 0 degrees and one along
        // +X gives -90. Within 1 cm of straight up there is no usable heading, so the yaw stays 0
        // instead of following rounding noise or the signs of zeros.
        float yaw = flat.LengthSquared() > 1e-4f ? MathF.Atan2(-flat.X, -flat.Z) * MathEx.Rad2Deg : 0f;
        var arrows = root.CreateChild("Chevrons", new Vector3(0f, 0.16f, 0f));
        arrows.Transform.LocalRotation = MathEx.FromEuler(0f, yaw, 0f);
        // Two rows, at Z 0.1 and -0.22, each made of a left and a right bar tilted 40 degrees in
        // opposite directions to form a V.
        for (int i = 0; i < 2; i++)
        {
            Part(arrows, "Chevron L" + i, Mesh.Box, new Vector3(-0.14f, 0f, 0.1f - i * 0.32f), new Vector3(0.34f, 0.012f, 0.07f), l.Accent).Transform.LocalRotation = MathEx.FromEuler(0f, -40f, 0f);
            Part(arrows, "Chevron R" + i, Mesh.Box, new Vector3(0.14f, 0f, 0.1f - i * 0.32f), new Vector3(0.34f, 0.012f, 0.07f), l.Accent).Transform.LocalRotation = MathEx.FromEuler(0f, 40f, 0f);
        }
        // This child is both the visible marker and the transform the jump aims at, so it can't be
        // dropped as decoration. As a child of the pad it also turns with it: rotating a placed
        // pad swings its landing point round too.
        var target = root.CreateChild("Landing", landing);
        target.Transform.LocalScale = new Vector3(0.3f);
        target.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Sphere; r.SharedMaterial = l.Hint; });
        var fx = root.CreateChild("Updraft", new Vector3(0f, 0.2f, 0f));
        fx.AddComponent<ParticleEmitter>(p =>
        {
            p.Rate = 14f;
            p.LifetimeMin = 0.5f;
            p.LifetimeMax = 0.9f;
            p.SpeedMin = 1.5f;
            p.SpeedMax = 2.6f;
            p.SizeMin = 0.05f;
            p.SizeMax = 0.1f;
            p.EndSizeScale = 0.2f;
            p.SpreadAngle = 12f;
            p.EmitAxis = Vector3.UnitY;
            p.ShapeRadius = 0.55f;
            p.StartColor = new Color(1f, 0.8f, 0.35f, 0.8f);
            // The end colour has zero alpha, so particles fade out instead of popping away at the
            // end of their life.
            p.EndColor = new Color(1f, 0.6f, 0.2f, 0f);
        });
        Glow(root, new Vector3(0f, 0.5f, 0f), DeviceLooks.AccentColor, 0.9f, 3f);
        // Added last because it takes the transforms of the landing marker and the chevrons made
        // above. Note that particlesTransform receives the chevrons, not the Updraft emitter.
        root.AddComponent<Encounters.JumpPad>(j =>
        {
            j.target = target.Transform;
            j.particlesTransform = arrows.Transform;
            j.launchSound = GameSounds.Get(GameSounds.JumpPadLaunch);
        });
    });

    /// <summary>A tutorial task: a ring and a soft column of light over a volume of <paramref name="size"/> (its
    /// base on the floor) that completes the task when the player walks in, with the hint it shows.</summary>
    public static Template Task(int index, string title, string text, Vector3 size) => new("Task " + index, root =>
    {
        var l = DeviceLooks.Shared;
        root.Layer = Layers.Default;
        // The collider is kept in a variable because MissionTrigger needs a reference to this same
        // one. Its centre is at half of size.Y, so a volume 2 m high spans 0 to 2 m above the
        // floor.
        var col = root.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = new Vector3(0f, size.Y * 0.5f, 0f); c.IsTrigger = true; });
        root.AddComponent<MissionTrigger>(m => { m.triggerNumber = index; m.col = col; });
        root.AddComponent<TutorialHint>(h => { h.title = title; h.text = text; });
        // The shorter side sets the width of the markings, so they don't spill over a narrow
        // volume. For a size of 3 by 2 on the floor, r is 2 and the ring, inner disc and beam are
        // scaled to 1.8, 1.6 and 1.4.
        float r = MathF.Min(size.X, size.Z);
        Part(root, "Ring", Mesh.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(r * 0.9f, 0.01f, r * 0.9f), l.Hint);
        // A dark disc laid 5 mm higher hides the middle of the glowing one, leaving only a thin
        // hoop visible. At the same height the two tops would flicker.
        Part(root, "Ring Inner", Mesh.Cylinder, new Vector3(0f, 0.025f, 0f), new Vector3(r * 0.8f, 0.01f, r * 0.8f), l.PadRubber);
        // The beam's height is fixed and doesn't follow size.Y, so a taller or lower volume looks
        // the same from afar.
        var beam = Part(root, "Beam", Mesh.Cylinder, new Vector3(0f, 2f, 0f), new Vector3(r * 0.7f, 2f, r * 0.7f), l.Beam);
        // A column of light must not throw a shadow like a solid pillar.
        beam.CastShadows = false;
        Glow(root, new Vector3(0f, 1.2f, 0f), DeviceLooks.AccentColor, 0.9f, 4f);
    });

    /// <summary>A round practice target on a post, facing +Z; one hit knocks it to pieces.</summary>
    public static Template Target() => new("Target", root =>
    {
        var l = DeviceLooks.Shared;
        root.Layer = Layers.Props;
        // The origin here is the centre of the board, not the floor, so a target has to be placed
        // at the height of its face. The collider covers the board alone; the post takes no hits.
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.8f, 0.8f, 0.12f); c.Center = Vector3.Zero; });
        root.AddComponent<Framework.BreakableObject>(b =>
        {
            b.hitPoints = 1f;
            b.brokenTemplate = PropTemplates.CrateDebris;
            b.breakSound = GameSounds.Get(GameSounds.ImpactWood);
        });
        var face = root.CreateChild("Face");
        // Cylinders stand along Y, so a quarter turn about X lays the discs flat against Z. Inside
        // this child, a larger Y therefore means further towards the shooter.
        face.Transform.LocalRotation = MathEx.FromEuler(90f, 0f, 0f);
        Part(face, "Board", Mesh.Cylinder, Vector3.Zero, new Vector3(0.8f, 0.04f, 0.8f), l.TargetWhite);
        // Each following disc is smaller and 5 mm further out than the one before, which leaves
        // the alternating red and white rings showing. Keep that order when adding a ring, or a
        // larger disc will cover it.
        Part(face, "Ring", Mesh.Cylinder, new Vector3(0f, 0.045f, 0f), new Vector3(0.56f, 0.01f, 0.56f), l.HeartRed);
        Part(face, "Inner", Mesh.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(0.36f, 0.01f, 0.36f), l.TargetWhite);
        Part(face, "Bull", Mesh.Cylinder, new Vector3(0f, 0.055f, 0f), new Vector3(0.14f, 0.01f, 0.14f), l.HeartRed);
        // The post is 1.1 m long around -0.9, so it runs from 0.35 m to 1.45 m below the origin. A
        // target placed 1.45 m above the ground has its post just touching it.
        Part(root, "Post", Mesh.Box, new Vector3(0f, -0.9f, 0.08f), new Vector3(0.08f, 1.1f, 0.08f), l.Gunmetal);
    });

    // ---- parts ----

    static void PickupVolumeOn(SceneObject root)
    {
        root.Layer = Layers.Pickups;
        root.AddComponent<BoxCollider>(c =>
        {
            // The height of 1.2 and the centre at 0.6 belong together: they start the volume at
            // the floor. Changing one alone would sink it or leave it floating.
            c.Size = new Vector3(PickupVolume, 1.2f, PickupVolume);
            c.Center = new Vector3(0f, 0.6f, 0f);
            c.IsTrigger = true;
        });
    }

    /// <summary>
    /// Brings its own light, which is why GunPickup doesn't call Glow itself as the other pickups
    /// do.
    /// </summary>
    static void Plinth(SceneObject root, DeviceLooks l)
    {
        Part(root, "Plinth", Mesh.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(0.9f, 0.05f, 0.9f), l.Gunmetal);
        Part(root, "Plinth Rim", Mesh.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(0.95f, 0.01f, 0.95f), l.Accent);
        Glow(root, new Vector3(0f, 0.8f, 0f), DeviceLooks.AccentColor, 0.7f, 2.5f);
    }

    /// <summary>
    /// Shapes the given object itself and adds the pieces below it, with the barrel towards -X and
    /// the stock towards +X.
    /// </summary>
    static void GunModel(SceneObject m, DeviceLooks l)
    {
        // A carbine about 1.1 m long (larger than life, so it reads from across a room), tilted a little so its
        // outline shows the grip and the magazine.
        m.Transform.LocalRotation = MathEx.FromEuler(0f, 0f, 8f);
        // The scale stretches the children's offsets as well as their sizes, so the pieces keep
        // fitting together: the barrel's offset of -0.32 becomes about -0.45.
        m.Transform.LocalScale = new Vector3(1.4f);
        Part(m, "Receiver", Mesh.Box, new Vector3(0f, 0f, 0f), new Vector3(0.38f, 0.09f, 0.06f), l.Gunmetal);
        Part(m, "Barrel", Mesh.Box, new Vector3(-0.32f, 0.015f, 0f), new Vector3(0.28f, 0.03f, 0.03f), l.Gunmetal);
        Part(m, "Handguard", Mesh.Box, new Vector3(-0.22f, 0f, 0f), new Vector3(0.16f, 0.07f, 0.07f), l.Polymer);
        Part(m, "Stock", Mesh.Box, new Vector3(0.3f, -0.02f, 0f), new Vector3(0.22f, 0.08f, 0.045f), l.Polymer);
        Part(m, "Grip", Mesh.Box, new Vector3(0.1f, -0.09f, 0f), new Vector3(0.045f, 0.12f, 0.04f), l.Polymer).Transform.LocalRotation = MathEx.FromEuler(0f, 0f, -15f);
        Part(m, "Magazine", Mesh.Box, new Vector3(-0.05f, -0.11f, 0f), new Vector3(0.05f, 0.15f, 0.035f), l.Accent);
        Part(m, "Sight", Mesh.Box, new Vector3(0.02f, 0.06f, 0f), new Vector3(0.1f, 0.03f, 0.03f), l.Gunmetal);
    }

    static void GrenadeModel(SceneObject m, DeviceLooks l)
    {
        for (int i = 0; i < 3; i++)
        {
            // Spaced 0.14 apart along X. The lowest bit of i is set only for the middle one, which
            // moves it 0.06 along Z and breaks up the row.
            var g = m.CreateChild("Grenade " + i, new Vector3(-0.14f + 0.14f * i, 0f, (i & 1) * 0.06f));
            Part(g, "Body", Mesh.Sphere, Vector3.Zero, new Vector3(0.11f, 0.14f, 0.11f), l.AmmoCase);
            Part(g, "Fuse", Mesh.Cylinder, new Vector3(0f, 0.085f, 0f), new Vector3(0.04f, 0.02f, 0.04f), l.Gunmetal);
            Part(g, "Lever", Mesh.Box, new Vector3(0.03f, 0.06f, 0f), new Vector3(0.015f, 0.08f, 0.02f), l.Accent);
        }
    }

    /// <summary>
    /// Position and scale are local to the parent. The renderer is returned so that callers can
    /// still turn the piece or switch off its shadow. The material is shared and not made per
    /// piece, so changing it through one device changes the others that use it.
    /// </summary>
    static MeshRenderer Part(SceneObject parent, string name, Mesh mesh, Vector3 at, Vector3 scale, Material material)
    {
        var o = parent.CreateChild(name, at);
        o.Transform.LocalScale = scale;
        return o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; });
    }

    /// <summary>
    /// Intensity comes before range, and both are plain floats, so swapping them compiles without a
    /// warning.
    /// </summary>
    static void Glow(SceneObject root, Vector3 at, Color color, float intensity, float range)
    {
        var o = root.CreateChild("Glow", at);
        o.AddComponent<Light>(li => { li.Type = LightType.Point; li.Color = color; li.Intensity = intensity; li.Range = range; });
    }
}
