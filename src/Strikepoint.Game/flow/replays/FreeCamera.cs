using System.Numerics;
using Strikepoint.Engine.Mathematics;

namespace Strikepoint.Game.Flow.Replays;

/// <summary>
/// The replay viewer's own camera: a position and a heading that the watcher flies about. It lives outside the
/// world (no scene object, no collider), so nothing of it reaches the run being played.
/// </summary>
public sealed class FreeCamera
{
    public float speed = 6f;
    public float fastSpeed = 18f;
    public float degreesPerPixel = 0.15f;

    public Vector3 Position;
    /// <summary>Degrees about the vertical axis (positive turns left) and about the sideways axis (positive looks up).</summary>
    public float Yaw, Pitch;

    public Quaternion Rotation => MathEx.FromEuler(Pitch, Yaw, 0f);

    public Vector3 Forward => Vector3.Transform(MathEx.Forward, Rotation);

    public Vector3 Right => Vector3.Transform(MathEx.Right, Rotation);

    public Vector3 Up => Vector3.Transform(MathEx.Up, Rotation);

    /// <summary>Puts the camera at <paramref name="position"/> looking along <paramref name="forward"/>.</summary>
    public void Place(Vector3 position, Vector3 forward)
    {
        Position = position;
        if (forward.LengthSquared() < 1e-8f || !float.IsFinite(forward.X + forward.Y + forward.Z)) forward = MathEx.Forward;
        forward = Vector3.Normalize(forward);
        Yaw = MathF.Atan2(-forward.X, -forward.Z) / MathEx.Deg2Rad;
        Pitch = Math.Clamp(MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) / MathEx.Deg2Rad, -89f, 89f);
    }

    /// <summary>Turns the view by pointer motion in pixels (right and down positive, as on the screen).</summary>
    public void Look(Vector2 pixels)
    {
        if (!float.IsFinite(pixels.X) || !float.IsFinite(pixels.Y)) return;
        Yaw = (Yaw - pixels.X * degreesPerPixel) % 360f;
        Pitch = Math.Clamp(Pitch - pixels.Y * degreesPerPixel, -89f, 89f);
    }

    /// <summary>Flies along the view: <paramref name="strafe"/> right, <paramref name="ahead"/> forward and
    /// <paramref name="rise"/> straight up, each −1..1, for <paramref name="seconds"/> of real time.</summary>
    public void Fly(float strafe, float ahead, float rise, bool fast, float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) return;
        var move = Right * Math.Clamp(strafe, -1f, 1f) + Forward * Math.Clamp(ahead, -1f, 1f) + Vector3.UnitY * Math.Clamp(rise, -1f, 1f);
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        Position += move * ((fast ? fastSpeed : speed) * Math.Min(seconds, 0.1f));
    }
}
