using Strikepoint.Engine.Animation;

namespace Strikepoint.Game.Content.Animation;

/// <summary>
/// The parameter-driven controllers characters use: the hurt and kill reactions (triggers "hurtChest" and
/// "killHead"), and a locomotion controller for characters driven by parameters instead of clips
/// (bools "Idle", "Walk", "Run", "Attacking"). Graphs are shared definitions: build once, hand to many.
/// </summary>
public static class NpcAnimationGraphs
{
    public const string HurtTrigger = "hurtChest";
    public const string KillTrigger = "killHead";
    public const string Empty = "empty";

    public const string IdleBool = "Idle";
    public const string WalkBool = "Walk";
    public const string RunBool = "Run";
    public const string AttackingBool = "Attacking";

    static readonly Lazy<AnimationGraph> reactions = new(BuildReactions);
    static readonly Lazy<AnimationGraph> locomotion = new(BuildLocomotion);

    /// <summary>"empty" (leaves the pose to the character's own animation) → "hit" on "hurtChest", back to
    /// "empty" once the flinch has played; any state → "die" on "killHead", held. A second hit restarts the
    /// flinch.</summary>
    public static AnimationGraph Reactions => reactions.Value;

    /// <summary>idle / walk / run / shoot on the four bools, the attack taking precedence.</summary>
    public static AnimationGraph Locomotion => locomotion.Value;

    /// <summary>Sets up the reaction controller of a character so the flinch lays over its walk or run.</summary>
    public static void UseReactions(ParameterAnimator animator)
    {
        animator.Graph = Reactions;
        animator.BlendOntoCurrentPose = true;
    }

    static AnimationGraph BuildReactions()
    {
        var g = new AnimationGraph("npc-reactions");
        g.AddTrigger(HurtTrigger);
        g.AddTrigger(KillTrigger);
        g.AddState(Empty, null);
        g.AddState(ClipNames.Hit, NpcClips.Hit(), loop: false);
        g.AddState(ClipNames.Die, NpcClips.Die(), loop: false);
        g.AddAnyStateTransition(ClipNames.Die, 0.12f).WhenTrigger(KillTrigger);
        g.AddAnyStateTransition(ClipNames.Hit, 0.08f).WhenTrigger(HurtTrigger).AllowSelf();
        g.AddTransition(ClipNames.Hit, Empty, 0.25f).AfterExitTime(1f);
        return g;
    }

    static AnimationGraph BuildLocomotion()
    {
        var g = new AnimationGraph("npc-locomotion");
        g.AddBool(IdleBool, true);
        g.AddBool(WalkBool);
        g.AddBool(RunBool);
        g.AddBool(AttackingBool);
        g.AddState(ClipNames.Idle, NpcClips.Idle());
        g.AddState(ClipNames.Walk, NpcClips.Walk());
        g.AddState(ClipNames.Run, NpcClips.Run());
        g.AddState(ClipNames.Shoot, NpcClips.Shoot(), loop: true);
        g.AddAnyStateTransition(ClipNames.Shoot, 0.2f).WhenBool(AttackingBool, true);
        g.AddAnyStateTransition(ClipNames.Run, 0.25f).WhenBool(RunBool, true).WhenBool(AttackingBool, false);
        g.AddAnyStateTransition(ClipNames.Walk, 0.25f).WhenBool(WalkBool, true).WhenBool(RunBool, false).WhenBool(AttackingBool, false);
        g.AddAnyStateTransition(ClipNames.Idle, 0.3f).WhenBool(IdleBool, true).WhenBool(WalkBool, false).WhenBool(RunBool, false).WhenBool(AttackingBool, false);
        // Nothing set at all (between a shot and the next decision): settle to idle rather than freeze mid-stride.
        g.AddTransition(ClipNames.Shoot, ClipNames.Idle, 0.3f).WhenBool(AttackingBool, false).WhenBool(WalkBool, false).WhenBool(RunBool, false);
        return g;
    }
}
