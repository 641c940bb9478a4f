using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>
/// Clears a body away <see cref="bodyStayTime"/> game seconds after the component was last enabled. The stay time is
/// read every frame, because the NPC's death enables this component first and sets the time after. A frame hook, not
/// a routine: a routine would keep counting while only the component is disabled. A pooled corpse goes back to its
/// pool instead of being removed.
/// </summary>
public sealed class CorpseRemover : Component, IFrameUpdate
{
    public float bodyStayTime = 15f;

    float enabledAt;
    bool reportedBadTime;

    protected override void OnEnabled() => enabledAt = World.Clock.Time;

    void IFrameUpdate.OnFrame()
    {
        float stay = bodyStayTime;
        if (!float.IsFinite(stay))
        {
            if (!reportedBadTime) World.Log.Warning($"CorpseRemover on '{Object.Name}': body stay time {bodyStayTime} is not a number; using 15 s");
            reportedBadTime = true;
            stay = 15f;
        }
        if (World.Clock.Time - enabledAt >= stay && !Object.IsRemoved) TemplatePool.ReleaseOrRemove(World, Object);
    }
}
