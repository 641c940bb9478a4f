using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Content.Devices;

/// <summary>A gate that opens (its object is switched off) once every one of its targets has been shot away.</summary>
public sealed class TargetGate : Component, IFrameUpdate
{
    public List<SceneObject> targets = new();
    /// <summary>Targets named in a level file, looked up when the level starts and added to <see cref="targets"/>.</summary>
    public List<string> targetNames = new();
    /// <summary>What is switched off; the gate's own object when empty.</summary>
    public SceneObject? gate;

    /// <summary>Targets still standing.</summary>
    public int Standing
    {
        get
        {
            int n = 0;
            for (int i = 0; i < targets.Count; i++)
                if (targets[i] is { IsRemoved: false } t && t.ActiveInHierarchy) n++;
            return n;
        }
    }

    protected override void OnStarted()
    {
        foreach (var name in targetNames)
        {
            var t = World.Find(name);
            if (t != null) targets.Add(t);
            else World.Log.Warning($"TargetGate '{Object.Name}': no target named '{name}'; the gate does not wait for it");
        }
    }

    void IFrameUpdate.OnFrame()
    {
        if (Standing > 0) return;
        Enabled = false;
        (gate ?? Object).SetActive(false);
    }
}
