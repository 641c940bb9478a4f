using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;

namespace Strikepoint.Game.Enemies;

/// <summary>
/// The NPC's reactions, played through a controller of their own laid over its walk and run: a flinch for every
/// hit it takes, and a kill animation with the body switched to its fading materials. The controller sleeps
/// between reactions and stays on after a kill.
/// </summary>
public sealed class NPCAnim : Component, INpcHurtAnimation, IFrameUpdate
{
    public const string HurtTrigger = "hurtChest";
    public const string KillTrigger = "killHead";
    public const string HurtLogLine = "Hurt animation";

    // ---- designer values ----

    /// <summary>Plays the reactions; its graph has the triggers "hurtChest" and "killHead".</summary>
    public ParameterAnimator? npcAnimator;
    /// <summary>The body whose materials a kill swaps.</summary>
    public CharacterRenderer? skinmesh;
    /// <summary>First and second material of the body after a kill.</summary>
    public Material? blockTransparent, blockFader;

    // ---- run-time state ----

    /// <summary>Delay between the call and the trigger.</summary>
    const float TriggerDelay = 0.01f;
    /// <summary>How long a flinch keeps the controller awake after its trigger.</summary>
    const float HurtHoldTime = 0.8f;

    // Pending reactions as due times the frame hook works off, oldest first (a routine per hit would allocate
    // on every bullet of a spray). A kill's trigger sits beside them and is cleared by nothing but a new kill.
    readonly float[] triggerDue = new float[16];
    readonly float[] sleepDue = new float[16];
    readonly bool[] triggered = new bool[16];
    int pending;
    float killTriggerDue = float.NaN;
    readonly Material?[] fadeSet = new Material?[2];

    protected override void OnStarted()
    {
        if (npcAnimator != null) npcAnimator.Enabled = false;
    }

    /// <summary>A flinch: the same "hurtChest" reaction whatever part was hit.</summary>
    public void AnimationHurtCaller(DamagedBodyPart bpart)
    {
        _ = bpart;
        if (npcAnimator != null) npcAnimator.Enabled = true;
        World.Log.Debug(HurtLogLine);
        // A spray of more hits than this within one flinch adds nothing to see; the oldest still puts it to sleep.
        if (pending == triggerDue.Length) return;
        float now = World.Clock.Time;
        triggerDue[pending] = now + TriggerDelay;
        sleepDue[pending] = float.NaN;
        triggered[pending] = false;
        pending++;
    }

    /// <summary>The kill animation: cancels every pending flinch (none may put the controller to sleep now),
    /// switches the body to its fading materials, and for the parts that have one sets "killHead".</summary>
    public void AnimationKillCaller(DamagedBodyPart bpart)
    {
        pending = 0;
        killTriggerDue = float.NaN;
        if (npcAnimator != null) npcAnimator.Enabled = true;
        if (skinmesh != null)
        {
            fadeSet[0] = blockTransparent;
            fadeSet[1] = blockFader;
            skinmesh.SharedMaterials = fadeSet;
        }
        if (HasKillReaction(bpart)) killTriggerDue = World.Clock.Time + TriggerDelay;
    }

    /// <summary>Head, chest and the long bones of the arms and legs fall with "killHead"; the other parts keep
    /// the controller on with the new materials and no trigger.</summary>
    public static bool HasKillReaction(DamagedBodyPart bpart) => bpart is DamagedBodyPart.Head or DamagedBodyPart.Chest
        or DamagedBodyPart.UpperArmL or DamagedBodyPart.LowerArmL or DamagedBodyPart.UpperLegL or DamagedBodyPart.LowerLegL
        or DamagedBodyPart.UpperArmR or DamagedBodyPart.LowerArmR or DamagedBodyPart.UpperLegR or DamagedBodyPart.LowerLegR;

    void IFrameUpdate.OnFrame()
    {
        float now = World.Clock.Time;
        if (killTriggerDue <= now)
        {
            killTriggerDue = float.NaN;
            npcAnimator?.SetTrigger(KillTrigger);
        }
        if (pending == 0) return;
        int kept = 0;
        for (int i = 0; i < pending; i++)
        {
            if (!triggered[i] && triggerDue[i] <= now)
            {
                triggered[i] = true;
                sleepDue[i] = now + HurtHoldTime;
                npcAnimator?.SetTrigger(HurtTrigger);
            }
            if (triggered[i] && sleepDue[i] <= now)
            {
                // Each flinch puts the controller to sleep when it ends, even while a later one still plays.
                if (npcAnimator != null) npcAnimator.Enabled = false;
                continue;
            }
            triggerDue[kept] = triggerDue[i];
            sleepDue[kept] = sleepDue[i];
            triggered[kept] = triggered[i];
            kept++;
        }
        pending = kept;
    }
}
