using Strikepoint.Engine.Audio;
using Strikepoint.Game.Common;

namespace Strikepoint.Game.Enemies;

// The player's commands to allies and the NPC's battle voice.
public sealed partial class AI
{
    /// <summary>Use presses closer together than this count as one command and chain toward the joke.</summary>
    public const float CommandInterval = 0.5f;

    /// <summary>The player's use action on an ally: follow or stay, answered aloud, and after enough rapid presses a
    /// joke. Only an ally that takes orders (<see cref="followOnUse"/>) listens.</summary>
    public void CommandNPC()
    {
        if (factionNum != Factions.Player || !followOnUse) return;
        float now = World.Clock.Time;
        if (now > commandedTime + CommandInterval)
        {
            orderedMove = false;
            cancelRotate = false;
            commandedTime = now;
            if (attackFinished && !turning && playerTransform != null) RotateTowards(playerTransform.Position, 10f, 2f, false);
            if (followPlayer)
            {
                if ((stayFx1 != null || stayFx2 != null) && !JokeStillPlaying(now)) Answer(stayFx1, stayFx2);
                startPosition = Transform.Position;
                followPlayer = false;
            }
            else
            {
                if ((followFx1 != null || followFx2 != null) && !JokeStillPlaying(now)) Answer(followFx1, followFx2);
                followPlayer = true;
            }
        }

        if (jokeFx == null) return;
        if (jokeCount == 0) talkedTime = now;
        if (now - talkedTime < CommandInterval)
        {
            talkedTime = now;
            jokeCount++;
            if (jokeCount > jokeActivate)
            {
                Answer(jokeFx, jokeFx2 ?? jokeFx);
                jokePlaying = now;
                jokeCount = 0;
            }
        }
        else jokeCount = 0;
    }

    bool JokeStillPlaying(float now) => jokeFx != null && !(now - jokePlaying > jokeFx.Length);

    /// <summary>Says one of two lines, the first when a coin falls above one half, on the voice at its current
    /// volume. A missing line gives way to the other, so an ally given only one still answers every time.</summary>
    void Answer(AudioClip? first, AudioClip? second)
    {
        var voice = vocalFx;
        if (voice == null) return;
        var clip = World.Random.Value() > 0.5f ? first ?? second : second ?? first;
        if (clip == null) return;
        voice.Pitch = World.Random.Range(0.94f, 1f);
        voice.SpatialBlend = 1f;
        voice.Clip = clip;
        voice.Play();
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
