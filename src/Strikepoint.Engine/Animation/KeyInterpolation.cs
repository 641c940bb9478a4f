namespace Strikepoint.Engine.Animation;

/// <summary>How a track travels from the previous key into a key (the mode belongs to the key it arrives at).</summary>
public enum KeyInterpolation : byte
{
    /// <summary>Smooth Hermite curve through the keys with Catmull-Rom tangents; flat at the ends of a clip
    /// (so a clip eases out of its first key and into its last), wrapped at the seam of a looping clip.</summary>
    Smooth,

    /// <summary>Straight line (spherical for quaternion keys).</summary>
    Linear,

    /// <summary>Holds the previous key's value until this key's time.</summary>
    Step,
}
