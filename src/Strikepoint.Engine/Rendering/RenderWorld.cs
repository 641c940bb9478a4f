using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Rendering;

/// <summary>
/// Everything the host draws, as flat lists that components join while enabled and leave when disabled:
/// renderers, lights, cameras, particle emitters and lines, plus the scene-wide <see cref="Settings"/>.
/// Nothing here draws; the host reads it once per frame after the world has stepped.
/// </summary>
public sealed class RenderWorld
{
    long cameraOrder;
    int screenWidth = 1280;
    int screenHeight = 720;

    internal RenderWorld(World world) => World = world;

    public World World { get; }

    /// <summary>Sky, ambient light, fog and the sun.</summary>
    public RenderSettings Settings { get; } = new();

    public RenderList<MeshRenderer> Renderers { get; } = new();

    public RenderList<Light> Lights { get; } = new();

    public RenderList<Camera> Cameras { get; } = new();

    public RenderList<ParticleEmitter> Emitters { get; } = new();

    public RenderList<LineRenderer> Lines { get; } = new();

    /// <summary>
    /// Random source for looks only (particle spread). Kept apart from the world's gameplay source so a new
    /// spark never changes what a replay does; reseed it to pin particles in a test.
    /// </summary>
    public GameRandom EffectsRandom { get; } = new(0xEFFEC7_5EEDUL);

    /// <summary>Bumped whenever the set of static renderers, or the mesh or materials of one, changes:
    /// the host then regroups its merged geometry.</summary>
    public int StaticVersion { get; private set; }

    /// <summary>Size of the picture in pixels, set by the host every frame (1280×720 headless).</summary>
    public int ScreenWidth => screenWidth;

    public int ScreenHeight => screenHeight;

    public float Aspect => (float)screenWidth / screenHeight;

    /// <summary>The enabled camera with the highest depth; ties go to the one enabled last. Null when none.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            var cams = Cameras.AsSpan();
            for (int i = 0; i < cams.Length; i++)
            {
                var c = cams[i];
                if (best == null || c.Depth > best.Depth || (c.Depth == best.Depth && c.EnabledOrder > best.EnabledOrder)) best = c;
            }
            return best;
        }
    }

    /// <summary>The sun: <see cref="RenderSettings.Sun"/> when it is enabled, else the brightest enabled
    /// directional light, else null.</summary>
    public Light? Sun
    {
        get
        {
            var s = Settings.Sun;
            if (s != null && s.IsActiveAndEnabled) return s;
            Light? best = null;
            var lights = Lights.AsSpan();
            for (int i = 0; i < lights.Length; i++)
            {
                var l = lights[i];
                if (l.Type == LightType.Directional && (best == null || l.Intensity > best.Intensity)) best = l;
            }
            return best;
        }
    }

    /// <summary>Called by the host when the window changes size. Values below 1 are ignored.</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width < 1 || height < 1) return;
        screenWidth = width;
        screenHeight = height;
    }

    internal void StaticChanged() => StaticVersion++;

    internal long NextCameraOrder() => ++cameraOrder;
}
