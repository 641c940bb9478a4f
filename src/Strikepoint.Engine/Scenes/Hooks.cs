namespace Strikepoint.Engine.Scenes;

// Small hook interfaces: the world calls a component's frame, after-frame and physics-step hooks only
// when it implements them, so ten thousand quiet components cost nothing per frame.

/// <summary>Called once per rendered frame while the component is enabled and its object active.</summary>
public interface IFrameUpdate
{
    void OnFrame();
}

/// <summary>Called once per frame after every <see cref="IFrameUpdate"/> and the routines have run.</summary>
public interface IAfterFrameUpdate
{
    void OnAfterFrame();
}

/// <summary>Called before every physics step (fixed game-time step).</summary>
public interface IPhysicsStep
{
    void OnPhysicsStep();
}
