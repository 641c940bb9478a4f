using System.Globalization;
using System.Numerics;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Enemies;

/// <summary>
/// A piece of armour with a collider of its own that the player's shots meet before the body behind it. Every hit
/// flashes it through its emission colour; on an ordinary enemy the hit, scaled by <see cref="damageAug"/>, goes
/// on to the enemy's hit points; a destructible piece also wears down and breaks away, with its effect and sound.
/// A boss's or an epic enemy's pieces only flash and break: their hit points are kept elsewhere.
/// </summary>
public sealed class CustomEnemyDamage : Component, IFrameUpdate
{
    public const string DamageLogLine = "Body amror damage is ";
    /// <summary>How long a break effect stays before it is cleared away.</summary>
    public const float EffectLifetime = 5f;

    // ---- designer values ----

    /// <summary>Only <see cref="CustomEnemyEnum.Normal"/> passes damage on to <see cref="character_ref"/>.</summary>
    public CustomEnemyEnum enemyType = CustomEnemyEnum.Normal;
    /// <summary>The enemy this piece belongs to.</summary>
    public CharacterDamage? character_ref;
    /// <summary>The emission colour to return to; read from the material on the first flash when <see cref="mesh"/>
    /// was left empty.</summary>
    public Color startingColor = new(0f, 0f, 0f, 0f);
    /// <summary>The emission colour at the peak of a flash.</summary>
    public Color damageColor = new(0f, 0f, 0f, 0f);
    /// <summary>Length of each half of a flash (seconds).</summary>
    public float flashingTime = 0.5f;
    /// <summary>The renderer that flashes; this object's own when left empty.</summary>
    public MeshRenderer? mesh;
    /// <summary>Multiplies the damage of every hit on this piece.</summary>
    public float damageAug = 1f;
    /// <summary>The piece has hit points of its own and breaks away when they run out.</summary>
    public bool isDestructible;
    /// <summary>Effect spawned where the piece breaks (its audio source plays <see cref="destroySfx"/>).</summary>
    public Template? destroyParticles;
    /// <summary>Sound of the break.</summary>
    public AudioClip? destroySfx;

    /// <summary>The piece's own hit points (set it through <see cref="DestructiblePartHp"/> at run time, which
    /// breaks the piece at 0).</summary>
    public float destructiblePartHp;

    // ---- run-time state ----

    /// <summary>A flash has been started.</summary>
    public bool isFlashing;
    /// <summary>The colour last written to the material.</summary>
    public Color lerpedColor;
    /// <summary>The last break effect spawned.</summary>
    public SceneObject? g;

    // Flashes under way, oldest first: each writes the colour every frame, so the latest one shows.
    readonly float[] flashElapsed = new float[8];
    readonly bool[] flashSecondHalf = new bool[8];
    readonly long[] flashSteppedFrame = new long[8];
    int flashes;
    bool broken;

    /// <summary>The piece's own hit points; at 0 or below it breaks.</summary>
    public float DestructiblePartHp
    {
        get => destructiblePartHp;
        set
        {
            destructiblePartHp = value;
            if (destructiblePartHp <= 0f) DestroyPart();
        }
    }

    /// <summary>A player's hit on the piece. <paramref name="boolOne"/> and <paramref name="boolTwo"/> are taken
    /// for the callers' sake and not used.</summary>
    public void ApplyDamage(float damage, Vector3 vec1, Vector3 vec2, Transform? t, bool boolOne, bool boolTwo)
    {
        _ = boolOne;
        _ = boolTwo;
        if (broken) return;
        // NaN would never break the piece and a negative amount would mend it: neither is a hit.
        if (!float.IsFinite(damage) || damage < 0f)
        {
            World.Log.Warning($"CustomEnemyDamage on '{Object.Name}': damage {damage} ignored (not a finite, non-negative amount)");
            return;
        }
        float scaled = damageAug * damage;
        World.Log.Debug(DamageLogLine + scaled.ToString(CultureInfo.InvariantCulture));
        ColorFlash();
        if (enemyType == CustomEnemyEnum.Normal && character_ref != null && !character_ref.IsRemoved)
            character_ref.ApplyDamage(scaled, vec1, vec2, t, true, false, null, 0f);
        if (isDestructible) DestructiblePartHp = destructiblePartHp - scaled;
    }

    /// <summary>Starts one flash; every hit starts a new one over any still running.</summary>
    public void ColorFlash()
    {
        if (mesh == null)
        {
            mesh = GetComponent<MeshRenderer>();
            if (mesh == null) return;
            startingColor = mesh.Material.EmissionColor;
            lerpedColor = startingColor;
        }
        isFlashing = true;
        if (flashes == flashElapsed.Length)
        {
            // Full: the oldest gives way, as the newer ones cover it anyway.
            Array.Copy(flashElapsed, 1, flashElapsed, 0, flashes - 1);
            Array.Copy(flashSecondHalf, 1, flashSecondHalf, 0, flashes - 1);
            Array.Copy(flashSteppedFrame, 1, flashSteppedFrame, 0, flashes - 1);
            flashes--;
        }
        flashElapsed[flashes] = 0f;
        flashSecondHalf[flashes] = false;
        flashes++;
        // Its first step is taken at once, as a routine's would be.
        StepFlash(flashes - 1, World.Clock.DeltaTime);
        Compact();
    }

    /// <summary>Breaks the piece away: its effect and sound where it was, then the piece (and its collider) go.</summary>
    public void DestroyPart()
    {
        if (broken) return;
        broken = true;
        var datacomps = World.FindWithTag(Tags.DataBase)?.GetComponent<DataComps>();
        if (destroyParticles != null)
        {
            g = World.Spawn(destroyParticles, Transform.Position, Quaternion.Identity);
            g.Remove(EffectLifetime);
            if (destroySfx != null && g.GetComponent<AudioSource>() is { } source)
            {
                source.Volume = datacomps != null ? datacomps.sfxVolume : 1f;
                source.Clip = destroySfx;
                source.Play();
            }
        }
        Object.Remove();
    }

    void IFrameUpdate.OnFrame()
    {
        if (flashes == 0) return;
        float dt = World.Clock.DeltaTime;
        long frame = World.Clock.FrameCount;
        for (int i = 0; i < flashes; i++)
            if (flashSteppedFrame[i] != frame) StepFlash(i, dt);
        Compact();
    }

    /// <summary>One frame of a flash: up to the damage colour by half its first half and held, then back the same way.</summary>
    void StepFlash(int i, float dt)
    {
        if (mesh == null) return;
        flashSteppedFrame[i] = World.Clock.FrameCount;
        float e = flashElapsed[i] + dt;
        flashElapsed[i] = e;
        float half = flashingTime * 0.5f;
        float k = half > 0f ? Math.Clamp(e / half, 0f, 1f) : 1f;
        lerpedColor = flashSecondHalf[i] ? Color.Lerp(damageColor, startingColor, k) : Color.Lerp(startingColor, damageColor, k);
        mesh.Material.EmissionColor = lerpedColor;
        if (!(e >= flashingTime)) return;
        if (!flashSecondHalf[i])
        {
            flashSecondHalf[i] = true;
            flashElapsed[i] = 0f;
        }
        else flashElapsed[i] = float.PositiveInfinity;
    }

    /// <summary>Drops the flashes that have run both halves.</summary>
    void Compact()
    {
        int kept = 0;
        for (int i = 0; i < flashes; i++)
        {
            if (float.IsPositiveInfinity(flashElapsed[i])) continue;
            flashElapsed[kept] = flashElapsed[i];
            flashSecondHalf[kept] = flashSecondHalf[i];
            flashSteppedFrame[kept] = flashSteppedFrame[i];
            kept++;
        }
        flashes = kept;
    }
}
