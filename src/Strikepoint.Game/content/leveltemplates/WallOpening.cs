/*
 * Describes a gap in a wall and reads lists of them from YAML. ReadList starts from the Door or
 * Window defaults, applies the keys that override them and sets the position last. Walls.Build
 * then lays its boxes around the results.
 */
using Strikepoint.Game.Content.LevelFormat;
using YamlDotNet.RepresentationModel;

namespace Strikepoint.Game.Content.LevelTemplates;

/// <summary>A door or window in a wall: centred <see cref="At"/> metres from the wall's start, from
/// <see cref="Bottom"/> to <see cref="Top"/> above its foot.</summary>
public readonly record struct WallOpening(float At, float Width, float Bottom, float Top)
{
    public const float DoorWidth = 1.8f, DoorTop = 2.3f;
    public const float WindowWidth = 1.6f, WindowBottom = 1.05f, WindowTop = 2.1f;

    /// <summary>
    /// A bottom of 0 makes Walls.Build lay nothing underneath. A door at 5 spans 4.1 to 5.9 along
    /// the wall.
    /// </summary>
    public static WallOpening Door(float at, float width = DoorWidth) => new(at, width, 0f, DoorTop);

    public static WallOpening Window(float at, float width = WindowWidth) => new(at, width, WindowBottom, WindowTop);

    public const string Expected = "a list of openings: - door: 5 / - window: 2 (optionally with width, bottom, top)";

    /// <summary>Reads "[- door: 5, - window: 2, width: 2.2]"-style lists for a field.</summary>
    public static WallOpening[]? ReadList(YamlNode node, LevelProblems problems)
    {
        if (YamlValues.Sequence(node, problems, "openings") is not { } list) return null;
        var result = new List<WallOpening>();
        // Once false, the whole list is given up and null returned, but the loop goes on so that
        // later items' problems are reported too. An empty list is not a failure and gives an
        // empty array.
        bool ok = true;
        foreach (var item in list.Children)
        {
            if (YamlValues.Mapping(item, problems, "an opening") is not { } map || map.Children.Count == 0) { ok = false; continue; }
            // The first key written decides the kind, so "width: 2, door: 5" is refused although
            // it has a door.
            string? kind = (map.Children.First().Key as YamlScalarNode)?.Value;
            if (kind is not ("door" or "window"))
            {
                problems.Add(map.Children.First().Key, $"an opening starts with door or window, not '{kind}'");
                ok = false;
                continue;
            }
            var opening = kind == "door" ? Door(0f) : Window(0f);
            float? at = null;
            foreach (var (k, v) in map.Children)
            {
                string? key = (k as YamlScalarNode)?.Value;
                switch (key)
                {
                    // Only the leading key sets the position; a second door or window key in the
                    // same item falls through to the unknown-field case.
                    case "door" or "window" when k == map.Children.First().Key:
                        at = YamlValues.Number(v, problems, kind + " position", 0f, 1000f);
                        break;
                    // A null from Number keeps the kind's default, whereas a null position drops
                    // the opening. "window: 2, width: 2.2" gives 0.9 to 3.1 along the wall, still
                    // 1.05 to 2.1 high.
                    case "width": opening = opening with { Width = YamlValues.Number(v, problems, "opening width", 0.1f, 100f) ?? opening.Width }; break;
                    case "bottom": opening = opening with { Bottom = YamlValues.Number(v, problems, "opening bottom", 0f, 100f) ?? opening.Bottom }; break;
                    case "top": opening = opening with { Top = YamlValues.Number(v, problems, "opening top", 0.1f, 100f) ?? opening.Top }; break;
                    default:
                        problems.Add(k, $"an opening has no field '{key}'; its fields: width, bottom, top");
                        ok = false;
                        break;
                }
            }
            if (at is { } a) result.Add(opening with { At = a });
            else ok = false;
        }
        return ok ? result.ToArray() : null;
    }
}
