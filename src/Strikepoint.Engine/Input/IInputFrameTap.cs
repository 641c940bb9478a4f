namespace Strikepoint.Engine.Input;

/// <summary>
/// Sees (and may replace) what each frame reads: first the device controls as read for the frame, before the
/// bindings interpret them, then the actions once evaluated. A recorder copies them; a player writes recorded
/// ones back (<see cref="InputState.SetActionState"/>), so the frame runs on the recorded input.
/// </summary>
public interface IInputFrameTap
{
    /// <summary>The frame's controls, indexed by <see cref="InputControl"/>, just read from the device state.</summary>
    void ControlsRead(InputState input, Span<float> controls);

    /// <summary>Every action of <see cref="InputState.Actions"/> is evaluated for the frame.</summary>
    void ActionsEvaluated(InputState input);
}
