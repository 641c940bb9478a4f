using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content.Hud;

namespace Strikepoint.Game.Content.Devices;

/// <summary>
/// The words of a tutorial task, shown by the <see cref="TutorialHintPanel"/> while the task's object is active.
/// "{Jump}", "{Crouch}", "{MoveY+}" and the like name the keys the player has bound now, read each time the task
/// appears, so a player who rebinds sees their own keys.
/// </summary>
public sealed class TutorialHint : Component
{
    /// <summary>Short title ("Jump").</summary>
    public string title = "";
    /// <summary>One line with key tokens ("Press {Jump} to jump the barrier").</summary>
    public string text = "";

    /// <summary>When this hint appeared (game time): the panel shows the newest.</summary>
    public float ShownAt { get; private set; }

    protected override void OnEnabled()
    {
        ShownAt = World.Clock.Time;
        TutorialHintPanel.Of(World)?.Show(this);
    }

    protected override void OnDisabled() => TutorialHintPanel.Of(World)?.Hide(this);

    /// <summary>The text with the current bindings filled in.</summary>
    public string Resolve() => KeyLabels.Fill(World.Input, text);
}
