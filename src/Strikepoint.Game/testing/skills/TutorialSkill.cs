using System.Numerics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Navigation;
using Strikepoint.Engine.Physics;
using Strikepoint.Game.Content.Devices;
using Strikepoint.Game.Encounters;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Testing.Skills;

/// <summary>
/// Follows a tutorial: walks to the task that is lit now (the active mission trigger with the lowest number) and
/// gets past what stands in the way as a player would: it jumps a barrier, crouches under a low beam and stands
/// again, takes the jump pad to a task up on a ledge, shoots crates and practice targets that block the way. Left
/// out of levels without tasks.
/// </summary>
public sealed class TutorialSkill : IBotSkill
{
    readonly List<MissionTrigger> tasks = new(16);
    readonly List<CrateDestroyable> crates = new(16);
    readonly List<TargetGate> gates = new(4);
    readonly List<JumpPad> pads = new(4);
    readonly List<Vector3> path = new(64);
    float nextScan, nextPlan;
    bool pathComplete;
    MissionTrigger? task;
    PlayerWalker? walker;
    float lastStance = -10f;

    const int SolidMask = BotPilot.SightMask;

    public int Order => 900;

    public bool Begin(BotPilot bot)
    {
        walker = bot.PlayerState.GetComponent<PlayerWalker>();
        return bot.World.FindComponent<MissionTrigger>(includeInactive: true) != null;
    }

    public bool Act(BotPilot bot, float now)
    {
        if (now >= nextScan) Scan(bot, now);
        if (walker != null && walker.usingJumpPad) { bot.SetActivity("flying"); return true; }
        if (task == null || task.Object.IsRemoved || !task.Object.ActiveInHierarchy) return false;

        var feet = bot.Feet;
        var goal = task.Transform.Position;
        bot.SetActivity("tutorial task", task.Object.Name);

        if (Blocker(bot, feet, goal) is { } shoot)
        {
            bot.ShootAt(shoot);
            return true;
        }

        // Up on a ledge the grid does not reach: the pad whose landing is nearest the task.
        if (goal.Y - feet.Y > 1.2f && NearestPad(goal) is { } pad)
        {
            bot.WalkTo(pad.Transform.Position);
            return true;
        }

        if (now >= nextPlan)
        {
            nextPlan = now + 0.75f;
            path.Clear();
            pathComplete = bot.World.Navigation.FindPath(feet, goal, path) == PathStatus.Complete;
        }
        var toward = goal - feet;
        if (pathComplete) bot.WalkTo(goal);
        else bot.WalkToward(toward);
        Obstacles(bot, feet, BotPilot.Horizontal(toward), now);
        return true;
    }

    void Scan(BotPilot bot, float now)
    {
        nextScan = now + 0.25f;
        tasks.Clear();
        bot.World.FindComponents(tasks);
        task = null;
        for (int i = 0; i < tasks.Count; i++)
        {
            var t = tasks[i];
            if (!t.IsActiveAndEnabled) continue;
            if (task == null || t.triggerNumber < task.triggerNumber) task = t;
        }
        crates.Clear();
        bot.World.FindComponents(crates);
        gates.Clear();
        bot.World.FindComponents(gates);
        pads.Clear();
        bot.World.FindComponents(pads);
    }

    /// <summary>A crate or practice target between the bot and the task, in sight: the point to shoot.</summary>
    Vector3? Blocker(BotPilot bot, Vector3 feet, Vector3 goal)
    {
        var dir = BotPilot.Horizontal(goal - feet);
        float toGoal = BotPilot.HorizontalDistance(feet, goal);
        Vector3? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < crates.Count; i++)
        {
            var c = crates[i];
            if (c.IsRemoved || c.IsBroken || !c.Object.ActiveInHierarchy) continue;
            var at = c.Transform.Position + new Vector3(0f, 0.5f, 0f);
            float d = BotPilot.HorizontalDistance(feet, at);
            if (d > 10f || d > toGoal + 1f || Vector3.Dot(BotPilot.Horizontal(at - feet), dir) < 0.5f) continue;
            if (d < bestD && bot.CanSee(at, c.Transform)) { best = at; bestD = d; }
        }
        for (int g = 0; g < gates.Count; g++)
        {
            var gate = gates[g];
            if (!gate.IsActiveAndEnabled) continue;
            for (int i = 0; i < gate.targets.Count; i++)
            {
                var t = gate.targets[i];
                if (t == null || t.IsRemoved || !t.ActiveInHierarchy) continue;
                var at = t.Transform.Position;
                float d = Vector3.Distance(bot.EyePosition, at);
                if (d > 16f) continue;
                if (d < bestD && bot.CanSee(at, t.Transform)) { best = at; bestD = d; }
            }
        }
        return best;
    }

    JumpPad? NearestPad(Vector3 goal)
    {
        JumpPad? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < pads.Count; i++)
        {
            var p = pads[i];
            if (p.target == null || !p.IsActiveAndEnabled) continue;
            float d = Vector3.Distance(p.target.Position, goal);
            if (d < bestD) { best = p; bestD = d; }
        }
        return best;
    }

    /// <summary>Jumps what is knee high ahead, crouches under what is head high, stands up once clear.</summary>
    void Obstacles(BotPilot bot, Vector3 feet, Vector3 dir, float now)
    {
        if (dir == Vector3.Zero || walker == null) return;
        var physics = bot.World.Physics;
        bool knee = physics.Raycast(feet + new Vector3(0f, 0.4f, 0f), dir, 1.1f, SolidMask);
        bool waist = physics.Raycast(feet + new Vector3(0f, 1f, 0f), dir, 1.1f, SolidMask);
        bool head = physics.Raycast(feet + new Vector3(0f, 1.6f, 0f), dir, 1.4f, SolidMask);
        bool above = physics.Raycast(feet + new Vector3(0f, 0.9f, 0f), Vector3.UnitY, 1.2f, SolidMask);
        if (walker.crouched)
        {
            if (!head && !above && now - lastStance > 0.4f) { bot.Press(InputActions.Jump); lastStance = now; }
            return;
        }
        if (knee && !waist && walker.grounded) bot.Press(InputActions.Jump);
        else if (head && !waist && !knee && now - lastStance > 0.4f) { bot.Press(InputActions.Crouch); lastStance = now; }
    }
}
