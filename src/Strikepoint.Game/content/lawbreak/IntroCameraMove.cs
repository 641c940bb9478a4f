using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Content.Lawbreak;

/// <summary>
/// A side's intro in the cops-and-robbers level: its camera glides from <see cref="from"/> to <see cref="to"/>
/// looking at <see cref="look"/>, eased, over <see cref="duration"/> seconds; at the end it switches on
/// <see cref="endObject"/> (the object carrying the intro's end), so the end needs no animation events.
/// </summary>
public sealed class IntroCameraMove : Component
{
    public Vector3 from, to, look;
    public float duration = 5f;
    public SceneObject? endObject;

    protected override void OnEnabled() => StartRoutine("IntroCo", IntroCo());

    IEnumerator<Wait> IntroCo()
    {
        float t = 0f;
        while (t < duration)
        {
            Place(MathF.Min(t / MathF.Max(duration, 0.01f), 1f));
            yield return Wait.Frame;
            t += World.Clock.DeltaTime;
        }
        Place(1f);
        endObject?.SetActive(true);
    }

    void Place(float k)
    {
        float eased = k * k * (3f - 2f * k);
        var at = Vector3.Lerp(from, to, eased);
        Transform.Position = at;
        var dir = look - at;
        if (dir.LengthSquared() > 1e-6f) Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }
}
