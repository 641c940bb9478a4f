using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Encounters;

/// <summary>
/// The tutorial's ordered tasks: a list of steps, each showing or hiding one object, and a counter of the step
/// applied last. Each task reached (<see cref="MissionTrigger"/>) applies the next step, which normally shows the
/// next task; in ordered mode only the first task is visible at the start.
/// </summary>
public sealed class TutorialMissions : Component
{
    /// <summary>One step: the object it switches and whether it shows (true) or hides it.</summary>
    public sealed class Missions
    {
        public SceneObject? gObj;
        public bool activate;
    }

    /// <summary>Ordered mode: hide every entry but the first on start.</summary>
    public bool missionTriggerInOrder = false;
    public List<Missions> mission = new();
    public int actNext = 0;

    /// <summary>The step applied last. Writing it, whatever the value, applies exactly the next step.</summary>
    public int ActNext
    {
        get => actNext;
        set
        {
            actNext++;
            if ((uint)actNext < (uint)mission.Count) TriggerAction(actNext, mission[actNext].activate);
            else World.Log.Info($"TutorialMissions: step {actNext} is past the last of {mission.Count}; nothing to switch");
        }
    }

    protected override void OnStarted()
    {
        if (missionTriggerInOrder) DeactivateMissions();
    }

    /// <summary>Shows (true) or hides (false) the object of entry <paramref name="index"/>.</summary>
    public void TriggerAction(int index, bool action)
    {
        if ((uint)index >= (uint)mission.Count)
        {
            World.Log.Warning($"TutorialMissions: there is no entry {index} (there are {mission.Count})");
            return;
        }
        var o = mission[index]?.gObj;
        if (o != null && !o.IsRemoved) o.SetActive(action);
    }

    /// <summary>Hides the objects of every entry except entry 0, which keeps the state the level gives it.</summary>
    public void DeactivateMissions()
    {
        for (int i = 1; i < mission.Count; i++) TriggerAction(i, false);
    }
}
