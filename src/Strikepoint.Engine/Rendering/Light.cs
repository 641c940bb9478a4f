using System.Numerics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel rays along the object's forward axis (the sun).</summary>
    Directional,

    /// <summary>From the object's position in every direction, fading out at <see cref="Light.Range"/>.</summary>
    Point,

    /// <summary>A cone along the object's forward axis, <see cref="Light.SpotAngle"/> degrees wide.</summary>
    Spot,
}

/// <summary>A light the host's shader adds in: the sun and up to eight nearby point and spot lights.</summary>
public sealed class Light : Component, IRenderListed
{
    float intensity = 1f;
    float range = 10f;
    float spotAngle = 30f;
    Color color = Color.White;

    int IRenderListed.RenderSlot { get; set; } = -1;

    public LightType Type { get; set; } = LightType.Point;

    public Color Color
    {
        get => color;
        set => color = value.Sanitized();
    }

    /// <summary>Brightness multiplier, 0 or more (a muzzle flash fades from 8 to 0).</summary>
    public float Intensity
    {
        get => intensity;
        set => intensity = float.IsFinite(value) ? Math.Max(0f, value) : intensity;
    }

    /// <summary>Distance in metres where point and spot lights have faded to nothing.</summary>
    public float Range
    {
        get => range;
        set => range = float.IsFinite(value) ? Math.Max(0.01f, value) : range;
    }

    /// <summary>Full width of a spot light's cone in degrees (1..179).</summary>
    public float SpotAngle
    {
        get => spotAngle;
        set => spotAngle = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : spotAngle;
    }

    /// <summary>A short flash (a muzzle, a blast): its light is laid over the lit surface so that it brightens
    /// what is dark and cannot push what is already bright past white.</summary>
    public bool Flash { get; set; }

    /// <summary>A light carried about (a torch on a gun): always lit per pixel and never baked into still geometry,
    /// even when it is there as the level appears, so its first move costs no rebake.</summary>
    public bool Fleeting { get; set; }

    /// <summary>Where the light shines: the object's forward axis.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnabled() => World.Rendering.Lights.Add(this);

    protected override void OnDisabled() => World.Rendering.Lights.Remove(this);
}
