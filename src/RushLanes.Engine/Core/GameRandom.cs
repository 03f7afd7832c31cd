namespace RushLanes.Engine;

/// <summary>
/// The one uniform generator of the game: floats in [0, 1) and integers from half-open ranges.
/// Seedable so that a run can be replayed exactly (xorshift128+, no allocation).
/// </summary>
public static class GameRandom
{
    static ulong s0, s1;

    static GameRandom() => FreshLaunch.Register(static () => { s0 = 0x9E3779B97F4A7C15UL; s1 = 0xBF58476D1CE4E5B9UL; });

    public static void Seed(int seed)
    {
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        s0 = SplitMix(ref z);
        s1 = SplitMix(ref z);
        if (s0 == 0 && s1 == 0) s1 = 1;
    }

    static ulong SplitMix(ref ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        ulong x = z;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    static ulong Next()
    {
        ulong x = s0, y = s1;
        s0 = y;
        x ^= x << 23;
        s1 = x ^ y ^ (x >> 17) ^ (y >> 26);
        return s1 + y;
    }

    /// <summary>A float uniform in [0, 1).</summary>
    public static float value => (Next() >> 40) * (1f / (1 << 24));

    /// <summary>An integer from min to max - 1, each equally likely (min when the range is empty).</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        return min + (int)(Next() % (ulong)(max - min));
    }

    /// <summary>A float uniform in [min, max).</summary>
    public static float Range(float min, float max) => min + (max - min) * value;
}
