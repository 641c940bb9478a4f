namespace Strikepoint.Engine.Input;

/// <summary>The input map's state for this frame. (Stub: filled in by the input layer.)</summary>
public sealed class InputState
{
    internal void BeginFrame() { }
    internal void EndFrame() { }
}
