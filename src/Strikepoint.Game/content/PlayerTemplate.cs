using System.Numerics;
using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content.Animation;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Content;

/// <summary>
/// The player as every level places it. The shape is the one game components rely on:
/// <code>
/// Player        tag "Player", layer Player: PlayerInput, PlayerWalker (+ capsule mover), PlayerState, VisibleBody,
///               PlayerJumpPad (flies the player along a jump pad's arc, raising and lowering "core")
///  ├─ BlockMagnet   sphere trigger, the collecting collider
///  ├─ core         the part a jump pad's arc lifts
///  │   ├─ Head      MouseLook; its local position is set by the walker (stance height, lean, bob)
///  │   │   ├─ LeanObject    sphere collider: the point NPCs aim at while the player leans
///  │   │   └─ Main Camera   Camera, CameraController, ClipPlayer (camera clips), AudioListener, UnderWaterView
///  │   │       └─ Weapons   PlayerWeapons, WeaponAiming, WeaponPivot, three AudioSources (fire, effects, alternate fire)
///  │   └─ Legs      first-person legs (left, right) seen when looking down
///  └─ Body          the body shown in third person
/// </code>
/// Components are added in hook order: input first, then movement, state, look, camera and weapons, so a
/// weapon's frame update always sees this frame's input and movement flags. The root's origin is the centre of
/// the standing capsule; <see cref="Spawn"/> takes the feet position.
/// </summary>
public static class PlayerTemplate
{
    public const float StandHeight = 1.8f;
    public const float CrouchHeight = 1.2f;
    public const float ProneHeight = 0.7f;
    public const float Radius = 0.35f;
    /// <summary>Eyes 1.65 m above the feet when standing.</summary>
    public const float EyeHeight = 0.75f;

    static readonly Lazy<Materials> materials = new(() => new Materials());

    /// <summary>A fresh template (weapons are added by the level's content under "Weapons").</summary>
    public static Template Create() => new("Player", Build);

    /// <summary>Places a player with its feet at <paramref name="feet"/>, facing <paramref name="yawDegrees"/>
    /// (0 looks down −Z, positive turns left).</summary>
    public static SceneObject Spawn(World world, Vector3 feet, float yawDegrees = 0f)
        => world.Spawn(Create(), feet + new Vector3(0f, StandHeight * 0.5f, 0f), MathEx.FromEuler(0f, yawDegrees, 0f));

    public static void Build(SceneObject root)
    {
        root.Tag = Tags.Player;
        root.Layer = Layers.Player;

        root.AddComponent<PlayerInput>();
        root.AddComponent<CapsuleMover>(m =>
        {
            m.Height = StandHeight;
            m.Radius = Radius;
            m.StepOffset = 0.3f;
            m.SlopeLimit = 46f;
        });
        root.AddComponent<PlayerWalker>(w =>
        {
            w.standHeight = StandHeight;
            w.crouchHeight = CrouchHeight;
            w.proneHeight = ProneHeight;
            w.standingCamHeight = EyeHeight;
            w.midPos = EyeHeight;
        });
        root.AddComponent<PlayerState>();

        var magnet = root.CreateChild("BlockMagnet");
        magnet.Tag = Tags.BlockMagnet;
        magnet.Layer = Layers.Player;
        magnet.AddComponent<SphereCollider>(c => { c.Radius = 0.9f; c.IsTrigger = true; });

        var core = root.CreateChild("core");
        core.Layer = Layers.Player;
        var head = core.CreateChild("Head", new Vector3(0f, EyeHeight, 0f));
        head.Layer = Layers.Player;
        head.AddComponent<MouseLook>();

        var lean = head.CreateChild("LeanObject");
        lean.Layer = Layers.Player;
        lean.AddComponent<SphereCollider>(c => c.Radius = 0.2f);

        var cameraObj = head.CreateChild("Main Camera");
        cameraObj.Tag = "MainCamera";
        cameraObj.Layer = Layers.Player;
        cameraObj.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 65f;
            c.FirstPersonFieldOfView = 50f;
            c.Near = 0.05f;
            c.Far = 600f;
        });
        cameraObj.AddComponent<CameraController>();
        cameraObj.AddComponent<ClipPlayer>(ClipLibrary.AddCameraClips);
        cameraObj.AddComponent<CameraComfort>();
        cameraObj.AddComponent<AudioListener>();
        cameraObj.AddComponent<UnderWaterView>();

        var weapons = cameraObj.CreateChild("Weapons");
        weapons.Layer = Layers.Player;
        weapons.AddComponent<PlayerWeapons>();
        weapons.AddComponent<WeaponAiming>();
        weapons.AddComponent<WeaponPivot>();
        // By index: fire, other effects, alternate fire. Weapon sounds are the player's own: no distance fall-off.
        for (int i = 0; i < 3; i++) weapons.AddComponent<AudioSource>(s => s.SpatialBlend = 0f);

        // The legs hang from the core, so a jump pad's arc carries them with the view instead of leaving them on the
        // ground metres below it.
        BuildLegs(core, out var legs, out var feet);
        var body = BuildThirdPersonBody(root);
        root.AddComponent<VisibleBody>(v =>
        {
            v.legs = legs;
            v.feet = feet;
            v.thirdPersonBody = body;
        });
        // Jump pads fly the player through this one; its core is the "core" child above.
        root.AddComponent<Encounters.PlayerJumpPad>(j => j.core = core);
    }

    static void BuildLegs(SceneObject root, out Transform legs, out MeshRenderer feet)
    {
        var m = materials.Value;
        // Hips a little behind the eyes, so looking down shows the fronts of the legs and the boots, not the hips.
        var legsObj = root.CreateChild("Legs", new Vector3(0f, EyeHeight - 0.75f, 0.2f));
        legsObj.Layer = Layers.Player;
        MeshRenderer? firstFoot = null;
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -0.1f : 0.1f;
            var hip = legsObj.CreateChild(i == 0 ? "LegL" : "LegR", new Vector3(x, 0f, 0f));
            hip.Layer = Layers.Player;
            Part(hip, "Thigh", Mesh.Box, new Vector3(0f, -0.45f, 0f), new Vector3(0.13f, 0.8f, 0.15f), m.Trousers);
            var foot = Part(hip, "Foot", Mesh.Box, new Vector3(0f, -0.855f, -0.08f), new Vector3(0.12f, 0.09f, 0.28f), m.Boots);
            firstFoot ??= foot;
        }
        legs = legsObj.Transform;
        feet = firstFoot!;
    }

    static SceneObject BuildThirdPersonBody(SceneObject root)
    {
        var m = materials.Value;
        var body = root.CreateChild("Body");
        body.Layer = Layers.Player;
        Part(body, "Torso", Mesh.Capsule, new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.4f, 0.32f), m.Jacket);
        Part(body, "Head", Mesh.Sphere, new Vector3(0f, 0.72f, 0f), new Vector3(0.24f, 0.26f, 0.25f), m.Skin);
        Part(body, "Visor", Mesh.Box, new Vector3(0f, 0.74f, -0.11f), new Vector3(0.18f, 0.05f, 0.06f), m.Boots);
        Part(body, "LegL", Mesh.Box, new Vector3(-0.11f, -0.45f, 0f), new Vector3(0.16f, 0.9f, 0.18f), m.Trousers);
        Part(body, "LegR", Mesh.Box, new Vector3(0.11f, -0.45f, 0f), new Vector3(0.16f, 0.9f, 0.18f), m.Trousers);
        Part(body, "ArmL", Mesh.Box, new Vector3(-0.31f, 0.2f, 0f), new Vector3(0.12f, 0.6f, 0.14f), m.Jacket);
        Part(body, "ArmR", Mesh.Box, new Vector3(0.31f, 0.2f, 0f), new Vector3(0.12f, 0.6f, 0.14f), m.Jacket);
        body.SetActive(false);
        return body;
    }

    static MeshRenderer Part(SceneObject parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material)
    {
        var o = parent.CreateChild(name, position);
        o.Layer = Layers.Player;
        o.Transform.LocalScale = scale;
        return o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = material;
            r.CastShadows = false;
        });
    }

    sealed class Materials
    {
        public readonly Material Trousers = new("PlayerTrousers", new Color(0.22f, 0.25f, 0.2f));
        public readonly Material Boots = new("PlayerBoots", new Color(0.12f, 0.1f, 0.09f));
        public readonly Material Jacket = new("PlayerJacket", new Color(0.28f, 0.33f, 0.26f));
        public readonly Material Skin = new("PlayerSkin", new Color(0.78f, 0.6f, 0.48f));
    }
}
