using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Encounters;

/// <summary>The player's own sound source for short effects, with the music source on its first child.</summary>
public sealed class PlayerSpeaker : Component
{
    public AudioSource? audioS;
    public List<AudioClip?> sfxLibrary = new();
    /// <summary>Volume used when a clip is selected.</summary>
    public float volume = 0.7f;
    public int sfxToPlay;

    /// <summary>Selects a clip of the library at <see cref="volume"/> and plays it once: the weapon pickup, which
    /// writes it, goes a tenth of a second later, so only the speaker can make the pickup heard.</summary>
    public int SfxToPlay
    {
        get => sfxToPlay;
        set
        {
            sfxToPlay = value;
            if (audioS == null) return;
            if (value < 0 || value >= sfxLibrary.Count)
            {
                World.Log.Warning($"PlayerSpeaker: no clip {value} in a library of {sfxLibrary.Count}");
                return;
            }
            audioS.Clip = sfxLibrary[value];
            audioS.Volume = volume;
            if (audioS.Clip != null) audioS.Play();
        }
    }

    protected override void OnStarted()
    {
        audioS = GetComponent<AudioSource>();
        if (audioS != null) audioS.Volume = SaveSystem.GetSfxvolume();
        if (Transform.ChildCount > 0 && Transform.GetChild(0).Object.GetComponent<AudioSource>() is { } music)
            music.Volume = SaveSystem.GetTrackvolume();
    }
}
