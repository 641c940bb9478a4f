using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Navigation;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;

namespace Strikepoint.Engine.Scenes;

public sealed partial class World
{
    /// <summary>Colliders, bodies, casts and contact events.</summary>
    public PhysicsWorld Physics { get; private set; } = null!;

    /// <summary>Walkable areas and path finding for agents.</summary>
    public NavigationWorld Navigation { get; private set; } = null!;

    /// <summary>The input map: actions the host fills each frame and components read.</summary>
    public InputState Input { get; private set; } = null!;

    /// <summary>Sound sources, the listener and the output backend.</summary>
    public AudioSystem Audio { get; private set; } = null!;

    /// <summary>What the host draws: renderers, lights, cameras, sky and fog.</summary>
    public RenderWorld Rendering { get; private set; } = null!;

    /// <summary>Things the game hangs on the world (the settings store, analytics, the advert bridge).</summary>
    public ServiceSet Services { get; } = new();

    void CreateSystems()
    {
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
        Input = new InputState { Clock = Clock, Log = Log };
        Audio = new AudioSystem(this);
        Rendering = new RenderWorld(this);
    }

    void BeginFrameSystems() => Input.BeginFrame();

    void StepSystems(float dt) => Physics.Step(dt);

    void EndFrameSystems()
    {
        Audio.Update();
        Input.EndFrame();
    }
}

/// <summary>A small typed bag of shared services.</summary>
public sealed class ServiceSet
{
    readonly Dictionary<Type, object> items = new();

    public void Set<T>(T service) where T : class => items[typeof(T)] = service;

    public T? Get<T>() where T : class => items.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public bool Remove<T>() where T : class => items.Remove(typeof(T));
}
