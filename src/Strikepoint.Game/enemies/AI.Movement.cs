using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Routines;

namespace Strikepoint.Game.Enemies;

// Movement: travel over the walkable grid, the pose and footstep pace for a speed, the model yaw and the footsteps.
public sealed partial class AI
{
    /// <summary>Sends the agent to <paramref name="position"/> at the commanded speed. Ignored during a shot.</summary>
    void TravelToPoint(Vector3 position)
    {
        if (!attackFinished) return;
        if (agent != null)
        {
            agent.SetDestination(position);
            agent.Resume();
            agent.Speed = speedAmt;
        }
        SetSpeed(speedAmt);
    }

    /// <summary>Picks the pose and the footstep pace for a speed: run, walk, or stand when there is nowhere to go.</summary>
    void SetSpeed(float speed)
    {
        bool hasPath = agent != null && agent.HasPath;
        if (speed > walkSpeed && hasPath)
        {
            if (useMecanim)
            {
                SetBool(AttackingParam, false);
                SetBool(RunParam, true);
                SetBool(WalkParam, false);
                SetBool(IdleParam, false);
            }
            else AnimationComponent?.CrossFade(RunClip);
            stepInterval = runStepTime;
        }
        else if (speed > 0f && hasPath)
        {
            if (useMecanim)
            {
                SetBool(AttackingParam, false);
                SetBool(WalkParam, true);
                SetBool(IdleParam, false);
                SetBool(RunParam, false);
            }
            else AnimationComponent?.CrossFade(WalkClip);
            stepInterval = walkStepTime;
        }
        else
        {
            if (useMecanim)
            {
                if (attackFinished && World.Clock.Time >= attackTime)
                {
                    SetBool(IdleParam, true);
                    SetBool(AttackingParam, false);
                }
                else SetBool(IdleParam, false);
                SetBool(WalkParam, false);
                SetBool(RunParam, false);
            }
            else AnimationComponent?.CrossFade(IdleClip);
            stepInterval = -1f;
        }
    }

    /// <summary>Stands still where it is.</summary>
    void StopMoving()
    {
        speedAmt = 0f;
        agent?.Stop();
        SetSpeed(0f);
        IdlePose();
    }

    void IdlePose()
    {
        if (useMecanim)
        {
            SetBool(IdleParam, attackFinished && World.Clock.Time >= attackTime);
            SetBool(WalkParam, false);
            SetBool(RunParam, false);
        }
        else AnimationComponent?.CrossFade(IdleClip, 0.3f);
    }

    void SetBool(string name, bool value) => AnimatorComponent?.SetBool(name, value);

    /// <summary>Turns the model inside the root toward its moving or standing yaw, every frame.</summary>
    IEnumerator<Wait> UpdateModelYaw()
    {
        while (true)
        {
            float goal = stepInterval > 0f ? movingYaw : idleYaw;
            float yaw = MathEx.MoveTowards(yawAmt, goal, ModelYawSpeed * World.Clock.DeltaTime);
            if (objectWithAnims != null && (yaw != yawAmt || !modelYawWritten))
            {
                objectWithAnims.LocalRotation = MathEx.FromEuler(0f, yaw, 0f);
                modelYawWritten = true;
            }
            yawAmt = yaw;
            yield return Wait.Frame;
        }
    }

    /// <summary>A step sound every step interval while the NPC walks or runs.</summary>
    IEnumerator<Wait> PlayFootSteps()
    {
        while (true)
        {
            if (footSteps.Count > 0 && stepInterval > 0f && footstepsFx != null)
            {
                var clip = footSteps[World.Random.Range(0, footSteps.Count)];
                if (clip != null)
                {
                    footstepsFx.Pitch = 1f;
                    footstepsFx.Volume = footStepVol;
                    footstepsFx.Clip = clip;
                    footstepsFx.Play();
                }
            }
            // Standing, the interval is not positive: look again next frame.
            if (stepInterval > 0f) yield return Wait.Seconds(stepInterval);
            else yield return Wait.Frame;
        }
    }
}
