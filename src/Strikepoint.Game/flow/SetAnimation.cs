using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Flow;

/// <summary>Holds a figure's animator in its standing, walking pose: "Static_b" on, "Speed_f" at 1.</summary>
public sealed class SetAnimation : Component, IFrameUpdate
{
    internal ParameterAnimator? animation;

    protected override void OnStarted()
    {
        animation ??= GetComponent<ParameterAnimator>();
        animation?.SetBool("Static_b", true);
    }

    void IFrameUpdate.OnFrame() => animation?.SetFloat("Speed_f", 1f);
}
