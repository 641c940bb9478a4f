using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Flow;

/// <summary>
/// On the level hub: applies a difficulty's factors (<see cref="DifficultyRow"/>, set by the level's build from
/// the difficulty table) to every enemy as it
/// joins the NPC registry (so characters released later are scaled too) and to the level's ammunition pickups
/// once at the start. Each enemy is scaled once; Normal changes nothing.
/// </summary>
public sealed class DifficultyScaler : Component
{
    /// <summary>The row in force; the content as written unless the level's build sets one.</summary>
    public DifficultyRow row = DifficultyRow.Unscaled;
    public NPCRegistry? registry;

    readonly HashSet<AI> scaled = new();

    protected override void OnStarted()
    {
        registry ??= World.Find(Tags.NpcManagerName)?.GetComponent<NPCRegistry>();
        if (row == DifficultyRow.Unscaled) return;
        var packs = new List<AmmoPickup>();
        World.FindComponents(packs, includeInactive: true);
        foreach (var pack in packs) ScalePickup(pack, row);
        if (registry == null) return;
        // Those already listed now, and each newcomer as the registry takes it in.
        foreach (var ai in registry.npcs) Scale(ai);
        registry.Registered += Scale;
    }

    protected override void OnRemoved()
    {
        if (registry != null) registry.Registered -= Scale;
    }

    void Scale(AI ai)
    {
        if (ai == null || ai.factionNum == Factions.Player || !scaled.Add(ai)) return;
        ScaleEnemy(ai, row);
    }

    /// <summary>The difficulty the player chose (Normal when nothing is stored).</summary>
    public static Difficulty CurrentDifficulty() => (Difficulty)Math.Clamp(GameSettings.Choice(GameSettings.Difficulty), 0, 2);

    /// <summary>Scales one enemy's perception, reaction and gun.</summary>
    public static void ScaleEnemy(AI ai, DifficultyRow row)
    {
        ai.attackRange *= row.Perception;
        ai.listenRange *= row.Perception;
        ai.shootRange *= row.Perception;
        ai.delayShootTime *= row.Reaction;
        if (ai.GetComponent<NPCWeapon>() is { } gun)
        {
            gun.inaccuracy *= row.Scatter;
            gun.damage *= row.DamageToPlayer;
        }
    }

    /// <summary>Scales one pickup's rounds (at least one stays).</summary>
    public static void ScalePickup(AmmoPickup pack, DifficultyRow row)
        => pack.ammoToAdd = Math.Max(1, (int)MathF.Round(pack.ammoToAdd * row.PickupAmmunition));
}
