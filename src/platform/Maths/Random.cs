namespace TarvelHero.Platform;

/// <summary>
/// The game's seedable random source. Float ranges include both ends; integer ranges exclude the top,
/// so <c>Range(0, list.Count)</c> is always a valid index.
/// </summary>
public static class Random
{
    private static Xorshift _state = new(12345);

    public static void InitState(int seed) => _state = new Xorshift((uint)seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => _state.NextUnit();

    public static float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * _state.NextUnit();

    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        return minInclusive + (int)(_state.NextUInt() % (uint)(maxExclusive - minInclusive));
    }

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}

/// <summary>A small, fast, allocation-free generator; also usable as an independent stream.</summary>
public struct Xorshift
{
    private uint _s;

    public Xorshift(uint seed) { _s = seed == 0 ? 0x6C8E9CF5u : seed; NextUInt(); }

    public uint NextUInt()
    {
        uint x = _s;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _s = x;
        return x;
    }

    /// <summary>[0, 1] with both ends reachable.</summary>
    public float NextUnit() => (NextUInt() >> 8) / 16777215f;

    public float Range(float min, float max) => min + (max - min) * NextUnit();

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : minInclusive + (int)(NextUInt() % (uint)(maxExclusive - minInclusive));
}
