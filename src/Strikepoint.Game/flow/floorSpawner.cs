using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Flow;

/// <summary>
/// Recycles the street's segments: when a segment's joint leaves this volume, the first pooled segment that is not
/// out yet is put where the joint is and switched on, so the street never runs out ahead of the camera.
/// </summary>
public sealed class floorSpawner : Component, ITriggerHandler
{
    public int pooledFloorAmount = 20;
    public Template? floorSegment;
    public SceneObject? floorGroup;
    public List<SceneObject> floorPool = new();

    protected override void OnStarted()
    {
        floorPool.Clear();
        if (floorGroup == null) return;
        var t = floorGroup.Transform;
        for (int i = 0; i < t.ChildCount; i++) floorPool.Add(t.GetChild(i).Object);
    }

    void ITriggerHandler.OnTriggerExit(Collider other)
    {
        foreach (var segment in floorPool)
        {
            if (segment.ActiveInHierarchy) continue;
            segment.Transform.Position = other.Transform.Position;
            segment.SetActive(true);
            return;
        }
    }

    void ITriggerHandler.OnTriggerEnter(Collider other) { }

    void ITriggerHandler.OnTriggerStay(Collider other) { }
}
