namespace Strikepoint.Engine.Animation;

/// <summary>Which other clips a <see cref="ClipPlayer.Play"/> or <see cref="ClipPlayer.CrossFade"/> stops or fades out.</summary>
public enum StopOthers : byte
{
    /// <summary>Only clips on the same layer as the one started.</summary>
    SameLayer,

    /// <summary>Every other clip of the player.</summary>
    All,
}
