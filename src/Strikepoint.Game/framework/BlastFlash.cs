using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>
/// The light of a blast: beside the blast's fire emitter, it flares each time that emitter starts a play and dies
/// away over <see cref="flashTime"/>, brighter than a muzzle flash but brief. Following the emitter's plays lets
/// whoever sets the blast off just play its particles.
/// </summary>
public sealed class BlastFlash : Component, IFrameUpdate
{
    public float flashIntensity = 3f;
    public float flashTime = 0.4f;

    ParticleEmitter? fire;
    Light? flash;
    int seenPlays;
    float startTime = float.NegativeInfinity;

    protected override void OnCreated()
    {
        fire = GetComponent<ParticleEmitter>();
        flash = GetComponent<Light>();
        if (flash != null) flash.Enabled = false;
        seenPlays = fire?.PlayCount ?? 0;
    }

    void IFrameUpdate.OnFrame()
    {
        if (fire == null || flash == null) return;
        float now = World.Clock.Time;
        if (fire.PlayCount != seenPlays)
        {
            seenPlays = fire.PlayCount;
            startTime = now;
            flash.Enabled = true;
        }
        if (!flash.Enabled) return;
        float t = flashTime > 0f ? (now - startTime) / flashTime : 1f;
        if (t >= 1f)
        {
            flash.Intensity = 0f;
            flash.Enabled = false;
        }
        else flash.Intensity = flashIntensity * (1f - t) * (1f - t);
    }
}
