using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Flow;

/// <summary>An effect that switches its own object off once its time has run (counted in frames of game time).</summary>
public sealed class ParticleAutoTurnOff : Component, IFrameUpdate
{
    internal AudioClip[] sfxToPlay = [];
    internal AudioSource? audioS;
    internal DataComps? dataComps;
    internal float autopTurnOffTimer = 1f;
    internal float timer;
    internal int random;

    protected override void OnEnabled() => timer = autopTurnOffTimer;

    void IFrameUpdate.OnFrame()
    {
        if (timer > 0f)
        {
            timer -= World.Clock.DeltaTime;
            return;
        }
        if (Object.ActiveInHierarchy)
        {
            timer = 0f;
            Object.SetActive(false);
        }
    }
}
