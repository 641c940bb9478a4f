using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Audio;

/// <summary>Sound sources, the listener and the output backend. (Stub: filled in by the audio layer.)</summary>
public sealed class AudioSystem
{
    internal AudioSystem(World world) => World = world;

    public World World { get; }

    internal void Update() { }
}
