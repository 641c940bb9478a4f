using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content;

/// <summary>
/// A practice target that counts toward the level's goal like an enemy: it adds itself to the mission's counter
/// when it becomes active and takes itself off when it dies, then topples over and stays as a wreck.
/// </summary>
/// <remarks>HACK: a stand-in until enemies take damage through the real damage receivers; then hubtest uses
/// real enemies and this goes. Until weapons exist the hubtest controls kill it (K, or the stand-in shot).</remarks>
public sealed class TargetDummyStandIn : Component
{
    public int factionNum = Factions.Enemy;
    public float hitPoints = 100f;
    /// <summary>Renderers that flash when hit and darken on death (their own material copies).</summary>
    public MeshRenderer[] parts = Array.Empty<MeshRenderer>();
    public float topple = 0.45f;

    KillAllEnemiesMission? mission;
    Color[] baseColors = Array.Empty<Color>();
    bool counted;

    public bool IsDead { get; private set; }

    protected override void OnCreated()
    {
        mission = World.FindWithTag(Tags.DataBase)?.GetComponent<KillAllEnemiesMission>();
        if (mission == null) World.Log.Warning($"TargetDummyStandIn '{Object.Name}': no level hub, so it does not count toward the goal");
        baseColors = new Color[parts.Length];
        for (int i = 0; i < parts.Length; i++) baseColors[i] = parts[i] != null ? parts[i].Material.Color : Color.White;
    }

    protected override void OnEnabled()
    {
        if (IsDead || factionNum != Factions.Enemy || mission == null) return;
        mission.EnemyCounter += 1;
        counted = true;
    }

    /// <summary>Takes player damage; at zero hit points it dies.</summary>
    public void ApplyDamage(float damage)
    {
        if (IsDead) return;
        if (!float.IsFinite(damage) || damage <= 0f)
        {
            World.Log.Warning($"TargetDummyStandIn '{Object.Name}': damage {damage} ignored");
            return;
        }
        hitPoints -= damage;
        if (hitPoints <= 0f) Die();
        else StartRoutine("Flash", Flash());
    }

    /// <summary>Deals whatever is left of its hit points.</summary>
    public void Kill()
    {
        if (!IsDead) ApplyDamage(MathF.Max(hitPoints, 1f));
    }

    void Die()
    {
        IsDead = true;
        hitPoints = 0f;
        if (counted && mission != null)
        {
            counted = false;
            mission.EnemyCounter -= 1;
        }
        var col = GetComponent<Collider>();
        if (col != null) col.Enabled = false;
        for (int i = 0; i < parts.Length; i++)
            if (parts[i] != null) parts[i].Material.Color = Color.Lerp(baseColors[i], new Color(0.12f, 0.11f, 0.1f), 0.75f);
        StopRoutine("Flash");
        StartRoutine("Topple", Topple());
    }

    IEnumerator<Wait> Flash()
    {
        for (int i = 0; i < parts.Length; i++) if (parts[i] != null) parts[i].Material.Color = new Color(1f, 0.95f, 0.85f);
        yield return Wait.Seconds(0.08f);
        for (int i = 0; i < parts.Length; i++) if (parts[i] != null) parts[i].Material.Color = baseColors[i];
    }

    IEnumerator<Wait> Topple()
    {
        var start = Transform.Rotation;
        var end = start * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI * 0.5f);
        float t = 0f;
        while (t < topple)
        {
            t += World.Clock.DeltaTime;
            float k = MathEx.Clamp01(t / topple);
            Transform.Rotation = Quaternion.Slerp(start, end, k * k);
            yield return Wait.Frame;
        }
        Transform.Rotation = end;
    }
}
