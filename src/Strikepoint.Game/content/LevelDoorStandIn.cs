using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content;

/// <summary>An exit: walking into its trigger leaves the level for the level select, the same way the
/// overlays' level-select buttons do.</summary>
/// <remarks>HACK: a stand-in until levels get their own exits and traversal triggers.</remarks>
public sealed class LevelDoorStandIn : Component, ITriggerHandler
{
    bool used;

    public void OnTriggerEnter(Collider other)
    {
        if (used || !other.Object.CompareTag(Tags.Player)) return;
        var pause = World.FindWithTag(Tags.DataBase)?.GetComponent<PauseManager>();
        if (pause == null)
        {
            World.Log.Warning($"LevelDoorStandIn '{Object.Name}': no level hub; the door stays shut");
            return;
        }
        used = true;
        pause.LevelSelectButton();
    }

    public void OnTriggerStay(Collider other) { }

    public void OnTriggerExit(Collider other) { }
}
