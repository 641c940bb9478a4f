namespace Strikepoint.Engine.Tweening;

/// <summary>Easing shapes of the standard easing-equation family: each in (slow start), out (slow end) and
/// in-out. Back overshoots past the ends, elastic rings around them, bounce hits the end and rebounds.</summary>
public enum Ease : byte
{
    Linear,
    QuadIn, QuadOut, QuadInOut,
    CubicIn, CubicOut, CubicInOut,
    QuartIn, QuartOut, QuartInOut,
    QuintIn, QuintOut, QuintInOut,
    SineIn, SineOut, SineInOut,
    ExpoIn, ExpoOut, ExpoInOut,
    CircIn, CircOut, CircInOut,
    BackIn, BackOut, BackInOut,
    ElasticIn, ElasticOut, ElasticInOut,
    BounceIn, BounceOut, BounceInOut,
}
