using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Audio;

/// <summary>
/// Plays clips from its object's position. <see cref="Play"/> plays <see cref="Clip"/> (restarting it);
/// <see cref="PlayOneShot"/> layers extra clips that run to their end beside it. Everything the source plays
/// follows its object and its current volume, pitch and distance settings, and stops when the source is disabled
/// or removed.
/// </summary>
public sealed class AudioSource : Component
{
    float volume = 1f, pitch = 1f, spatialBlend, minDistance = 1f, maxDistance = 500f;
    internal int mainVoice = -1;
    internal int mainGeneration;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>0..1; out-of-range values are clamped, NaN is ignored.</summary>
    public float Volume
    {
        get => volume;
        set { if (float.IsFinite(value)) volume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Playback speed, 1 normal; kept within 0.05..4.</summary>
    public float Pitch
    {
        get => pitch;
        set { if (float.IsFinite(value)) pitch = Math.Clamp(value, 0.05f, 4f); }
    }

    /// <summary>0 plain (same level in both ears everywhere), 1 fully placed in the world.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set { if (float.IsFinite(value)) spatialBlend = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Within this distance the sound is at full level.</summary>
    public float MinDistance
    {
        get => minDistance;
        set { if (float.IsFinite(value)) minDistance = Math.Max(0.01f, value); }
    }

    /// <summary>Beyond this distance the sound is silent.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set { if (float.IsFinite(value)) maxDistance = Math.Max(0.01f, value); }
    }

    public AudioRollOff RollOff { get; set; } = AudioRollOff.Logarithmic;

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    public AudioGroup Group { get; set; } = AudioGroup.Effects;

    /// <summary>Plays <see cref="Clip"/> each time the source becomes enabled (background loops, ambience).</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Keeps playing while <see cref="AudioSystem.Paused"/> is set (menu music).</summary>
    public bool IgnorePause { get; set; }

    /// <summary>True while the main clip or any one-shot of this source is sounding.</summary>
    public bool IsPlaying => IsActiveAndEnabled && World.Audio.IsSourcePlaying(this);

    /// <summary>Seconds into the main clip; setting it seeks (clamped into the clip).</summary>
    public float Time
    {
        get => Object == null ? 0f : World.Audio.GetMainTime(this);
        set { if (Object != null && float.IsFinite(value)) World.Audio.SetMainTime(this, value); }
    }

    /// <summary>Plays <see cref="Clip"/> from the start, replacing what the main voice played.</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        World.Audio.PlayMain(this, Clip);
    }

    /// <summary>Plays a clip once beside whatever this source is already playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        if (!float.IsFinite(volumeScale)) volumeScale = 1f;
        World.Audio.PlayOneShot(this, clip, Math.Max(0f, volumeScale));
    }

    /// <summary>Stops everything this source plays: the main clip and its one-shots.</summary>
    public void Stop()
    {
        if (Object != null) World.Audio.StopSource(this);
    }

    protected override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisabled() => Stop();

    protected override void OnRemoved() => Stop();
}
