using Strikepoint.Engine.Audio;

namespace Strikepoint.Game.Enemies;

// The player's commands to allies and the NPC's battle voice.
public sealed partial class AI
{
    /// <summary>The player's use action on an ally.</summary>
    public void CommandNPC()
    {
        // HACK: until the allies' follow/stay commands are built, because nothing in the levels relies on them yet:
        // a use press on an ally does nothing.
    }

    /// <summary>Taunts and the alert cry, once per attack pass: the alert first in each engagement, then a taunt now
    /// and then.</summary>
    void BattleVoice()
    {
        var voice = vocalFx;
        if (voice == null) return;
        float now = World.Clock.Time;
        if (now > lastTauntTime + tauntDelay && World.Random.Value() < tauntChance && (alertTaunt || alertSnds.Count == 0) && tauntSnds.Count > 0)
        {
            Say(voice, tauntSnds, tauntVol);
            lastTauntTime = now;
        }
        if (!alertTaunt && alertSnds.Count > 0)
        {
            Say(voice, alertSnds, alertVol);
            lastTauntTime = now;
            alertTaunt = true;
        }
    }

    void Say(AudioSource voice, List<AudioClip> lines, float volume)
    {
        voice.Volume = volume;
        voice.Pitch = World.Random.Range(0.94f, 1f);
        voice.SpatialBlend = 1f;
        var clip = lines[World.Random.Range(0, lines.Count)];
        if (clip == null) return;
        voice.Clip = clip;
        voice.Play();
    }
}
