using System.Numerics;
using Raylib_cs;

namespace Strikepoint.Desktop.Rendering;

/// <summary>
/// The lighting shader meshes are drawn with: sun, hemispheric ambient, up to eight point and spot lights,
/// "_Color" × "_TintColor" × "_MainTex" × vertex colour, "_EmissionColor", optional world-space UVs, and fog.
/// It comes in two forms. The moving form works sun and ambient out per pixel. The baked form, for still
/// geometry, reads the still lamps' light from its batch's light texture (worked out at load) and works sun and
/// ambient out per vertex (still geometry's faces are flat, so that costs nothing in looks); both then add per
/// pixel only the lights handed to the draw, which for still geometry are the moving lights and flashes that
/// reach it, usually none. A third form, copies, is the moving one for many copies of one small mesh in a single
/// draw (see <see cref="MeshInstances"/>): each copy's matrix, colour and emission come from a uniform array.
/// Per-frame values go in once per pass; per-draw values are a few small uniforms.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxLights = 8;

    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef BAKED
        in vec2 vertexTexCoord2;        // where the vertex sits in the batch's light texture
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        out vec3 fragLight;
        out vec2 fragLightUv;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = mat3(matNormal) * vertexNormal;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
        #ifdef BAKED
            vec3 n = normalize(fragNormal);
            fragLight = ambientColor * (0.8 + 0.2 * n.y) + sunColor * max(dot(n, -sunDir), 0.0);
            fragLightUv = vertexTexCoord2;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The copies form: the mesh is laid out MaxCopies times over, each vertex knowing its copy in its second UV's
    // x, and each copy comes as RowsPerCopy rows of "copies": the three rows of its local-to-world matrix, its
    // surface colour and its emission, which the fragment stage reads per copy instead of from its uniforms. "mvp"
    // is the view-projection (raylib's, drawn with an identity model matrix). Normals go through the matrix's
    // cofactors (its inverse transpose up to a scale the fragment stage normalises away), so stretched limbs
    // light as they do drawn one by one.
    const string CopiesVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform vec4 copies[COPY_ROWS];
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        flat out vec4 copyColor;
        flat out vec4 copyEmission;
        void main()
        {
            int k = int(vertexTexCoord2.x + 0.5) * 5;
            vec4 r0 = copies[k];
            vec4 r1 = copies[k + 1];
            vec4 r2 = copies[k + 2];
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 world = vec3(dot(r0, p), dot(r1, p), dot(r2, p));
            mat3 m = transpose(mat3(r0.xyz, r1.xyz, r2.xyz));
            mat3 cofactors = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float handedness = dot(m[0], cofactors[0]) < 0.0 ? -1.0 : 1.0;
            fragPosition = world;
            fragNormal = cofactors * vertexNormal * handedness;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            copyColor = copies[k + 3];
            copyEmission = copies[k + 4];
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        #ifdef BAKED
        in vec3 fragLight;
        in vec2 fragLightUv;
        uniform sampler2D texture1;     // the still lamps' light, baked at load
        #endif
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        #ifdef COPIES
        flat in vec4 copyColor;
        flat in vec4 copyEmission;
        #define surfaceColor copyColor
        #define emission copyEmission
        #else
        uniform vec4 surfaceColor;      // _Color x _TintColor
        uniform vec4 emission;          // rgb: _EmissionColor, a: 1 for additive (fog fades it to black)
        #endif
        uniform vec4 surfaceParams;     // x: unlit, y: world-space UV repeats per metre, zw: tiling
        uniform vec3 viewPos;
        uniform vec3 sunDir;            // the way the sun's light travels
        uniform vec3 sunColor;          // colour x intensity, black without a sun
        uniform vec3 ambientColor;
        #ifdef POINT_LIGHTS
        uniform int lightCount;
        uniform vec4 lightPosRange[8];  // xyz position, w range
        uniform vec4 lightColorType[8]; // rgb colour x intensity, w: 1 point, 2 spot, 3 and 4 the same as flashes
        uniform vec4 lightDirCos[8];    // xyz spot direction, w cosine of the half angle
        #endif
        uniform vec4 fogColorDensity;   // rgb: colour, a: 1 with fog
        uniform vec4 fogParams;         // the fog's curve (FogCurve: the same formula for every mode)
        out vec4 finalColor;

        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec2 uv = fragTexCoord * surfaceParams.zw;
            if (surfaceParams.y > 0.0)
            {
                vec3 an = abs(n);
                vec3 p = fragPosition * surfaceParams.y;
                uv = (an.x > an.y && an.x > an.z) ? p.zy : ((an.y > an.z) ? p.xz : p.xy);
            }
            vec4 albedo = texture(texture0, uv) * surfaceColor * fragColor;
            vec3 color = albedo.rgb;
            if (surfaceParams.x < 0.5)
            {
        #ifdef BAKED
                vec3 light = fragLight + texture(texture1, fragLightUv).rgb;
        #else
                vec3 light = ambientColor * (0.8 + 0.2 * n.y) + sunColor * max(dot(n, -sunDir), 0.0);
        #endif
                vec3 flash = vec3(0.0);
        #ifdef POINT_LIGHTS
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 toLight = lightPosRange[i].xyz - fragPosition;
                    float d2 = dot(toLight, toLight);
                    float r = lightPosRange[i].w;
                    float k = clamp(1.0 - d2 / (r * r), 0.0, 1.0);
                    if (k <= 0.0) continue;
                    vec3 l = toLight * inversesqrt(max(d2, 1e-6));
                    float att = k * k;
                    float kind = lightColorType[i].w;
                    bool isFlash = kind > 2.5;
                    if (kind > 1.5 && kind < 2.5 || kind > 3.5)
                    {
                        float outer = lightDirCos[i].w;
                        att *= smoothstep(outer, mix(outer, 1.0, 0.25), dot(-l, lightDirCos[i].xyz));
                    }
                    vec3 add = lightColorType[i].rgb * (att * max(dot(n, l), 0.0));
                    if (isFlash) flash += add; else light += add;
                }
        #endif
                color *= light;
                // Flashes are laid over what the other lights made: a dark wall lights up, a bright one stays short
                // of white.
                color += albedo.rgb * flash * clamp(vec3(1.0) - color, 0.0, 1.0);
            }
            color += emission.rgb;
            if (fogColorDensity.a > 0.5)
            {
                // One curve for every fog mode, without a branch per mode: 1 - 2^-(x d² + y d) for the exponential
                // ones, z d + w for linear, the other terms zero.
                vec3 toView = fragPosition - viewPos;
                float d2 = dot(toView, toView);
                float d = sqrt(d2);
                float f = 1.0 - exp2(-(fogParams.x * d2 + fogParams.y * d)) + fogParams.z * d + fogParams.w;
                f = clamp(f, 0.0, 1.0);
                color = mix(color, emission.a > 0.5 ? vec3(0.0) : fogColorDensity.rgb, f);
            }
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>Copies of one mesh a draw of the copies form places.</summary>
    public const int MaxCopies = 128;

    /// <summary>Rows of <see cref="Vector4"/> a copy takes: its matrix's three, its colour, its emission.</summary>
    public const int RowsPerCopy = 5;

    // Each form is compiled twice: with the per-pixel lights' loop, and without it for the draws no point or spot
    // light reaches (most of them: still geometry has its steady lamps baked in). Under a software rasterizer the
    // loop costs its pixels even when it runs no times.
    readonly Program withLights;
    readonly Program withoutLights;
    Program active;

    /// <param name="baked">The form for still geometry, whose meshes carry baked light in their tangents.</param>
    /// <param name="copies">The copies form (see <see cref="SetCopies"/>); not with <paramref name="baked"/>.</param>
    public LitShader(bool baked, bool copies = false)
    {
        Baked = baked && !copies;
        string define = Baked ? "#define BAKED\n" : copies ? "#define COPIES\n" : "";
        string vertex = copies ? CopiesVertexSource.Replace("COPY_ROWS", (MaxCopies * RowsPerCopy).ToString(System.Globalization.CultureInfo.InvariantCulture)) : VertexSource;
        withLights = new Program(WithDefine(vertex, define), WithDefine(FragmentSource, define + "#define POINT_LIGHTS\n"), copies);
        withoutLights = new Program(WithDefine(vertex, define), WithDefine(FragmentSource, define), copies);
        active = withoutLights;
    }

    public bool Baked { get; }

    /// <summary>The program the next draw uses: the one for the lights last handed to <see cref="SetLights"/>.</summary>
    public Shader Shader => active.Shader;

    /// <summary>The program with or without the per-pixel lights' loop, whatever the last lights were.</summary>
    public Shader ProgramFor(bool withLights) => (withLights ? this.withLights : withoutLights).Shader;

    /// <summary>Sends copies' rows to the program with or without the lights' loop.</summary>
    public void SetCopiesOf(bool withLights, ReadOnlySpan<Vector4> rows, int count)
    {
        var p = withLights ? this.withLights : withoutLights;
        fixed (Vector4* r = rows) Raylib.SetShaderValueV(p.Shader, p.LocCopies, r, ShaderUniformDataType.Vec4, count * RowsPerCopy);
    }

    static string WithDefine(string source, string define)
    {
        int line = source.IndexOf('\n') + 1;
        return source[..line] + define + source[line..];
    }

    /// <summary>False when the driver refused the shader (the host then falls back to raylib's default one, and
    /// without the copies form draws copies one by one).</summary>
    public bool IsValid => withLights.IsValid && withoutLights.IsValid;

    /// <summary>The copies form's rows; -1 for the other forms.</summary>
    public int CopiesLocation => active.LocCopies;

    /// <summary>Sends the rows of <paramref name="count"/> copies (<see cref="RowsPerCopy"/> each) to the program
    /// <see cref="SetLights"/> chose.</summary>
    public void SetCopies(ReadOnlySpan<Vector4> rows, int count)
    {
        fixed (Vector4* p = rows) Raylib.SetShaderValueV(active.Shader, active.LocCopies, p, ShaderUniformDataType.Vec4, count * RowsPerCopy);
    }

    public void SetSurface(Vector4 color, Vector4 emission, Vector4 surfaceParams)
    {
        withLights.SetSurface(color, emission, surfaceParams);
        withoutLights.SetSurface(color, emission, surfaceParams);
    }

    public void SetFrame(in FrameLighting f)
    {
        withLights.SetFrame(f);
        withoutLights.SetFrame(f);
    }

    /// <summary>The lights one draw adds per pixel; chooses the program <see cref="Shader"/> gives.</summary>
    public void SetLights(DrawLights d)
    {
        int count = d.Count;
        active = count > 0 ? withLights : withoutLights;
        if (count > 0) withLights.SetLights(d, count);
    }

    public void Dispose()
    {
        withLights.Dispose();
        withoutLights.Dispose();
    }

    sealed class Program : IDisposable
    {
        public readonly Shader Shader;
        public readonly int LocCopies = -1;
        readonly int locSurfaceColor, locEmission, locSurfaceParams, locViewPos, locSunDir, locSunColor, locAmbient;
        readonly int locLightCount, locLightPos, locLightColor, locLightDir, locFogColor, locFogParams;

        public Program(string vertex, string fragment, bool copies)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (copies) LocCopies = Raylib.GetShaderLocation(Shader, "copies");
            locSurfaceColor = Raylib.GetShaderLocation(Shader, "surfaceColor");
            locEmission = Raylib.GetShaderLocation(Shader, "emission");
            locSurfaceParams = Raylib.GetShaderLocation(Shader, "surfaceParams");
            locViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            locSunDir = Raylib.GetShaderLocation(Shader, "sunDir");
            locSunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            locAmbient = Raylib.GetShaderLocation(Shader, "ambientColor");
            locLightCount = Raylib.GetShaderLocation(Shader, "lightCount");
            locLightPos = Raylib.GetShaderLocation(Shader, "lightPosRange");
            locLightColor = Raylib.GetShaderLocation(Shader, "lightColorType");
            locLightDir = Raylib.GetShaderLocation(Shader, "lightDirCos");
            locFogColor = Raylib.GetShaderLocation(Shader, "fogColorDensity");
            locFogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        }

        public bool IsValid => Shader.Id != 0 && (locSurfaceColor >= 0 || LocCopies >= 0);

        public void SetSurface(Vector4 color, Vector4 emission, Vector4 surfaceParams)
        {
            Set(locSurfaceColor, color, ShaderUniformDataType.Vec4);
            Set(locEmission, emission, ShaderUniformDataType.Vec4);
            Set(locSurfaceParams, surfaceParams, ShaderUniformDataType.Vec4);
        }

        public void SetFrame(in FrameLighting f)
        {
            Set(locViewPos, f.ViewPosition, ShaderUniformDataType.Vec3);
            Set(locSunDir, f.SunDirection, ShaderUniformDataType.Vec3);
            Set(locSunColor, f.SunColor, ShaderUniformDataType.Vec3);
            Set(locAmbient, f.Ambient, ShaderUniformDataType.Vec3);
            Set(locFogColor, f.FogColorDensity, ShaderUniformDataType.Vec4);
            Set(locFogParams, f.FogParams, ShaderUniformDataType.Vec4);
        }

        public void SetLights(DrawLights d, int count)
        {
            Set(locLightCount, count, ShaderUniformDataType.Int);
            fixed (Vector4* p = d.PosRange) Raylib.SetShaderValueV(Shader, locLightPos, p, ShaderUniformDataType.Vec4, count);
            fixed (Vector4* p = d.ColorType) Raylib.SetShaderValueV(Shader, locLightColor, p, ShaderUniformDataType.Vec4, count);
            fixed (Vector4* p = d.DirCos) Raylib.SetShaderValueV(Shader, locLightDir, p, ShaderUniformDataType.Vec4, count);
        }

        void Set<T>(int loc, T value, ShaderUniformDataType type) where T : unmanaged
        {
            if (loc < 0) return;
            Raylib.SetShaderValue(Shader, loc, &value, type);
        }

        public void Dispose() => Raylib.UnloadShader(Shader);
    }
}

/// <summary>The lighting of one pass that every draw shares, gathered once per frame.</summary>
internal sealed class FrameLighting
{
    public Vector3 ViewPosition;
    public Vector3 SunDirection = -Vector3.UnitY;
    public Vector3 SunColor;
    public Vector3 Ambient;
    public Vector4 FogColorDensity;
    public Vector4 FogParams;

    /// <summary>The fog as the shader takes it: colour with 1 (0 without fog) in w, and the curve of
    /// <see cref="Strikepoint.Engine.Rendering.FogCurve"/>.</summary>
    public void SetFog(Strikepoint.Engine.Rendering.RenderSettings s)
    {
        var c = s.FogColor;
        FogColorDensity = new Vector4(c.R, c.G, c.B, s.FogEnabled ? 1f : 0f);
        FogParams = Strikepoint.Engine.Rendering.FogCurve.Of(s);
    }
}
