using System.Numerics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Flow;

/// <summary>
/// Drives a vehicle from a start marker to a finish marker again and again; optionally a second one (the chaser)
/// joins after a delay. The finish's trigger (<see cref="VechiclesPassingFinish"/>) sends each back to the start.
/// </summary>
public sealed class VehiclesPassing : Component, IFrameUpdate
{
    internal float vehicleSpeed = 14f;
    public SceneObject? vehicleOne;
    public SceneObject? vehicleTwo;
    public SceneObject? startPos;
    public SceneObject? finishPos;
    public string vehOneName = "";
    public string vehTwoName = "";
    internal bool isvehicleChasing;
    internal float timeForChaser = 1.5f;

    protected override void OnStarted()
    {
        if (vehicleOne != null)
        {
            vehicleOne.SetActive(true);
            if (startPos != null) vehicleOne.Transform.Position = startPos.Transform.Position;
            vehOneName = vehicleOne.Name;
        }
        if (vehicleTwo != null)
        {
            vehicleTwo.SetActive(false);
            vehTwoName = vehicleTwo.Name;
        }
    }

    void IFrameUpdate.OnFrame()
    {
        float dt = World.Clock.DeltaTime;
        if (isvehicleChasing)
        {
            if (timeForChaser > 0f) timeForChaser -= dt;
            if (timeForChaser <= 0f)
            {
                isvehicleChasing = false;
                if (vehicleTwo != null)
                {
                    vehicleTwo.SetActive(true);
                    if (startPos != null) vehicleTwo.Transform.Position = startPos.Transform.Position;
                }
            }
        }
        Drive(vehicleOne, dt);
        Drive(vehicleTwo, dt);
    }

    void Drive(SceneObject? vehicle, float dt)
    {
        if (vehicle == null || !vehicle.ActiveInHierarchy || finishPos == null) return;
        var target = finishPos.Transform.Position;
        var t = vehicle.Transform;
        if (t.Position == target) return;
        t.LookAt(target);
        t.Position += t.Forward * (vehicleSpeed * dt);
    }

    /// <summary>Puts the vehicle named <paramref name="name"/> back at the start.</summary>
    public void SendBack(string name)
    {
        if (startPos == null) return;
        if (name == vehOneName && vehicleOne != null) vehicleOne.Transform.Position = startPos.Transform.Position;
        if (name == vehTwoName && vehicleTwo != null) vehicleTwo.Transform.Position = startPos.Transform.Position;
    }
}
