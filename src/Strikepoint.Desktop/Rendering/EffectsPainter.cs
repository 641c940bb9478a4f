/*
 * Draws one layer's particles and lines as textured, camera-facing quads through rlgl's immediate
 * batch. Draw is the entry point: it looks for something to draw, switches depth writes and
 * culling off, hands each emitter to DrawParticles and each line to DrawLine, then puts both
 * states back. The two helpers pass their colours through Fogged and queue four vertices at a
 * time, so pixels may reach the GPU only when the batch is flushed. That is why the flushes in
 * Draw must stay on the outer side of the state changes.
 */
using System.Numerics;
using Raylib_cs;
using Strikepoint.Engine.Rendering;
using EngineColor = Strikepoint.Engine.Rendering.Color;

namespace Strikepoint.Desktop.Rendering;

/// <summary>
/// Particles as camera-facing quads and lines as camera-facing ribbons, through raylib's immediate batch.
/// Both test depth but do not write it, and take the fog colour on the CPU (they skip the lighting shader).
/// </summary>
internal sealed class EffectsPainter
{
    readonly GpuResources gpu;

    public EffectsPainter(GpuResources gpu) => this.gpu = gpu;

    /// <summary>Draws the layer's particles and lines; returns an estimate of the draw calls (one per group).</summary>
    public int Draw(RenderWorld rw, RenderLayer layer, Vector3 camPos, Vector3 camRight, Vector3 camUp, RenderSettings settings)
    {
        int calls = 0;
        var emitters = rw.Emitters.AsSpan();
        var lines = rw.Lines.AsSpan();
        bool any = false;
        // Both scans stop at the first hit, and a layer with nothing to show returns before any
        // flush or state change.
        for (int i = 0; i < emitters.Length && !any; i++) any = emitters[i].Layer == layer && emitters[i].ParticleCount > 0;
        for (int i = 0; i < lines.Length && !any; i++) any = lines[i].Layer == layer;
        if (!any) return 0;

        // Vertices queued earlier would be drawn with whatever state holds at flush time, so they
        // go out before depth writes and culling are switched off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < emitters.Length; i++)
        {
            var e = emitters[i];
            if (e.Layer != layer || e.ParticleCount == 0) continue;
            if (e.Additive) Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
            DrawParticles(e, camPos, camRight, camUp, settings);
            if (e.Additive) Raylib.EndBlendMode();
            calls++;
        }
        for (int i = 0; i < lines.Length; i++)
        {
            var l = lines[i];
            if (l.Layer != layer) continue;
            if (l.Additive) Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
            DrawLine(l, camPos, settings);
            if (l.Additive) Raylib.EndBlendMode();
            calls++;
        }
        // The last queued quads must be flushed while depth writes and culling are still off;
        // restoring first would draw them with the wrong state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        return calls;
    }

    void DrawParticles(ParticleEmitter e, Vector3 camPos, Vector3 camRight, Vector3 camUp, RenderSettings settings)
    {
        var texture = e.Texture != null ? gpu.Get(e.Texture) : gpu.DiscTexture;
        var toWorld = e.ParticleToWorld;
        // Particles simulated in the emitter's space need ParticleToWorld for both position and
        // velocity; the others are in world space already.
        bool local = !e.SimulateInWorldSpace;
        var particles = e.Particles;
        float stretch = e.VelocityStretch;
        Rlgl.SetTexture(texture.Id);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            var c = Fogged(p.Color, Vector3.Distance(pos, camPos), settings, e.Additive);
            // 0.002 is about half of one 8-bit alpha step (1/255 is about 0.0039), so what is
            // skipped would hardly show.
            if (c.A <= 0.002f) continue;
            c.ToBytes(out byte r, out byte g, out byte b, out byte a);
            var h = p.Size * 0.5f;
            var rx = camRight * h;
            var uy = camUp * h;
            if (stretch > 0f)
            {
                // A streak: from where the particle was a moment ago (never further back than where it was sent
                // out) to where it is, as wide as its size, turned about its path to face the camera.
                var vel = local ? Vector3.TransformNormal(p.Velocity, toWorld) : p.Velocity;
                // With a stretch of 0.05, an age of 0.02 and a speed of 10, the tail lies 0.2
                // behind the particle, not 0.5.
                var tail = pos - vel * MathF.Min(stretch, p.Age);
                // The cross product is perpendicular to both the path and the view direction. It
                // shrinks to zero when the particle stands still or flies straight along the line
                // of sight; the length test then falls through to the plain quad below.
                var across = Vector3.Cross(pos - tail, camPos - pos);
                float len = across.Length();
                if (len > 1e-6f)
                {
                    // Normalises and scales to half the particle's size in one step.
                    across *= h / len;
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(r, g, b, a);
                    // The texture's u runs from tail (0) to head (1), and v across the streak.
                    Quad(tail + across, tail - across, pos - across, pos + across);
                    Rlgl.End();
                    continue;
                }
            }
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(r, g, b, a);
            Quad(pos - rx + uy, pos - rx - uy, pos + rx - uy, pos + rx + uy);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Builds a separate quad for each pair of neighbouring points, each turned to the camera about
    /// its own midpoint. Fewer than two points draw nothing.
    /// </summary>
    void DrawLine(LineRenderer l, Vector3 camPos, RenderSettings settings)
    {
        int n = l.PositionCount;
        if (n < 2) return;
        var tex = l.Material?.MainTexture;
        var texture = tex != null ? gpu.Get(tex) : gpu.WhiteTexture;
        var tint = l.Material?.BaseColor ?? EngineColor.White;
        Rlgl.SetTexture(texture.Id);
        var prev = l.GetWorldPosition(0);
        for (int i = 1; i < n; i++)
        {
            var next = l.GetWorldPosition(i);
            // Width, colour and u follow the point's index, not the distance along the line. With
            // three points and widths 0.2 to 0.1, the first segment has fractions 0 and 0.5, so it
            // narrows from 0.2 to 0.15.
            float f0 = (float)(i - 1) / (n - 1), f1 = (float)i / (n - 1);
            float w0 = l.StartWidth + (l.EndWidth - l.StartWidth) * f0;
            float w1 = l.StartWidth + (l.EndWidth - l.StartWidth) * f1;
            var c0 = Fogged(EngineColor.Lerp(l.StartColor, l.EndColor, f0) * tint, Vector3.Distance(prev, camPos), settings, l.Additive);
            var c1 = Fogged(EngineColor.Lerp(l.StartColor, l.EndColor, f1) * tint, Vector3.Distance(next, camPos), settings, l.Additive);
            var dir = next - prev;
            var mid = (prev + next) * 0.5f;
            var side = Vector3.Cross(dir, camPos - mid);
            float len = side.Length();
            // Coinciding points, or a segment aimed at the camera, give no usable side direction;
            // skipping them avoids dividing by almost zero. The next segment still starts from
            // this one's end.
            if (len > 1e-6f)
            {
                side /= len;
                var s0 = side * (w0 * 0.5f);
                var s1 = side * (w1 * 0.5f);
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                // rlgl gives each vertex the colour set last, so the colour is switched as the
                // corners go round: start, end, end, start. The GPU blends between them along the
                // segment.
                c0.ToBytes(out byte r, out byte g, out byte b, out byte a);
                Rlgl.Color4ub(r, g, b, a);
                Rlgl.TexCoord2f(f0, 0f);
                Rlgl.Vertex3f(prev.X - s0.X, prev.Y - s0.Y, prev.Z - s0.Z);
                c1.ToBytes(out r, out g, out b, out a);
                Rlgl.Color4ub(r, g, b, a);
                Rlgl.TexCoord2f(f1, 0f);
                Rlgl.Vertex3f(next.X - s1.X, next.Y - s1.Y, next.Z - s1.Z);
                Rlgl.TexCoord2f(f1, 1f);
                Rlgl.Vertex3f(next.X + s1.X, next.Y + s1.Y, next.Z + s1.Z);
                c0.ToBytes(out r, out g, out b, out a);
                Rlgl.Color4ub(r, g, b, a);
                Rlgl.TexCoord2f(f0, 1f);
                Rlgl.Vertex3f(prev.X + s0.X, prev.Y + s0.Y, prev.Z + s0.Z);
                Rlgl.End();
            }
            prev = next;
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Corners must be passed in order around the edge: a and b share u = 0, c and d share u = 1.
    /// Texture and colour are the caller's to set beforehand.
    /// </summary>
    static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    // Effects skip the lighting shader, so fog is applied here: blended toward the fog colour, or for additive
    // effects faded toward nothing.
    static EngineColor Fogged(EngineColor c, float distance, RenderSettings settings, bool additive)
    {
        // A red of 0.8 in fog of red 0.4 at amount 0.25 becomes 0.7; an additive one becomes 0.6,
        // since adding the fog colour would brighten the scene. Alpha is kept either way.
        float f = settings.FogAmount(distance);
        if (f <= 0f) return c;
        if (additive) return new EngineColor(c.R * (1f - f), c.G * (1f - f), c.B * (1f - f), c.A);
        var fog = settings.FogColor;
        return new EngineColor(c.R + (fog.R - c.R) * f, c.G + (fog.G - c.G) * f, c.B + (fog.B - c.B) * f, c.A);
    }
}
