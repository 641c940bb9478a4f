using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Flow;

/// <summary>One segment of the menu street: it carries two buildings picked at random when it is made and slides
/// along the world's forward axis.</summary>
public sealed class MenuFloor : Component, IFrameUpdate
{
    internal int floorSpeed = 8;
    internal Template[] buildingObjects = [];
    internal SceneObject? buildingSpawnerLeft;
    internal SceneObject? buildingSpawnerRight;

    protected override void OnCreated()
    {
        if (buildingObjects.Length == 0) return;
        World.Log.Info("range: 0 - " + buildingObjects.Length);
        int left = World.Random.Range(0, buildingObjects.Length);
        World.Log.Info("left random: " + left);
        Place(buildingObjects[left], buildingSpawnerLeft);
        Place(buildingObjects[World.Random.Range(0, buildingObjects.Length)], buildingSpawnerRight);
    }

    void Place(Template template, SceneObject? marker)
    {
        if (marker == null) return;
        World.Spawn(template, marker.Transform.Position, marker.Transform.Rotation, Transform);
    }

    void IFrameUpdate.OnFrame() => Transform.Position += MathEx.Forward * (floorSpeed * World.Clock.DeltaTime);
}
