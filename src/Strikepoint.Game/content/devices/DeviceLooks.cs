using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Rendering;

namespace Strikepoint.Game.Content.Devices;

/// <summary>
/// The devices' materials, made once and shared by every level. Things the player uses carry the game's one accent
/// (the warm amber of the heads-up display) as a glowing band or rim, so a pickup, a pad or a task marker reads as
/// "for you" in any level's palette; hearts are the one red.
/// </summary>
public sealed class DeviceLooks
{
    public static DeviceLooks Shared => shared.Value;
    static readonly Lazy<DeviceLooks> shared = new(() => new DeviceLooks());

    public static readonly Color AccentColor = new(0.97f, 0.69f, 0.20f);

    public readonly Material Accent, AccentGlass, Beam, Gunmetal, Polymer, AmmoCase, HeartRed, HeartCore, PadSteel, PadRubber, Hint, TargetWhite;

    DeviceLooks()
    {
        var random = new GameRandom(0xDE71CE5UL);
        Accent = new Material("DeviceAccent", new Color(0.55f, 0.38f, 0.1f)) { EmissionColor = new Color(0.9f, 0.6f, 0.15f) };
        AccentGlass = new Material("DeviceAccentGlass", new Color(1f, 0.72f, 0.25f, 0.35f), BlendMode.Transparent) { EmissionColor = new Color(0.7f, 0.45f, 0.1f), Unlit = true };
        Beam = new Material("TaskBeam", new Color(1f, 0.75f, 0.3f, 0.16f), BlendMode.Transparent) { EmissionColor = new Color(0.55f, 0.36f, 0.08f), Unlit = true };
        Gunmetal = new Material("PickupGunmetal", new Color(0.3f, 0.32f, 0.35f));
        Polymer = new Material("PickupPolymer", new Color(0.16f, 0.17f, 0.18f));
        AmmoCase = new Material("AmmoCase", new Color(0.3f, 0.38f, 0.22f)) { MainTexture = Texture.Noise(16, 2, new Color(0.88f, 0.88f, 0.88f), Color.White, random) };
        HeartRed = new Material("HeartRed", new Color(0.85f, 0.1f, 0.12f)) { EmissionColor = new Color(0.45f, 0.03f, 0.05f) };
        HeartCore = new Material("HeartCore", new Color(1f, 0.45f, 0.45f)) { EmissionColor = new Color(0.9f, 0.25f, 0.25f) };
        PadSteel = new Material("PadSteel", new Color(0.42f, 0.45f, 0.5f)) { MainTexture = Texture.Noise(16, 2, new Color(0.85f, 0.85f, 0.85f), Color.White, random) };
        PadRubber = new Material("PadRubber", new Color(0.12f, 0.13f, 0.14f));
        TargetWhite = new Material("TargetWhite", new Color(0.88f, 0.86f, 0.8f));
        Hint = new Material("TaskRing", new Color(0.6f, 0.42f, 0.12f)) { EmissionColor = new Color(1f, 0.66f, 0.18f), Unlit = true };
    }
}
