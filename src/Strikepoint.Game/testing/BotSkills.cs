using System.Reflection;

namespace Strikepoint.Game.Testing;

/// <summary>Finds the bot's skills: one fresh instance of every public <see cref="IBotSkill"/> in the game
/// assembly, sorted by <see cref="IBotSkill.Order"/> (then by name, so the order never depends on reflection).</summary>
public static class BotSkills
{
    static readonly Lazy<Type[]> types = new(() =>
    {
        var found = new List<Type>();
        foreach (var t in typeof(IBotSkill).Assembly.GetExportedTypes())
        {
            if (t.IsAbstract || t.IsInterface || !typeof(IBotSkill).IsAssignableFrom(t)) continue;
            if (t.GetConstructor(Type.EmptyTypes) == null) continue;
            found.Add(t);
        }
        found.Sort((a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        return found.ToArray();
    });

    /// <summary>A new set of every known skill, in the order the bot asks them.</summary>
    public static List<IBotSkill> CreateAll()
    {
        var list = new List<IBotSkill>(types.Value.Length);
        foreach (var t in types.Value) list.Add((IBotSkill)Activator.CreateInstance(t)!);
        Sort(list);
        return list;
    }

    /// <summary>Sorts by order; ties keep their place (a stable insertion sort: the lists are short).</summary>
    public static void Sort(List<IBotSkill> skills)
    {
        for (int i = 1; i < skills.Count; i++)
        {
            var s = skills[i];
            int j = i - 1;
            while (j >= 0 && skills[j].Order > s.Order) { skills[j + 1] = skills[j]; j--; }
            skills[j + 1] = s;
        }
    }
}
