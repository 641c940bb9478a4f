using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Audio;

/// <summary>
/// The ears: spatial sounds are heard from this object's position and facing. With several enabled, the one
/// enabled last is used; with none, sounds are heard from the world origin facing forward.
/// </summary>
public sealed class AudioListener : Component
{
    protected override void OnEnabled() => World.Audio.AddListener(this);

    protected override void OnDisabled() => World.Audio.RemoveListener(this);
}
