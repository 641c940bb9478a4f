using System.Numerics;
using Strikepoint.Engine.Host;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;

namespace Strikepoint.Game.Flow;

/// <summary>
/// General helpers offered to every component: positions, clipboard, folders, random picks, clock checks. The
/// machine and the clock come through seams (<see cref="Shell"/>, <see cref="LocalNow"/>, <see cref="Random"/>) that
/// the host sets and tests pin.
/// </summary>
public static class ZTool
{
    /// <summary>The machine's clipboard and folders; the host sets its own, headless runs keep a stand-in.</summary>
    public static IHostShell Shell { get; set; } = new HeadlessShell();

    /// <summary>The device's local time. The one place the helpers read a wall clock.</summary>
#pragma warning disable RS0030 // The helpers' date checks ask the local calendar date: this one seam reads it, and tests set it.
    public static Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;
#pragma warning restore RS0030

    /// <summary>The source of the random helpers and the ranges.</summary>
    public static GameRandom Random { get; set; } = new(0xC0FFEEUL);

    public static void CopyText(string? text) => Shell.SetClipboardText(text ?? "");

    /// <summary>Creates the folder when it does not exist; returns the path as given.</summary>
    public static string CheckAndCreateDirectory(string path)
    {
        if (!Directory.Exists(path)) Shell.CreateFolder(path);
        return path;
    }

    /// <summary>Where a world position shows on <paramref name="canvas"/>, in canvas units from its top left,
    /// seen through the main camera. NaN when there is no camera.</summary>
    public static Vector2 WorldToScreenPoint(Canvas canvas, Vector3 worldPosition)
    {
        var camera = canvas.World.Rendering.MainCamera;
        if (camera == null) return new Vector2(float.NaN, float.NaN);
        var screen = camera.WorldToScreenPoint(worldPosition);
        return canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
    }

    public static void Identity(SceneObject obj)
    {
        var t = obj.Transform;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    public static void SetLocalPosX(SceneObject obj, float x) { var p = obj.Transform.LocalPosition; p.X = x; obj.Transform.LocalPosition = p; }

    public static void SetLocalPosY(SceneObject obj, float y) { var p = obj.Transform.LocalPosition; p.Y = y; obj.Transform.LocalPosition = p; }

    public static void SetLocalPosZ(SceneObject obj, float z) { var p = obj.Transform.LocalPosition; p.Z = z; obj.Transform.LocalPosition = p; }

    public static void SetLocalPosXY(SceneObject obj, float x, float y) { var p = obj.Transform.LocalPosition; p.X = x; p.Y = y; obj.Transform.LocalPosition = p; }

    public static void SetLocalPosXZ(SceneObject obj, float x, float z) { var p = obj.Transform.LocalPosition; p.X = x; p.Z = z; obj.Transform.LocalPosition = p; }

    public static void SetLocalPosYZ(SceneObject obj, float y, float z) { var p = obj.Transform.LocalPosition; p.Y = y; p.Z = z; obj.Transform.LocalPosition = p; }

    /// <summary>Makes <paramref name="child"/> a child of <paramref name="parent"/>, keeping where it is in the world.</summary>
    public static void AddChild(SceneObject parent, SceneObject child) => child.Transform.SetParent(parent.Transform, keepWorldPlacement: true);

    /// <summary>A chance test: a draw from [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>) falls
    /// below <paramref name="range"/>. <c>IsInRange(30, 0, 100)</c> is true 30 times in 100.</summary>
    public static bool IsInRange(int range, int minInclusive, int maxExclusive) => Random.Range(minInclusive, maxExclusive) < range;

    /// <summary>A uniformly chosen element; the default for an empty array.</summary>
    public static T? GetRandomFrom<T>(T[] array) => array.Length == 0 ? default : array[Random.Range(0, array.Length)];

    /// <summary>Monday to Friday, 09:00 to 18:59 local time.</summary>
    public static bool InShieldTime()
    {
        var now = LocalNow();
        if (now.DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday) return false;
        return now.Hour >= 9 && now.Hour <= 18;
    }

    /// <summary>True while local time is earlier than the given moment (an invalid moment counts as passed).</summary>
    public static bool InTimeRange(int year, int month, int day, int hour, int minute, int second)
    {
        DateTime moment;
        try { moment = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Local); }
        catch (ArgumentOutOfRangeException) { return false; }
        return LocalNow() < moment;
    }
}
