/*
 * Turns parsed YAML nodes into typed values in two steps: the node's shape is tested first, then
 * its text is parsed and held against a range. A failed step adds one problem at the offending
 * node and yields null instead of throwing, so a caller can carry on and gather further problems
 * in the same pass. Vector and Colour build on Number for their components, and Fields walks a
 * group, handing each known field to a callback that picks the reader. No state is kept here;
 * problems gather in the LevelProblems passed in.
 */
using System.Globalization;
using System.Numerics;
using Strikepoint.Engine.Rendering;
using YamlDotNet.RepresentationModel;

namespace Strikepoint.Game.Content.LevelFormat;

/// <summary>Reads the plain values of a level file (numbers, flags, vectors, colours), reporting what was expected
/// at the node's line and column when a value does not fit. Every reader returns null after reporting.</summary>
public static class YamlValues
{
    /// <summary>
    /// Only unquoted scalars count as null: a bare ~ or an empty value is nothing, while a quoted
    /// "null" or "" is real text that Scalar accepts.
    /// </summary>
    public static bool IsNull(YamlNode node) => node is YamlScalarNode s && s.Style == YamlDotNet.Core.ScalarStyle.Plain
        && (s.Value is null or "" or "~" or "null");

    /// <summary>
    /// The null case must stay ahead of the general scalar case, or an empty value would be
    /// described as '' instead of "nothing".
    /// </summary>
    public static string Describe(YamlNode node) => node switch
    {
        YamlScalarNode s when IsNull(s) => "nothing",
        YamlScalarNode s => $"'{s.Value}'",
        YamlSequenceNode => "a list",
        YamlMappingNode => "a group of fields",
        _ => "something else",
    };

    public static YamlMappingNode? Mapping(YamlNode node, LevelProblems problems, string what)
    {
        if (node is YamlMappingNode m) return m;
        problems.Add(node, $"{what}: expected a group of fields (name: value), found {Describe(node)}");
        return null;
    }

    public static YamlSequenceNode? Sequence(YamlNode node, LevelProblems problems, string what)
    {
        if (node is YamlSequenceNode s) return s;
        problems.Add(node, $"{what}: expected a list, found {Describe(node)}");
        return null;
    }

    public static string? Scalar(YamlNode node, LevelProblems problems, string what)
    {
        if (node is YamlScalarNode s && !IsNull(s)) return s.Value;
        problems.Add(node, $"{what}: expected text, found {Describe(node)}");
        return null;
    }

    public static float? Number(YamlNode node, LevelProblems problems, string what, float min = float.MinValue, float max = float.MaxValue)
    {
        // Invariant culture keeps 0.5 readable on machines that write a decimal comma. The finite
        // test turns away NaN and infinities, including text such as 1e50 that overflows a float,
        // as not a number.
        if (node is YamlScalarNode s && float.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v))
        {
            if (v >= min && v <= max) return v;
            problems.Add(node, $"{what}: {s.Value} is out of range; expected {Range(min, max)}");
            return null;
        }
        problems.Add(node, $"{what}: expected a number, found {Describe(node)}");
        return null;
    }

    public static int? Whole(YamlNode node, LevelProblems problems, string what, int min = int.MinValue, int max = int.MaxValue)
    {
        // The integer style takes a sign but no decimal point or exponent, so 2.0 is refused.
        // 3000000000 overflows an int and is therefore reported as not a whole number, not as out
        // of range.
        if (node is YamlScalarNode s && int.TryParse(s.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
        {
            if (v >= min && v <= max) return v;
            problems.Add(node, $"{what}: {s.Value} is out of range; expected a whole number from {min} to {max}");
            return null;
        }
        problems.Add(node, $"{what}: expected a whole number, found {Describe(node)}");
        return null;
    }

    public static bool? Flag(YamlNode node, LevelProblems problems, string what)
    {
        if (node is YamlScalarNode s)
        {
            // Matching is by exact spelling: TRUE, Yes, on and 1 are all reported.
            if (s.Value is "true" or "True" or "yes") return true;
            if (s.Value is "false" or "False" or "no") return false;
        }
        problems.Add(node, $"{what}: expected true or false, found {Describe(node)}");
        return null;
    }

    public static Vector3? Vector(YamlNode node, LevelProblems problems, string what, float min = -10000f, float max = 10000f)
    {
        if (node is not YamlSequenceNode seq || seq.Children.Count != 3)
        {
            // For a list of the wrong length the count is added, giving "found a list of 2".
            problems.Add(node, $"{what}: expected [x, y, z], found {Describe(node)}" + (node is YamlSequenceNode l ? $" of {l.Children.Count}" : ""));
            return null;
        }
        // All three are read before any is tested, so [a, b, 3] reports both x and y in one go.
        var x = Number(seq.Children[0], problems, what + " x", min, max);
        var y = Number(seq.Children[1], problems, what + " y", min, max);
        var z = Number(seq.Children[2], problems, what + " z", min, max);
        return x is { } a && y is { } b && z is { } c ? new Vector3(a, b, c) : null;
    }

    public static Color? Colour(YamlNode node, LevelProblems problems, string what)
    {
        // The text needs quotes in the file, since YAML takes a # at the start of a value as a
        // comment. "#ff8000" parses to 0xff8000; the shifts and byte casts then give 255, 128 and
        // 0.
        if (node is YamlScalarNode s && s.Value is { Length: 7 } hex && hex[0] == '#'
            && int.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int rgb))
            return Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        if (node is YamlSequenceNode seq && seq.Children.Count is 3 or 4)
        {
            var r = Number(seq.Children[0], problems, what + " red", 0f, 1f);
            var g = Number(seq.Children[1], problems, what + " green", 0f, 1f);
            var b = Number(seq.Children[2], problems, what + " blue", 0f, 1f);
            // Three components mean opaque. A fourth that fails its check makes the whole colour
            // null rather than falling back to 1.
            var a = seq.Children.Count == 4 ? Number(seq.Children[3], problems, what + " alpha", 0f, 1f) : 1f;
            return r is { } rr && g is { } gg && b is { } bb && a is { } aa ? new Color(rr, gg, bb, aa) : null;
        }
        problems.Add(node, $"{what}: expected [r, g, b] or [r, g, b, a] from 0 to 1, or \"#rrggbb\", found {Describe(node)}");
        return null;
    }

    /// <summary>Reads a group's fields one by one, reporting any name not in <paramref name="known"/>.</summary>
    public static void Fields(YamlMappingNode map, LevelProblems problems, string what, string[] known, Action<string, YamlNode> read)
    {
        foreach (var (k, v) in map.Children)
        {
            string? key = (k as YamlScalarNode)?.Value;
            // Names are compared case-sensitively. A key that isn't a scalar gives null and is
            // reported as unknown; the loop then continues, so one misspelt field doesn't hide
            // problems in the rest. Absent fields are not noticed here.
            if (key == null || Array.IndexOf(known, key) < 0)
            {
                problems.Add(k, $"{what}: '{key}' is not one of its fields; expected {string.Join(", ", known)}");
                continue;
            }
            read(key, v);
        }
    }

    /// <summary>
    /// The default limits stand for "no limit", so the message leaves them out; 0 and 1 give "a
    /// number from 0 to 1".
    /// </summary>
    static string Range(float min, float max) => min == float.MinValue && max == float.MaxValue ? "a number"
        : $"a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}";
}
