using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Content.Hud;

/// <summary>Names who speaks in captions for voice lines played on this object or its children (a boss, a named
/// ally). Without one, captions say "Enemy" or "Ally" by the speaker's side.</summary>
public sealed class CaptionSpeaker : Component
{
    public string speakerName = "";
}
