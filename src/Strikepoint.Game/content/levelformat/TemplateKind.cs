namespace Strikepoint.Game.Content.LevelFormat;

/// <summary>The sections of a level file, each a list of things placed by template name.</summary>
public enum TemplateKind
{
    /// <summary>"geometry": boxes, ramps and building pieces.</summary>
    Geometry,
    /// <summary>"lights".</summary>
    Light,
    /// <summary>"props": things that stand about and may break, burn or fall.</summary>
    Prop,
    /// <summary>"devices": things that do something to the player or the level (jump pads, switches...).</summary>
    Device,
    /// <summary>"pickups".</summary>
    Pickup,
    /// <summary>"enemies": every character a level places, whatever its side.</summary>
    Enemy,
}
