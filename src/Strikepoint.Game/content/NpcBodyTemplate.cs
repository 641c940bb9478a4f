using System.Numerics;
using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Navigation;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content.Animation;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Content;

/// <summary>
/// A plain soldier: the humanoid rig's limbs as boxes (each limb a collider on the characters' layer, tagged
/// "Flesh"), a rifle in the right hand with a muzzle and a hidden flash, and on the root the navigation agent,
/// <see cref="AI"/>, <see cref="CharacterDamage"/>, <see cref="NPCWeapon"/> and a clip player with the
/// character clips. Placed in a level it starts by itself (guards its spot until its behaviour says otherwise).
/// </summary>
public static class NpcBodyTemplate
{
    public const string GunName = "Rifle";
    public const string MuzzleName = "Muzzle";
    public const string FlashName = "MuzzleFlash";

    /// <summary>The soldiers' rifle report: a burst of filtered noise over a falling thump, built once.</summary>
    public static AudioClip RifleShot => rifleShot.Value;

    static readonly Lazy<AudioClip> rifleShot = new(() =>
    {
        // A fixed seed: every run gets the same sound.
        var crack = SoundSynth.Noise(0.28f, new GameRandom(0x5A0F_7E11UL));
        SoundSynth.ApplyEnvelope(crack, Envelope.Percussive(0.09f));
        SoundSynth.LowPass(crack, 3200f);
        var thump = SoundSynth.Sweep(0.18f, 140f, 45f, Waveform.Sine, 0.9f);
        SoundSynth.ApplyEnvelope(thump, Envelope.Percussive(0.12f));
        var shot = SoundSynth.Layer(crack, thump);
        SoundSynth.Normalize(shot, 0.8f);
        return SoundSynth.Clip("NPC Rifle Shot", shot);
    });

    /// <summary>Tunes one soldier: side, aim and the behaviour's designer values.</summary>
    public sealed class Settings
    {
        public string Name = "Soldier";
        public int Faction = Factions.Enemy;
        /// <summary>Spread of the soldier's gun at 1 m (see <see cref="NPCWeapon.inaccuracy"/>).</summary>
        public float Inaccuracy = 0.04f;
        public float Damage = 8f;
        public float HitPoints = 100f;
        public Color Uniform = new(0.32f, 0.36f, 0.26f);
        public Action<AI>? ConfigureAI;
    }

    /// <summary>A template of one soldier with these settings.</summary>
    public static Template Create(Settings? settings = null)
    {
        var s = settings ?? new Settings();
        var uniform = new Material(s.Name + " Uniform", s.Uniform);
        var skin = new Material(s.Name + " Skin", new Color(0.78f, 0.6f, 0.47f));
        var gunMetal = new Material(s.Name + " Rifle", new Color(0.12f, 0.12f, 0.13f));
        var flashGlow = new Material(s.Name + " Flash", new Color(1f, 0.8f, 0.4f)) { EmissionColor = new Color(1f, 0.75f, 0.3f) };
        return new Template(s.Name, root => Build(root, s, uniform, skin, gunMetal, flashGlow));
    }

    static void Build(SceneObject root, Settings s, Material uniform, Material skin, Material gunMetal, Material flashGlow)
    {
        root.Tag = Tags.NPC;
        root.Layer = Layers.Characters;

        HumanoidRig.Build(root, (limb, spec) =>
        {
            limb.Layer = Layers.Characters;
            limb.Tag = "Flesh";
            limb.AddComponent<BoxCollider>(b => { b.Size = spec.Size; b.Center = spec.Center; });
            var mesh = limb.CreateChild(limb.Name + " Mesh", spec.Center);
            mesh.Layer = Layers.Characters;
            mesh.Transform.LocalScale = spec.Size;
            bool bare = spec.Name is HumanoidRig.Head or HumanoidRig.HandL or HumanoidRig.HandR or HumanoidRig.Neck;
            mesh.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = bare ? skin : uniform; });
        });
        root.AddComponent<CharacterRenderer>();

        // The rifle hangs from the right hand, pointing forward (−Z) as the arm does when the clips raise it.
        var hand = root.Transform.FindDeep(HumanoidRig.HandR)!;
        var gun = hand.Object.CreateChild(GunName, new Vector3(0f, -0.08f, -0.12f));
        gun.Layer = Layers.Characters;
        var body = gun.CreateChild("Body", Vector3.Zero);
        body.Transform.LocalScale = new Vector3(0.05f, 0.08f, 0.55f);
        body.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = gunMetal; });
        var muzzle = gun.CreateChild(MuzzleName, new Vector3(0f, 0.01f, -0.3f));
        var flash = muzzle.CreateChild(FlashName, new Vector3(0f, 0f, -0.05f));
        flash.Transform.LocalScale = new Vector3(0.09f, 0.09f, 0.14f);
        flash.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Sphere; r.SharedMaterial = flashGlow; r.CastShadows = false; });
        flash.SetActive(false);

        root.AddComponent<NavAgent>(a => { a.Radius = 0.35f; a.Speed = 3f; a.Acceleration = 12f; a.AngularSpeed = 300f; });
        root.AddComponent<ClipPlayer>(p =>
        {
            ClipLibrary.AddNpcClips(p);
            p.PlayOnStart = ClipNames.Idle;
            p.ThinOutWhenFar = true;
        });
        root.AddComponent<NPCWeapon>(w =>
        {
            w.damage = s.Damage;
            w.inaccuracy = s.Inaccuracy;
            w.muzzle = muzzle.Transform;
            w.muzzleFlash = flash;
            w.fireSnd = RifleShot;
        });
        root.AddComponent<AI>(a =>
        {
            a.factionNum = s.Faction;
            a.eyeHeight = 1.65f;
            a.walkSpeed = 1.4f;
            a.runSpeed = 4.5f;
            s.ConfigureAI?.Invoke(a);
        });
        root.AddComponent<CharacterDamage>(d =>
        {
            d.hitPoints = s.HitPoints;
            d.gunObj = gun;
        });
    }
}
