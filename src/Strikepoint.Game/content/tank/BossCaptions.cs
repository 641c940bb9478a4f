using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;

namespace Strikepoint.Game.Content.Tank;

/// <summary>Shows the words of the line a voice is speaking, for as long as it speaks, on the boss's canvas.</summary>
public sealed class BossCaptions : Component, IFrameUpdate
{
    public AudioSource? voice;
    public UiText? line;
    /// <summary>The card behind the words, shown and hidden with them.</summary>
    public SceneObject? card;
    /// <summary>The words of each clip; clips without words show nothing.</summary>
    public readonly Dictionary<AudioClip, string> captions = new();

    AudioClip? shown;

    void IFrameUpdate.OnFrame()
    {
        var clip = voice != null && voice.IsPlaying ? voice.Clip : null;
        if (clip == shown) return;
        shown = clip;
        string? words = null;
        if (clip != null) captions.TryGetValue(clip, out words);
        if (line != null) line.Text = words ?? "";
        card?.SetActive(words != null);
    }

    /// <summary>The caption on screen now, or empty.</summary>
    public string Current => card != null && card.ActiveSelf && line != null ? line.Text : "";
}
