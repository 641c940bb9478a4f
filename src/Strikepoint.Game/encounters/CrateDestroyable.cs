using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Encounters;

/// <summary>
/// A crate that shots break: when its hit points reach 0 it shows its break effect, may drop one of its items, lets
/// go of the marks and arrows stuck in it, and goes. The drop roll is a whole number from 0 to 99 against
/// <see cref="spawnChance"/>: a chance of 0 still drops once in a hundred, 99 or more always does.
/// </summary>
public sealed class CrateDestroyable : Component, IDamageableProp
{
    /// <summary>Percent chance of a drop (the roll is 0..99; the crate drops unless the chance is below it).</summary>
    public float spawnChance;
    /// <summary>The possible drops, one picked at random; an empty entry drops nothing.</summary>
    public List<Template?> objToSpawn = new();
    public float hp;
    /// <summary>Where the break effect and the drop appear.</summary>
    public Transform? spawnPoint_T;
    /// <summary>The break effect (flying planks); with none the crate keeps its collider until it is removed.</summary>
    public Template? breakParticles;
    /// <summary>Heard where the crate breaks (content; not one of the rules above).</summary>
    public AudioClip? breakSound;

    bool broken;
    bool reportedNoSpawnPoint;

    /// <summary>True once it has broken (it is removed at the end of the frame).</summary>
    public bool IsBroken => broken;

    /// <summary>Takes <paramref name="dmg"/> hit points; at 0 or less it drops and breaks.</summary>
    public void ApplyDamage(float dmg)
    {
        // Once broken, the other pellets of the same shot find nothing left: one crate, one drop.
        if (broken || Object.IsRemoved || !PropDamage.IsValid(this, dmg)) return;
        hp -= dmg;
        if (hp > 0f) return;
        broken = true;
        Drop();
        Break();
    }

    void Drop()
    {
        var at = SpawnPoint();
        if (breakParticles != null)
        {
            var col = GetComponent<Collider>();
            if (col != null) col.Enabled = false;
            World.Spawn(breakParticles, at.Position, at.Rotation);
        }
        if (breakSound != null) PositionalSound.PlayClipAt(World, breakSound, at.Position, 0.9f, 1f, 1f, 1f, 500f);

        if (!Drops(spawnChance, World.Random.Range(0, 100))) return;
        if (objToSpawn.Count == 0) return;
        var pick = objToSpawn.Count == 1 ? objToSpawn[0] : objToSpawn[World.Random.Range(0, objToSpawn.Count)];
        if (pick != null) World.Spawn(pick, at.Position, at.Rotation);
    }

    /// <summary>The drop rule for a roll of 0..99: no drop when the chance is below the roll.</summary>
    public static bool Drops(float spawnChance, int roll) => !(spawnChance < roll);

    void Break()
    {
        StuckItems.Release(Object);
        Object.Remove();
    }

    Transform SpawnPoint()
    {
        if (spawnPoint_T != null && !spawnPoint_T.Object.IsRemoved) return spawnPoint_T;
        if (!reportedNoSpawnPoint)
        {
            reportedNoSpawnPoint = true;
            World.Log.Warning($"CrateDestroyable '{Object.Name}': no spawn point; breaking where the crate stands");
        }
        return Transform;
    }
}
