using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Content.Tank;

/// <summary>Ends a short effect by itself: hides its object (or removes it) this many seconds after it was shown.</summary>
public sealed class EffectTimer : Component
{
    public float seconds = 0.3f;
    /// <summary>Remove the object instead of hiding it (spawned copies).</summary>
    public bool remove;

    protected override void OnEnabled() => StartRoutine("EffectTimer", End());

    IEnumerator<Wait> End()
    {
        yield return Wait.Seconds(seconds);
        if (remove) Object.Remove();
        else Object.SetActive(false);
    }
}
