using System.Numerics;

namespace Strikepoint.Engine.Rendering;

/// <summary>How a material's colour meets what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Solid; drawn in the opaque pass unless its colour alpha drops below 1.</summary>
    Opaque,

    /// <summary>Alpha blended, drawn after the opaque pass, back to front.</summary>
    Transparent,

    /// <summary>Added to what is behind (flashes, glows), drawn with the transparent ones.</summary>
    Additive,
}

/// <summary>
/// How a surface looks: named colour, float and texture properties read by the host's one lighting shader.
/// The shader uses "_Color" × "_TintColor" × "_MainTex" (× vertex colour) for the surface, adds
/// "_EmissionColor", and lights it unless <see cref="Unlit"/>. Other names are kept for game code
/// (a sky material's "_SkyColor", "_HorizonColor" and "_GroundColor", for instance).
/// </summary>
/// <remarks>
/// A material is shared by every renderer that has it; <see cref="MeshRenderer.Material"/> hands a renderer
/// its own copy the first time it is read, so one flashing enemy does not flash them all.
/// </remarks>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string TintColorProperty = "_TintColor";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string MainTextureProperty = "_MainTex";

    // The four properties the shader reads every draw live in fields, so the host never looks up names.
    Color color = Color.White;
    Color tint = Color.White;
    Color emission = Color.Black;
    Texture? mainTexture;
    Dictionary<string, Color>? colors;
    Dictionary<string, float>? floats;
    Dictionary<string, Texture?>? textures;

    public Material(string name = "Material") => Name = name;

    public Material(string name, Color color, BlendMode mode = BlendMode.Opaque)
    {
        Name = name;
        this.color = color.Sanitized();
        Mode = mode;
    }

    /// <summary>A copy with every property of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        color = source.color;
        tint = source.tint;
        emission = source.emission;
        mainTexture = source.mainTexture;
        Mode = source.Mode;
        Unlit = source.Unlit;
        DoubleSided = source.DoubleSided;
        TextureTiling = source.TextureTiling;
        WorldUvScale = source.WorldUvScale;
        if (source.colors != null) colors = new Dictionary<string, Color>(source.colors);
        if (source.floats != null) floats = new Dictionary<string, float>(source.floats);
        if (source.textures != null) textures = new Dictionary<string, Texture?>(source.textures);
    }

    public string Name { get; set; }

    public BlendMode Mode { get; set; } = BlendMode.Opaque;

    /// <summary>Ignores lights and fog's darkening: flashes, glows, sky-like backdrops.</summary>
    public bool Unlit { get; set; }

    /// <summary>Draws back faces too (quads seen from both sides, light cones).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>How many times the main texture repeats across the mesh's UVs.</summary>
    public Vector2 TextureTiling { get; set; } = Vector2.One;

    /// <summary>
    /// When above 0, the texture is laid in world space instead of by the mesh's UVs, this many repeats per
    /// metre along the face's plane: boxes of any size in a level keep square tiles.
    /// </summary>
    public float WorldUvScale { get; set; }

    /// <summary>True for a renderer's own copy (see <see cref="MeshRenderer.Material"/>).</summary>
    public bool IsInstance => InstanceOwner != null;

    /// <summary>The renderer this material was copied for.</summary>
    internal MeshRenderer? InstanceOwner { get; set; }

    /// <summary>"_Color".</summary>
    public Color Color
    {
        get => color;
        set => color = value.Sanitized();
    }

    /// <summary>"_TintColor".</summary>
    public Color TintColor
    {
        get => tint;
        set => tint = value.Sanitized();
    }

    /// <summary>"_EmissionColor".</summary>
    public Color EmissionColor
    {
        get => emission;
        set => emission = value.Sanitized();
    }

    /// <summary>"_MainTex"; null draws plain white.</summary>
    public Texture? MainTexture
    {
        get => mainTexture;
        set => mainTexture = value;
    }

    /// <summary>Surface colour the shader starts from: colour × tint.</summary>
    public Color BaseColor => color * tint;

    /// <summary>Drawn after the opaque pass: blended modes, or an opaque material whose alpha is below 1.</summary>
    public bool IsTransparent => Mode != BlendMode.Opaque || color.A * tint.A < 0.999f;

    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case ColorProperty: Color = value; break;
            case TintColorProperty: TintColor = value; break;
            case EmissionColorProperty: EmissionColor = value; break;
            default:
                if (string.IsNullOrEmpty(name)) return;
                (colors ??= new())[name] = value.Sanitized();
                break;
        }
    }

    /// <summary>The named colour; a name never set reads as transparent black.</summary>
    public Color GetColor(string name) => name switch
    {
        ColorProperty => color,
        TintColorProperty => tint,
        EmissionColorProperty => emission,
        _ => colors != null && name != null && colors.TryGetValue(name, out var c) ? c : Color.Clear,
    };

    public void SetFloat(string name, float value)
    {
        if (string.IsNullOrEmpty(name)) return;
        (floats ??= new())[name] = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>The named float; a name never set reads as 0.</summary>
    public float GetFloat(string name)
        => floats != null && name != null && floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetTexture(string name, Texture? value)
    {
        if (name == MainTextureProperty) { mainTexture = value; return; }
        if (string.IsNullOrEmpty(name)) return;
        (textures ??= new())[name] = value;
    }

    public Texture? GetTexture(string name)
    {
        if (name == MainTextureProperty) return mainTexture;
        return textures != null && name != null && textures.TryGetValue(name, out var t) ? t : null;
    }

    /// <summary>True for the properties the shader reads, and for any name this material has been given.</summary>
    public bool HasProperty(string name)
    {
        if (name is ColorProperty or TintColorProperty or EmissionColorProperty or MainTextureProperty) return true;
        if (name == null) return false;
        return (colors?.ContainsKey(name) ?? false) || (floats?.ContainsKey(name) ?? false) || (textures?.ContainsKey(name) ?? false);
    }

    /// <summary>A sky material for <see cref="RenderSettings.SkyMaterial"/>: a gradient from the ground colour
    /// below the horizon, through the horizon colour, to the sky colour overhead.</summary>
    public static Material CreateSky(string name, Color sky, Color horizon, Color ground)
    {
        var m = new Material(name) { Unlit = true };
        m.SetColor(RenderSettings.SkyColorProperty, sky);
        m.SetColor(RenderSettings.HorizonColorProperty, horizon);
        m.SetColor(RenderSettings.GroundColorProperty, ground);
        return m;
    }

    public override string ToString() => $"Material '{Name}'";
}
