using System.Numerics;
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Tweening;
using Strikepoint.Game.Common;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Encounters;

/// <summary>
/// A lobbed missile: the root flies straight to where the player stood when it was fired while its core rises and
/// falls above the path, so the core draws an arc. Its impact relay bursts it on the player or on level geometry:
/// the core goes dark, the burst effect and sound appear there, the player is hurt when close enough, and the whole
/// missile goes three seconds later.
/// </summary>
public sealed class ElementalMissile : Component
{
    public PlayerState? player_ref;
    public Transform? player_Pos;
    /// <summary>Distance from the latest burst to the player.</summary>
    public float distanceChecker;
    /// <summary>A burst hurts the player only within this distance.</summary>
    public float impactRange = 3f;
    public DataComps? dataComps;
    /// <summary>The launcher's shooting point (kept only).</summary>
    public Transform? startingPos;
    /// <summary>The moving core that rises and falls.</summary>
    public SceneObject? core;
    public float lobHeight = 6f;
    public float lobTime = 0.9f;
    public Vector3 targetPosition;
    public int elementIndex;
    public List<ElementalMissileEffects> elementalMissileEffects = new();

    protected override void OnCreated()
    {
        dataComps = World.FindWithTag(Tags.DataBase)?.GetComponent<DataComps>();
        player_ref = dataComps?.playerState_ref;
        player_Pos = player_ref?.Transform;
    }

    public void StartMissile(Vector3 playerPos, Transform? t, int index)
    {
        targetPosition = playerPos;
        elementIndex = index;
        startingPos = t;
        elementalMissileEffects[index].missileCore?.Object.SetActive(true);
        StartRoutine(Launch());
    }

    IEnumerator<Wait> Launch()
    {
        yield return Wait.Frame;
        LaunchActivation();
    }

    /// <summary>The three movements of the flight, all begun together.</summary>
    public void LaunchActivation()
    {
        float half = lobTime * 0.5f;
        Tween.MoveBy(core!, new Vector3(0f, lobHeight, 0f), half, ease: Ease.QuadOut);
        Tween.MoveBy(core!, new Vector3(0f, 0f - lobHeight, 0f), half, delay: half, ease: Ease.CubicIn);
        Tween.MoveTo(Object, targetPosition, lobTime, ease: Ease.Linear);
    }

    /// <summary>The burst, at the relay's position.</summary>
    public void MissileCollided(Transform impactPoint)
    {
        var e = elementalMissileEffects[elementIndex];
        if (e.missileCore != null) e.missileCore.Enabled = false;
        var at = impactPoint.Position;
        if (e.missileImpact != null)
        {
            e.missileImpact.SetActive(true);
            e.missileImpact.Transform.Position = at;
        }
        var source = PositionalSound.PlayClipAt(World, e.impactSound, at, 1f, 1f, 1f, 1f, 500f);
        if (source != null) source.SpatialBlend = 0.8f;
        distanceChecker = player_Pos != null ? Vector3.Distance(at, player_Pos.Position) : float.PositiveInfinity;
        if (distanceChecker <= impactRange) player_ref?.ApplyDamage(e.damage, null, false);
        Object.Remove(3f);
    }
}
