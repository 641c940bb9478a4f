using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Rendering;

/// <summary>
/// A point of view. The enabled camera with the highest <see cref="Depth"/> is the main camera (ties go to the
/// one enabled last), so a cut-scene camera takes over by being enabled with a higher depth and hands back
/// when disabled. Looks along its object's forward axis (−Z).
/// </summary>
public sealed class Camera : Component, IRenderListed
{
    float fieldOfView = 60f;
    float near = 0.1f;
    float far = 1000f;
    float firstPersonFieldOfView;

    int IRenderListed.RenderSlot { get; set; } = -1;

    /// <summary>Order of enabling, for breaking ties between cameras of equal depth.</summary>
    internal long EnabledOrder;

    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : fieldOfView;
    }

    public float Near
    {
        get => near;
        set => near = float.IsFinite(value) ? Math.Clamp(value, 0.001f, far * 0.999f) : near;
    }

    public float Far
    {
        get => far;
        set => far = float.IsFinite(value) ? Math.Max(value, near * 1.001f) : far;
    }

    /// <summary>Priority among cameras; the highest enabled one draws.</summary>
    public float Depth { get; set; }

    /// <summary>Whether the first-person layer (held weapon, arms) is drawn over this camera's view.</summary>
    public bool ShowFirstPersonLayer { get; set; } = true;

    /// <summary>Field of view for the first-person layer; 0 uses <see cref="FieldOfView"/>. A fixed value keeps
    /// the weapon's size steady while the world view zooms.</summary>
    public float FirstPersonFieldOfView
    {
        get => firstPersonFieldOfView;
        set => firstPersonFieldOfView = float.IsFinite(value) ? Math.Clamp(value, 0f, 179f) : firstPersonFieldOfView;
    }

    /// <summary>True when this is the camera the host draws from.</summary>
    public bool IsMain => IsActiveAndEnabled && World.Rendering.MainCamera == this;

    /// <summary>World to view space (the camera at the origin looking down −Z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var pos = t.Position;
            return Matrix4x4.CreateLookAt(pos, pos + t.Forward, t.Up);
        }
    }

    /// <summary>Perspective projection for the current screen shape.</summary>
    public Matrix4x4 ProjectionMatrix
        => Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * MathEx.Deg2Rad, World.Rendering.Aspect, near, far);

    /// <summary>
    /// Screen position of a world point: X and Y in pixels from the top-left corner, Z the distance in front of
    /// the camera (negative when the point is behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float depth = -view.Z;
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(float.NaN, float.NaN, depth);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        var rw = World.Rendering;
        return new Vector3((nx * 0.5f + 0.5f) * rw.ScreenWidth, (0.5f - ny * 0.5f) * rw.ScreenHeight, depth);
    }

    /// <summary>The ray from the camera through a screen pixel (from the top-left corner).</summary>
    public void ScreenPointToRay(Vector2 screen, out Vector3 origin, out Vector3 direction)
    {
        var rw = World.Rendering;
        float nx = screen.X / Math.Max(1, rw.ScreenWidth) * 2f - 1f;
        float ny = 1f - screen.Y / Math.Max(1, rw.ScreenHeight) * 2f;
        float tanY = MathF.Tan(fieldOfView * 0.5f * MathEx.Deg2Rad);
        float tanX = tanY * rw.Aspect;
        var t = Transform;
        origin = t.Position;
        direction = Vector3.Normalize(t.Forward + t.Right * (nx * tanX) + t.Up * (ny * tanY));
    }

    protected override void OnEnabled()
    {
        EnabledOrder = World.Rendering.NextCameraOrder();
        World.Rendering.Cameras.Add(this);
    }

    protected override void OnDisabled() => World.Rendering.Cameras.Remove(this);
}
