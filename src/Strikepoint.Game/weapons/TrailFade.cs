using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Weapons;

/// <summary>
/// On a pooled trail: the fade of <see cref="WeaponEffects.fadeTrail"/> and <see cref="WeaponEffects.fadeEnemyTrail"/>
/// stepped by the frame hook instead of a routine, so the dozens of trails a fight throws make no garbage. It keeps
/// the routine's steps exactly: colours set, 0.1 s held, 0.1 s taken off the remaining time, and the trail switched
/// off once nothing remains.
/// </summary>
public sealed class TrailFade : Component, IFrameUpdate
{
    public const float StepSeconds = 0.1f;

    static readonly Color PlayerTrail = new(1f, 1f, 1f, 1f);
    static readonly Color EnemyTrail = new(1f, 0.7f, 0.4f, 1f);

    LineRenderer? line;
    float initial, remaining, nextStep;
    bool enemy, running;

    /// <summary>Steps shown so far in the current fade (for tests and the debug view).</summary>
    public int StepsShown { get; private set; }

    protected override void OnCreated() => line = GetComponent<LineRenderer>();

    protected override void OnDisabled() => running = false;

    /// <summary>Starts a fade of <paramref name="duration"/> seconds (a new shot restarts it).</summary>
    public void Begin(float duration, bool enemyTrail)
    {
        line ??= GetComponent<LineRenderer>();
        if (line == null) return;
        initial = duration;
        remaining = duration;
        enemy = enemyTrail;
        StepsShown = 0;
        running = true;
        Advance();
    }

    void IFrameUpdate.OnFrame()
    {
        if (!running || World.Clock.Time < nextStep) return;
        remaining -= StepSeconds;
        Advance();
    }

    void Advance()
    {
        if (!Step(line!, remaining, initial, enemy))
        {
            running = false;
            return;
        }
        StepsShown++;
        nextStep = World.Clock.Time + StepSeconds;
    }

    /// <summary>One step of a fade with <paramref name="remaining"/> of <paramref name="initial"/> seconds left:
    /// the trail's colours, or false with the trail's object switched off once nothing is left.</summary>
    public static bool Step(LineRenderer trail, float remaining, float initial, bool enemy)
    {
        // Float steps of 0.1 leave a sliver above zero where the routine means "done"; a thousandth absorbs it.
        if (remaining <= 1e-3f || !(initial > 0f))
        {
            trail.Object.SetActive(false);
            return false;
        }
        float f = remaining / initial;
        if (enemy) trail.SetColors(EnemyTrail.WithAlpha(0.8f * f), EnemyTrail.WithAlpha(0.5f * f));
        else trail.SetColors(PlayerTrail.WithAlpha(0.8f * f), PlayerTrail.WithAlpha(f));
        return true;
    }
}
