namespace Strikepoint.Engine.Mathematics;

/// <summary>
/// The one seedable random source of a world, so tests and replays can pin every roll.
/// xorshift128+: fast, allocation free, good enough for spray and patrol choices.
/// </summary>
public sealed class GameRandom
{
    ulong s0, s1;

    public GameRandom(ulong seed = 0x5EED_1234_ABCDUL) => Reseed(seed);

    public void Reseed(ulong seed)
    {
        // splitmix64 to spread a small seed over both state words
        s0 = SplitMix(ref seed);
        s1 = SplitMix(ref seed);
        if (s0 == 0 && s1 == 0) s1 = 1;
    }

    /// <summary>The whole state: read it to note where the sequence stands, write it back to go on from there
    /// (a replay does, so its run rolls what the recorded one rolled). An all-zero state reads as the seed 0.</summary>
    public (ulong S0, ulong S1) State
    {
        get => (s0, s1);
        set
        {
            if (value.S0 == 0 && value.S1 == 0) { Reseed(0); return; }
            (s0, s1) = value;
        }
    }

    static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public ulong NextULong()
    {
        ulong x = s0, y = s1;
        s0 = y;
        x ^= x << 23;
        s1 = x ^ y ^ (x >> 17) ^ (y >> 26);
        return s1 + y;
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value() => (NextULong() >> 40) * (1f / (1UL << 24));

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float ValueInclusive() => (NextULong() >> 40) * (1f / ((1UL << 24) - 1));

    /// <summary>A float in [min, max] (inclusive-ish, like designers expect from a range).</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>An integer in [min, max) ; returns min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextULong() % (ulong)(max - min));

    /// <summary>A point inside the unit sphere.</summary>
    public System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    /// <summary>A point inside the unit circle.</summary>
    public System.Numerics.Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new System.Numerics.Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
