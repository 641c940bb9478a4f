/*
 * Checks that tutorial text takes its key names from a world's current input bindings, and that
 * the hint card follows the active hints. The first two tests call KeyLabels.Fill directly, while
 * the last adds and switches off TutorialHint components and steps the world so that
 * TutorialHintPanel can react. Each test builds its own World through Controls, and rebinding is
 * done on that world's Input.
 */
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content.Devices;
using Strikepoint.Game.Content.Hud;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Encounters;

/// <summary>Tutorial cards name the keys bound now, and the card shows the task that appeared last.</summary>
public sealed class TutorialHintTests
{
    static World Controls()
    {
        var world = new World { CatchComponentErrors = false };
        GameControls.Install(world);
        return world;
    }

    /// <summary>
    /// An action with two bindings lists both, joined by "or". The last row holds a name that
    /// matches no action and a brace that never closes, and both must come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("Press {Jump} to jump.", "Press Space to jump.")]
    [InlineData("{MoveY+} {MoveX-} {MoveY-} {MoveX+}", "W A S D")]
    [InlineData("{Crouch}", "C or Left Ctrl")]
    [InlineData("{Fire} and {Zoom}", "Left Mouse and Right Mouse")]
    [InlineData("{NotAnAction} {Jump", "{NotAnAction} {Jump")]
    public void Key_tokens_read_the_default_bindings(string text, string shown)
        => Assert.Equal(shown, KeyLabels.Fill(Controls().Input, text));

    [Fact]
    public void A_rebound_or_unbound_action_reads_as_bound_now()
    {
        var world = Controls();
        world.Input.FindAction(InputActions.Jump)!.SetBindings([new InputBinding(InputControl.J)]);
        world.Input.FindAction(InputActions.Grenade)!.ClearBindings();
        Assert.Equal("J, then unbound", KeyLabels.Fill(world.Input, "{Jump}, then {Grenade}"));
    }

    [Fact]
    public void The_card_shows_the_newest_task_and_its_keys_when_it_appears()
    {
        var world = Controls();
        var panel = TutorialHintPanel.Build(world);
        var first = world.CreateObject("First").AddComponent<TutorialHint>(h => { h.title = "Jump"; h.text = "Press {Jump}."; });
        world.Step(2);
        Assert.Same(first, panel.Current);
        Assert.Equal("Press Space.", panel.lineText!.Text);
        Assert.True(panel.card!.ActiveSelf);

        // Rebound before the second hint exists, so "Press K." shows that the label is read late;
        // the default would give "C or Left Ctrl".
        world.Input.FindAction(InputActions.Crouch)!.SetBindings([new InputBinding(InputControl.K)]);
        var second = world.CreateObject("Second").AddComponent<TutorialHint>(h => { h.title = "Crouch"; h.text = "Press {Crouch}."; });
        world.Step(2);
        Assert.Same(second, panel.Current);
        Assert.Equal("Press K.", panel.lineText!.Text);
        Assert.Equal("CROUCH", panel.titleText!.Text);

        // Both hints go off before the next step, so there is no older task to fall back to.
        second.Object.SetActive(false);
        first.Object.SetActive(false);
        world.Step(2);
        Assert.Null(panel.Current);
        Assert.False(panel.card!.ActiveSelf);
    }
}
