using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Flow;

/// <summary>Starts a looping animation at a random point, so copies of one animation do not move in step.</summary>
public sealed class AnimationRandomStart : Component
{
    public ParameterAnimator? anim;
    public string animationName = "";

    protected override void OnStarted()
    {
        if (anim == null) return;
        // The draw runs up to the state's length in seconds, as a normalised time (a whole number of loops past 1
        // lands at the same phase as its fraction).
        float at = World.Random.Range(0f, anim.CurrentStateLength);
        anim.Play(animationName, at);
    }
}
