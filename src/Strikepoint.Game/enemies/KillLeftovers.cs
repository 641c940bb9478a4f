using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Enemies;

/// <summary>
/// What the scene's soldiers leave when they die, built once the scene is loaded (behind the loading bar) into the
/// scene's <see cref="TemplatePool"/>: a corpse for every NPC that is swapped for one, a rifle for every NPC that
/// goes limp and drops its own. NPCs a spawner brings later are not known yet; their first corpse is built when
/// one dies and reused after that.
/// </summary>
public static class KillLeftovers
{
    public static void Prepare(World world)
    {
        var found = new List<CharacterDamage>();
        world.FindComponents(found, includeInactive: true);
        if (found.Count == 0) return;
        var wanted = new Dictionary<Template, int>();
        foreach (var d in found)
        {
            if (!(d.hitPoints > 0f) || d.Object.IsRemoved) continue;
            var leftover = d.deadReplacement ?? d.gunItem;
            if (leftover != null) wanted[leftover] = wanted.GetValueOrDefault(leftover) + 1;
        }
        if (wanted.Count == 0) return;
        var pool = TemplatePool.Of(world);
        foreach (var (template, count) in wanted) pool.Prepare(template, count);
        pool.Rehearse();
    }
}
