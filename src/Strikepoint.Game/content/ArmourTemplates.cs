using System.Numerics;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content.Animation;
using Strikepoint.Game.Content.Audio;
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Content;

/// <summary>
/// The armoured soldier: a rifleman in steel grey with plates on the armour layer that the player's rounds meet
/// before the body. The helmet and the chest plate have hit points of their own and break away (shards, a tumbling
/// shell, a crack of metal) once shot through; the back plate never breaks. Every hit on a plate flashes it hot
/// orange. A plate takes the blow for the body: only a share of each hit reaches the hit points behind it, and a
/// helmet hit is never a head shot.
/// </summary>
public static class ArmourTemplates
{
    public const string ArmouredSoldierName = "Armoured Soldier";
    public const string HelmetName = "Armour Helmet";
    public const string ChestPlateName = "Armour Chest Plate";
    public const string BackPlateName = "Armour Back Plate";
    public const string ShardsName = "Armour Shards";

    /// <summary>Own hit points of the helmet and the chest plate. A plate wears by the share it passes on, so
    /// rifle rounds of 10 break the helmet with the fourth and the chest plate with the sixth.</summary>
    public const float HelmetHp = 10f, ChestPlateHp = 20f;
    /// <summary>Share of a hit on a plate that reaches the body.</summary>
    public const float HelmetShare = 0.3f, ChestShare = 0.35f, BackShare = 0.4f;

    public static readonly Color SteelGrey = new(0.32f, 0.34f, 0.36f);
    public static readonly Color PlateSteel = new(0.5f, 0.52f, 0.55f);
    /// <summary>The flash of a struck plate: a hot orange, bright against the grey.</summary>
    public static readonly Color HitGlow = new(1f, 0.5f, 0.12f);

    /// <summary>A rifleman in steel grey under plates; heavier and slower than the rifleman.</summary>
    public static Template ArmouredSoldier(string name = ArmouredSoldierName, Action<AI>? configure = null)
    {
        var body = EnemyTemplates.Rifleman(name, ai =>
        {
            ai.runSpeed = 3.6f;
            ai.walkSpeed = 1.2f;
            configure?.Invoke(ai);
        });
        var plate = new Material(name + " Plate", PlateSteel);
        var uniform = new Material(name + " Uniform", SteelGrey);
        var shards = Shards(plate);
        var crack = GameSounds.Has(GameSounds.ImpactMetal) ? GameSounds.Get(GameSounds.ImpactMetal) : null;
        Template? greyCorpse = null;
        return new Template(name, root =>
        {
            body.Build(root);
            var hp = root.GetComponent<CharacterDamage>()!;
            hp.hitPoints = 120f;
            Recolour(root, uniform);
            // It falls in its own grey, not in the rifleman's red.
            if (hp.deadReplacement is { } corpse)
            {
                greyCorpse ??= new Template(corpse.Name, c =>
                {
                    corpse.Build(c);
                    Recolour(c, uniform);
                });
                hp.deadReplacement = greyCorpse;
            }

            // The helmet replaces the rifleman's cap of cloth.
            if (root.Transform.FindDeep("Helmet") is { } cloth) cloth.Object.SetActive(false);
            if (root.Transform.FindDeep(HumanoidRig.Head) is { } headFrame && Flesh(headFrame) is { } head)
            {
                var helmet = Piece(head, HelmetName, new Vector3(0f, 0.07f, 0f), new Vector3(0.26f, 0.13f, 0.28f), plate, hp, HelmetShare);
                Breakable(helmet, HelmetHp, shards, crack);
                // A visor rim over the brow, part of the helmet.
                Mesh(helmet.Object, "Rim", new Vector3(0f, -0.055f, -0.13f), new Vector3(0.27f, 0.025f, 0.05f), plate);
            }
            if (root.Transform.FindDeep(HumanoidRig.Chest) is { } chestFrame && Flesh(chestFrame) is { } chest)
            {
                var front = Piece(chest, ChestPlateName, new Vector3(0f, 0.01f, -0.13f), new Vector3(0.42f, 0.3f, 0.045f), plate, hp, ChestShare);
                Breakable(front, ChestPlateHp, shards, crack);
                Piece(chest, BackPlateName, new Vector3(0f, 0.01f, 0.13f), new Vector3(0.42f, 0.3f, 0.045f), plate, hp, BackShare);
            }
            root.AddComponent<EnemyListenListEvent>();
            // The plates joined the body after its renderer listed its parts.
            root.GetComponent<CharacterRenderer>()?.Refresh();
        });
    }

    /// <summary>A plate on the armour layer: its collider on the piece, its mesh on a child that flashes.</summary>
    static CustomEnemyDamage Piece(SceneObject limb, string name, Vector3 center, Vector3 size, Material material, CharacterDamage owner, float share)
    {
        var piece = limb.CreateChild(name, center);
        piece.Layer = Layers.Armour;
        piece.AddComponent<BoxCollider>(b => b.Size = size);
        var mesh = Mesh(piece, name + " Mesh", Vector3.Zero, size, material);
        return piece.AddComponent<CustomEnemyDamage>(d =>
        {
            d.character_ref = owner;
            d.mesh = mesh;
            d.startingColor = new Color(0f, 0f, 0f, 1f);
            d.damageColor = HitGlow;
            d.flashingTime = 0.3f;
            d.damageAug = share;
        });
    }

    static void Breakable(CustomEnemyDamage piece, float hp, Template shards, AudioClip? crack)
    {
        piece.isDestructible = true;
        piece.destructiblePartHp = hp;
        piece.destroyParticles = shards;
        piece.destroySfx = crack;
    }

    /// <summary>What a broken plate leaves: a burst of grey chips and sparks, the shell tumbling away, the crack.</summary>
    static Template Shards(Material plate) => new(ShardsName, root =>
    {
        root.AddComponent<AudioSource>(a =>
        {
            a.SpatialBlend = 1f;
            a.MaxDistance = 40f;
            a.RollOff = AudioRollOff.Linear;
            a.Pitch = 0.8f;
        });
        root.AddComponent<ParticleEmitter>(p =>
        {
            p.Loop = false;
            p.Duration = 0.1f;
            p.Rate = 0f;
            p.BurstCount = 24;
            p.LifetimeMin = 0.4f;
            p.LifetimeMax = 0.9f;
            p.SpeedMin = 2f;
            p.SpeedMax = 5f;
            p.SizeMin = 0.03f;
            p.SizeMax = 0.07f;
            p.EndSizeScale = 0.5f;
            p.StartColor = new Color(1f, 0.75f, 0.4f);
            p.EndColor = PlateSteel;
            p.Gravity = 9.8f;
            p.SpreadAngle = 70f;
            p.EmitAxis = Vector3.UnitY;
        });
        var shell = root.CreateChild("Shell", Vector3.Zero);
        shell.Layer = Layers.NoBulletMarks;
        shell.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.24f, 0.1f, 0.26f));
        shell.AddComponent<PhysicsBody>(b =>
        {
            b.Mass = 1.5f;
            b.Velocity = new Vector3(0.8f, 3.2f, 1.2f);
            b.AngularVelocity = new Vector3(6f, 2f, 4f);
        });
        Mesh(shell, "Shell Mesh", Vector3.Zero, new Vector3(0.24f, 0.1f, 0.26f), plate);
    });

    static void Recolour(SceneObject root, Material uniform)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, true);
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].SharedMaterial?.Name.EndsWith(" Uniform", StringComparison.Ordinal) == true) renderers[i].SharedMaterial = uniform;
    }

    /// <summary>The flesh child of a limb's joint frame (the part with the hit box and the mesh).</summary>
    static SceneObject? Flesh(Transform frame)
    {
        for (int i = 0; i < frame.ChildCount; i++)
            if (frame.GetChild(i).Object.Name == frame.Object.Name) return frame.GetChild(i).Object;
        return null;
    }

    static MeshRenderer Mesh(SceneObject parent, string name, Vector3 center, Vector3 size, Material material)
    {
        var mesh = parent.CreateChild(name, center);
        mesh.Layer = parent.Layer;
        mesh.Transform.LocalScale = size;
        return mesh.AddComponent<MeshRenderer>(r => { r.Mesh = Engine.Rendering.Mesh.Box; r.SharedMaterial = material; });
    }
}
