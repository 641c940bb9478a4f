using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>
/// A spent case thrown from a weapon's eject point: a pooled object with a small body that tumbles away and goes
/// back to the pool after <see cref="lifeTime"/>. The weapon hands it who fired it and from which pool slot it came.
/// </summary>
public sealed class ShellCasing : Component, IFrameUpdate
{
    /// <summary>Seconds a case lies about before it is taken back.</summary>
    public float lifeTime = 4f;
    public SceneObject? playerObj;
    /// <summary>The weapon that threw it.</summary>
    public Component? weapon;
    public PhysicsBody? body;
    public int poolIndex;

    float thrownAt = float.NegativeInfinity;
    bool live;

    /// <summary>Starts the case's life (called once it is placed and pushed).</summary>
    public void InitializeShell()
    {
        thrownAt = World.Clock.Time;
        live = true;
    }

    protected override void OnDisabled() => live = false;

    void IFrameUpdate.OnFrame()
    {
        if (!live || World.Clock.Time < thrownAt + lifeTime) return;
        live = false;
        var pool = ObjectPool.Of(World);
        if (pool != null) pool.Recycle(poolIndex, Object);
        else Object.SetActive(false);
    }
}
