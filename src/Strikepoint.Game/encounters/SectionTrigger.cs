using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;

namespace Strikepoint.Game.Encounters;

/// <summary>
/// A volume that releases its section once the game has started and the player is inside, then switches itself
/// off so it fires once. Before the start it stays armed.
/// </summary>
public sealed class SectionTrigger : Component, ITriggerHandler
{
    /// <summary>The trigger volume.</summary>
    public BoxCollider? box_col;
    /// <summary>The volume's colour where the level is shown for editing.</summary>
    public Color color = new(0f, 0f, 1f, 190f);
    /// <summary>The section this volume releases.</summary>
    public SpawnSection? spawnSection_ref;
    /// <summary>Found on the object named "GameManager" when left empty.</summary>
    public GM_Lawbreak? gm_Lawbreak_ref;

    protected override void OnStarted()
    {
        box_col ??= GetComponent<BoxCollider>();
        gm_Lawbreak_ref ??= World.Find(Tags.GameManagerName)?.GetComponent<GM_Lawbreak>();
    }

    public void OnTriggerStay(Collider other)
    {
        if (other == null || !other.Object.CompareTag(Tags.Player) || gm_Lawbreak_ref == null || !gm_Lawbreak_ref.gameStarted) return;
        if (spawnSection_ref != null) spawnSection_ref.StartRoutine(spawnSection_ref.SpawnNpcsCo());
        Object.SetActive(false);
    }

    public void OnTriggerEnter(Collider other) { }

    public void OnTriggerExit(Collider other) { }
}
