using System.Numerics;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>
/// Plays a clip once at a point in the world from a small pool of source objects kept per world, for sounds whose
/// maker is about to vanish (a dying NPC, a pickup collected). Unlike the audio system's own fire-and-forget call it
/// hands back the source, so the caller can still change it in the same frame (the boss missile makes its burst
/// less placed). A source is free again when its clip has ended; pool objects removed by a scene load are made anew.
/// </summary>
public static class PositionalSound
{
    /// <summary>Sources the pool grows to; past that the one that started first is cut short.</summary>
    public const int MaxSources = 16;

    sealed class Voices
    {
        public readonly List<AudioSource> sources = new(MaxSources);
        public readonly List<long> started = new(MaxSources);
        public long counter;
    }

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="position"/>; the source used, or null without a clip.</summary>
    public static AudioSource? PlayClipAt(World world, AudioClip? clip, Vector3 position, float volume, float spatialBlend,
        float pitch, float minDistance, float maxDistance)
    {
        if (world == null || clip == null) return null;
        var voices = VoicesOf(world);

        var sources = voices.sources;
        int pick = -1, oldest = -1;
        long oldestStarted = long.MaxValue;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.IsRemoved || s.Object.IsRemoved)
            {
                // Gone with the last scene: make it again in this one.
                sources[i] = s = NewSource(world, i);
                voices.started[i] = 0;
            }
            if (!s.IsPlaying)
            {
                pick = i;
                break;
            }
            if (voices.started[i] < oldestStarted)
            {
                oldestStarted = voices.started[i];
                oldest = i;
            }
        }
        if (pick < 0)
        {
            if (sources.Count < MaxSources)
            {
                sources.Add(NewSource(world, sources.Count));
                voices.started.Add(0);
                pick = sources.Count - 1;
            }
            else pick = oldest;
        }

        var source = sources[pick];
        source.Stop();
        source.Transform.Position = float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z) ? position : Vector3.Zero;
        source.Clip = clip;
        source.Loop = false;
        source.Volume = float.IsFinite(volume) ? volume : 1f;
        source.SpatialBlend = float.IsFinite(spatialBlend) ? spatialBlend : 1f;
        source.Pitch = float.IsFinite(pitch) && pitch > 0f ? pitch : 1f;
        source.MinDistance = float.IsFinite(minDistance) ? minDistance : 1f;
        source.MaxDistance = float.IsFinite(maxDistance) ? maxDistance : 500f;
        source.RollOff = AudioRollOff.Logarithmic;
        source.Play();
        voices.started[pick] = ++voices.counter;
        return source;
    }

    /// <summary>Makes the whole pool of sources now (a scene's load), so the first sounds of play build nothing.</summary>
    public static void Prepare(World world)
    {
        var voices = VoicesOf(world);
        var sources = voices.sources;
        for (int i = 0; i < sources.Count; i++)
        {
            if (!sources[i].IsRemoved && !sources[i].Object.IsRemoved) continue;
            sources[i] = NewSource(world, i);
            voices.started[i] = 0;
        }
        while (sources.Count < MaxSources)
        {
            sources.Add(NewSource(world, sources.Count));
            voices.started.Add(0);
        }
    }

    static Voices VoicesOf(World world)
    {
        var voices = world.Services.Get<Voices>();
        if (voices == null)
        {
            voices = new Voices();
            world.Services.Set(voices);
        }
        return voices;
    }

    static AudioSource NewSource(World world, int index)
    {
        var obj = world.CreateObject("Positional Sound " + index);
        return obj.AddComponent<AudioSource>(s => s.PlayOnEnable = false);
    }
}
