using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Rendering;

/// <summary>
/// A ribbon through two or more points that always faces the camera (bullet trails, wires, beams). Width and
/// colour blend from the start to the end of the line.
/// </summary>
public sealed class LineRenderer : Component, IRenderListed
{
    Vector3[] positions = new Vector3[2];
    float startWidth = 0.1f;
    float endWidth = 0.1f;
    Color startColor = Color.White;
    Color endColor = Color.White;

    int IRenderListed.RenderSlot { get; set; } = -1;

    /// <summary>Points are world positions (true) or in the object's own space (false).</summary>
    public bool UseWorldSpace { get; set; } = true;

    public RenderLayer Layer { get; set; } = RenderLayer.World;

    /// <summary>Optional material for a texture along the line; null draws a plain alpha-blended ribbon.</summary>
    public Material? Material { get; set; }

    /// <summary>Added to what is behind instead of blended over it (glowing beams).</summary>
    public bool Additive { get; set; }

    /// <summary>Number of points, at least 2. Changing it keeps the points that remain.</summary>
    public int PositionCount
    {
        get => positions.Length;
        set
        {
            int n = Math.Max(2, value);
            if (n != positions.Length) Array.Resize(ref positions, n);
        }
    }

    public float StartWidth
    {
        get => startWidth;
        set => startWidth = float.IsFinite(value) ? Math.Max(0f, value) : startWidth;
    }

    public float EndWidth
    {
        get => endWidth;
        set => endWidth = float.IsFinite(value) ? Math.Max(0f, value) : endWidth;
    }

    public Color StartColor
    {
        get => startColor;
        set => startColor = value.Sanitized();
    }

    public Color EndColor
    {
        get => endColor;
        set => endColor = value.Sanitized();
    }

    /// <summary>Points as set, in the space <see cref="UseWorldSpace"/> says.</summary>
    public ReadOnlySpan<Vector3> Positions => positions;

    /// <summary>Sets one point; an index out of range or a non-finite point is ignored.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positions.Length || !MathEx.IsFinite(position)) return;
        positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)positions.Length ? positions[index] : Vector3.Zero;

    /// <summary>Replaces all points (the count follows, at least 2).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        for (int i = 0; i < points.Length; i++) SetPosition(i, points[i]);
    }

    /// <summary>A point in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    public void SetWidth(float start, float end)
    {
        StartWidth = start;
        EndWidth = end;
    }

    public void SetColors(Color start, Color end)
    {
        StartColor = start;
        EndColor = end;
    }

    protected override void OnEnabled() => World.Rendering.Lines.Add(this);

    protected override void OnDisabled() => World.Rendering.Lines.Remove(this);
}
