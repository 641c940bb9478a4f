using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Rendering;

namespace Strikepoint.Desktop.Rendering;

/// <summary>The lights one draw adds per pixel, as the lit shader takes them.</summary>
internal sealed class DrawLights
{
    public int Count;
    public readonly Vector4[] PosRange = new Vector4[LitShader.MaxLights];
    public readonly Vector4[] ColorType = new Vector4[LitShader.MaxLights];
    public readonly Vector4[] DirCos = new Vector4[LitShader.MaxLights];
}

/// <summary>
/// The frame's point and spot lights, nearest the camera first, and for each draw the few whose reach touches
/// its bounds (at most <see cref="LitShader.MaxLights"/>, the nearest to the camera when more do). Still geometry
/// asks only for the lights not baked into it.
/// </summary>
internal sealed class LightPicker
{
    struct Candidate
    {
        public Vector4 PosRange, ColorType, DirCos;
        public Vector3 Position;
        public float Range;
        public float Score;
        public bool Baked;
    }

    Candidate[] items = new Candidate[32];
    int count;

    public int Count => count;

    public void Gather(RenderWorld rw, Vector3 camPos, StaticLightBake bake)
    {
        count = 0;
        var lights = rw.Lights.AsSpan();
        for (int i = 0; i < lights.Length; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional || l.Intensity <= 0f) continue;
            var p = l.Transform.Position;
            var c = l.Color;
            // w: 1 point, 2 spot; 2 more for a flash.
            float kind = (l.Type == LightType.Spot ? 2f : 1f) + (l.Flash ? 2f : 0f);
            var item = new Candidate
            {
                PosRange = new Vector4(p, l.Range),
                ColorType = new Vector4(c.R * l.Intensity, c.G * l.Intensity, c.B * l.Intensity, kind),
                DirCos = new Vector4(l.Direction, MathF.Cos(l.SpotAngle * 0.5f * MathEx.Deg2Rad)),
                Position = p,
                Range = l.Range,
                Score = MathF.Max(0f, Vector3.Distance(p, camPos) - l.Range),
                Baked = bake.IsBaked(l),
            };
            if (count == items.Length) Array.Resize(ref items, count * 2);
            int at = count;
            while (at > 0 && items[at - 1].Score > item.Score)
            {
                items[at] = items[at - 1];
                at--;
            }
            items[at] = item;
            count++;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the lights reaching the box; <paramref name="unbakedOnly"/> for
    /// still geometry.</summary>
    public void Pick(Vector3 min, Vector3 max, bool unbakedOnly, DrawLights into)
    {
        int n = 0;
        for (int i = 0; i < count && n < LitShader.MaxLights; i++)
        {
            ref readonly var c = ref items[i];
            if (unbakedOnly && c.Baked) continue;
            var nearest = Vector3.Clamp(c.Position, min, max);
            if (Vector3.DistanceSquared(nearest, c.Position) >= c.Range * c.Range) continue;
            into.PosRange[n] = c.PosRange;
            into.ColorType[n] = c.ColorType;
            into.DirCos[n] = c.DirCos;
            n++;
        }
        into.Count = n;
    }
}
