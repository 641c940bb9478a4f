namespace Strikepoint.Game.Content.LevelFormat;

/// <summary>What a template's field holds, which decides how it is written in a level file.</summary>
public enum FieldKind
{
    /// <summary>A decimal number, within the field's range.</summary>
    Number,
    /// <summary>A whole number, within the field's range.</summary>
    Whole,
    /// <summary>true or false.</summary>
    Flag,
    /// <summary>Free text.</summary>
    Text,
    /// <summary>One of the field's listed words.</summary>
    Choice,
    /// <summary>Three numbers, [x, y, z], each within the field's range.</summary>
    Vector,
    /// <summary>[r, g, b] or [r, g, b, a] from 0 to 1, or "#rrggbb".</summary>
    Color,
    /// <summary>The name of one of the level's materials.</summary>
    Material,
    /// <summary>The name of one of the level's waypoint groups.</summary>
    Waypoints,
    /// <summary>The name of one of the level's triggers.</summary>
    Trigger,
    /// <summary>Read by the field's own reader (a list of wall openings, say).</summary>
    Custom,
}
