using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Flow;

/// <summary>Switches an object (its own by default) off three seconds after it was switched on.</summary>
public class AutoTurnOff : Component
{
    internal SceneObject? thisGameobj;

    /// <summary>Seconds of game time before the switch.</summary>
    protected virtual float Delay => 3f;

    protected override void OnEnabled()
    {
        thisGameobj ??= Object;
        StartRoutine(TurnOffCo());
    }

    IEnumerator<Wait> TurnOffCo()
    {
        yield return Wait.Seconds(Delay);
        if (thisGameobj is { IsRemoved: false } target) target.SetActive(false);
    }
}
