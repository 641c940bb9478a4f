using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;

namespace Strikepoint.Game.Encounters;

/// <summary>
/// A tutorial task's volume: the player reaching it hides the task (entry <see cref="triggerNumber"/>) and applies
/// the sequence's next step. The step applied follows the counter, not this trigger's number.
/// </summary>
public sealed class MissionTrigger : Component, ITriggerHandler
{
    public int triggerNumber;
    public BoxCollider? col;
    public SphereCollider? sCol;
    /// <summary>The sequence; found on the object tagged "Database" (not the hub's "DataBase") when left empty.</summary>
    public TutorialMissions? tutMis_ref;

    protected override void OnCreated() => FindSequence();

    // Again on start: a level file may build the task before the object that carries the sequence.
    protected override void OnStarted() => FindSequence();

    void FindSequence()
    {
        if (tutMis_ref == null) tutMis_ref = World.FindWithTag(Tags.Database)?.GetComponent<TutorialMissions>();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.Object.CompareTag(Tags.Player) || tutMis_ref == null) return;
        tutMis_ref.TriggerAction(triggerNumber, false);
        tutMis_ref.ActNext = tutMis_ref.ActNext + 1;
    }

    public void OnTriggerStay(Collider other) { }

    public void OnTriggerExit(Collider other) { }
}
