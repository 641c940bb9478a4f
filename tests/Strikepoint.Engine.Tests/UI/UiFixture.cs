/*
 * Sets up a world without a window and turns pointer and key actions into raw input followed by a
 * step, so that when one of those calls returns the UI has already reacted.
 */
using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Tests.Input;

namespace Strikepoint.Engine.Tests.UI;

/// <summary>A headless world with a screen size and a mouse the test moves and clicks.</summary>
internal sealed class UiFixture
{
    public UiFixture(float width = 1280f, float height = 720f)
    {
        Sink = new MemoryLogSink();
        // With catching off, an exception in a component reaches the test instead of ending up in
        // the log.
        World = new World(new Log(Sink)) { CatchComponentErrors = false };
        TestActions.Define(World);
        Screen(width, height);
    }

    public World World { get; }

    public MemoryLogSink Sink { get; }

    public InputState Input => World.Input;

    /// <summary>
    /// Records the size without stepping, so rectangles follow at the next step.
    /// </summary>
    public void Screen(float width, float height) => Input.Raw.ScreenSize = new Vector2(width, height);

    /// <summary>
    /// Leaves the mouse button as it is, so after Press this is a drag.
    /// </summary>
    public void MoveTo(Vector2 screen)
    {
        Input.Raw.PointerPosition = screen;
        World.Step(1);
    }

    public void Press(Vector2 screen)
    {
        Input.Raw.PointerPosition = screen;
        Input.Raw.SetDown(InputControl.MouseLeft, true);
        World.Step(1);
    }

    public void Release(Vector2 screen)
    {
        Input.Raw.PointerPosition = screen;
        Input.Raw.SetDown(InputControl.MouseLeft, false);
        World.Step(1);
    }

    public void Click(Vector2 screen)
    {
        Press(screen);
        Release(screen);
    }

    public void Key(InputControl key)
    {
        Input.Raw.SetDown(key, true);
        World.Step(1);
        // The second step sees the key up, which makes a later call with the same key a new press.
        Input.Raw.SetDown(key, false);
        World.Step(1);
    }
}
