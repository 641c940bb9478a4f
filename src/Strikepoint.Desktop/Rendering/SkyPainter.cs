using System.Numerics;
using Raylib_cs;
using Strikepoint.Engine.Mathematics;
using EngineColor = Strikepoint.Engine.Rendering.Color;

namespace Strikepoint.Desktop.Rendering;

/// <summary>
/// Paints a gradient sky behind everything: a full-screen rectangle whose shader turns each pixel into the
/// view direction and picks ground, horizon or sky colour by its height, so the horizon stays level as the
/// camera pitches. It is drawn after the opaque world, at the far end of the depth range with the depth test on,
/// so only pixels the world left uncovered pay for it.
/// </summary>
internal sealed unsafe class SkyPainter : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;   // screen pixels, y down
        uniform vec2 resolution;
        void main()
        {
            vec2 ndc = vertexPosition.xy / resolution * 2.0 - 1.0;
            gl_Position = vec4(ndc.x, -ndc.y, 0.999999, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        uniform vec3 camRight;    // right x tan(half horizontal fov)
        uniform vec3 camUp;       // up x tan(half vertical fov)
        uniform vec3 camForward;
        uniform vec2 resolution;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x + camUp * ndc.y);
            float y = dir.y;
            vec3 c = y >= 0.0 ? mix(skyHorizon, skyTop, pow(y, 0.6)) : mix(skyHorizon, skyGround, pow(-y, 0.35));
            finalColor = vec4(c, 1.0);
        }
        """;

    readonly Shader shader;
    readonly int locRight, locUp, locForward, locRes, locTop, locHorizon, locGround;

    public SkyPainter()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        locRight = Raylib.GetShaderLocation(shader, "camRight");
        locUp = Raylib.GetShaderLocation(shader, "camUp");
        locForward = Raylib.GetShaderLocation(shader, "camForward");
        locRes = Raylib.GetShaderLocation(shader, "resolution");
        locTop = Raylib.GetShaderLocation(shader, "skyTop");
        locHorizon = Raylib.GetShaderLocation(shader, "skyHorizon");
        locGround = Raylib.GetShaderLocation(shader, "skyGround");
    }

    /// <summary>Draws the sky behind what is already in the depth buffer (call inside the 3D pass, after the
    /// opaque world).</summary>
    public void Draw(Vector3 right, Vector3 up, Vector3 forward, float fovY, float aspect, EngineColor top, EngineColor horizon, EngineColor ground, int width, int height)
    {
        if (shader.Id == 0 || locRes < 0) return;
        float tanY = MathF.Tan(fovY * 0.5f * MathEx.Deg2Rad);
        Set(locRight, right * (tanY * aspect));
        Set(locUp, up * tanY);
        Set(locForward, forward);
        var res = new Vector2(width, height);
        Raylib.SetShaderValue(shader, locRes, &res, ShaderUniformDataType.Vec2);
        Set(locTop, new Vector3(top.R, top.G, top.B));
        Set(locHorizon, new Vector3(horizon.R, horizon.G, horizon.B));
        Set(locGround, new Vector3(ground.R, ground.G, ground.B));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(shader);
        Raylib.DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
