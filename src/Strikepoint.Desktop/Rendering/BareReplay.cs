using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using EngineMesh = Strikepoint.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;

namespace Strikepoint.Desktop.Rendering;

/// <summary>
/// The reference for the frame-time tool: records the main camera every frame of a run, then, in the same window,
/// replays that camera path over the world's meshes as they stand at the end with a bare raylib loop (one
/// DrawMesh a visible renderer, raylib's unlit default shader, the meshes' base colours, the same frustum test as
/// ours, no sky, lights, fog, effects or UI). What our frame costs above it is our renderer's and the game's share.
/// </summary>
internal sealed unsafe class BareReplay
{
    readonly record struct Pose(Vector3 Position, Vector3 Forward, Vector3 Up, float FieldOfView, float Near, float Far);

    readonly record struct Item(EngineMesh Mesh, Matrix4x4 World, Vector3 Center, float Radius, RlColor Color);

    Pose[] poses;
    int count;

    public BareReplay(int frames = 4096) => poses = new Pose[Math.Max(16, frames)];

    public void Record(World world)
    {
        var cam = world.Rendering.MainCamera;
        if (cam == null) return;
        if (count == poses.Length) Array.Resize(ref poses, poses.Length * 2);
        var t = cam.Transform;
        poses[count++] = new Pose(t.Position, t.Forward, t.Up, cam.FieldOfView, cam.Near, cam.Far);
    }

    /// <summary>Replays the recorded frames from <paramref name="from"/> on; the frame times go to
    /// <paramref name="log"/> (drawing and present phases only).</summary>
    public void Run(World world, int from, FrameLog log)
    {
        var items = Snapshot(world);
        using var gpu = new GpuResources();
        var material = Raylib.LoadMaterialDefault();
        var clear = new RlColor(115, 158, 209, 255);
        for (int i = 0; i < items.Count; i++) gpu.Get(items[i].Mesh);
        for (int f = Math.Max(0, from); f < count && !Raylib.WindowShouldClose(); f++)
        {
            long started = Stopwatch.GetTimestamp();
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var p = poses[f];
            float aspect = Raylib.GetScreenWidth() / (float)Math.Max(1, Raylib.GetScreenHeight());
            var view = Matrix4x4.CreateLookAt(p.Position, p.Position + p.Forward, p.Up);
            var proj = Matrix4x4.CreatePerspectiveFieldOfView(p.FieldOfView * MathEx.Deg2Rad, aspect, p.Near, p.Far);
            var frustum = Frustum.FromViewProjection(view * proj);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            Rlgl.SetClipPlanes(p.Near, p.Far);
            Raylib.BeginMode3D(new Camera3D(p.Position, p.Position + p.Forward, p.Up, p.FieldOfView, CameraProjection.Perspective));
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                if (!frustum.IntersectsSphere(it.Center, it.Radius)) continue;
                material.Maps[0].Color = it.Color;
                Raylib.DrawMesh(gpu.Get(it.Mesh), material, it.World);
            }
            Raylib.EndMode3D();
            long drawn = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long ended = Stopwatch.GetTimestamp();
            log.Add(Ms(started, ended), 0, Ms(started, drawn), Ms(drawn, ended), GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
        }
        Rlgl.SetClipPlanes(0.01f, 1000f);
        Raylib.UnloadMaterial(material);
    }

    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    static List<Item> Snapshot(World world)
    {
        var items = new List<Item>();
        var list = world.Rendering.Renderers.AsSpan();
        for (int i = 0; i < list.Length; i++)
        {
            var r = list[i];
            var mesh = r.Mesh;
            if (mesh == null || mesh.TriangleCount == 0 || r.Layer != RenderLayer.World) continue;
            var m = r.MaterialCount > 0 ? r.GetSharedMaterial(0) : null;
            if (m == null || m.BaseColor.A <= 0.002f) continue;
            var w = r.Transform.LocalToWorld;
            var s = r.Transform.LossyScale;
            float radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            items.Add(new Item(mesh, Matrix4x4.Transpose(w), Vector3.Transform(mesh.BoundsCenter, w), radius, SceneRenderer.ToRl(m.BaseColor)));
        }
        return items;
    }
}
