using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Flow;

/// <summary>
/// Drops obstacles onto the menu street's two lanes, one every two to three seconds, each turned at random. The
/// last template of the list is never picked (the draw runs over all but the last), so the list ends with a spare.
/// </summary>
public sealed class objectSpawner : Component
{
    public float spawnRateMin = 2f;
    public float spawnRateMax = 3f;
    public Template[] spawnObjects = [];
    public bool spawning;
    public SceneObject? leftLane;
    public SceneObject? rightLane;

    int lane;
    float delay;

    /// <summary>Obstacles spawned so far.</summary>
    public int Spawned { get; private set; }

    protected override void OnStarted()
    {
        Choose();
        StartRoutine(Spawn());
    }

    void Choose()
    {
        lane = World.Random.Range(1, 3);
        delay = World.Random.Range(spawnRateMin, spawnRateMax);
    }

    IEnumerator<Wait> Spawn()
    {
        while (true)
        {
            yield return Wait.Seconds(delay);
            var at = lane == 1 ? leftLane : rightLane;
            if (at != null && spawnObjects.Length > 1)
            {
                var template = spawnObjects[World.Random.Range(0, spawnObjects.Length - 1)];
                float yaw = World.Random.Range(0f, 360f);
                World.Spawn(template, at.Transform.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathEx.Deg2Rad * yaw));
                Spawned++;
            }
            Choose();
        }
    }
}
