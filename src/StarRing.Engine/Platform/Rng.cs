namespace StarRing.Engine.Platform;

/// <summary>
/// The one random source of the game, seeded at start-up so that a run can be replayed.
/// A small xoshiro128** generator: fast, allocation-free and the same on every runtime version.
/// </summary>
public static class Rng
{
    public static void Seed(int seed) => EngineState.Current.Random.Seed(seed);

    /// <summary>A uniform integer from <paramref name="minInclusive"/> up to but excluding <paramref name="maxExclusive"/>;
    /// <paramref name="minInclusive"/> when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }
        var span = (ulong)((long)maxExclusive - minInclusive);
        // Multiply-shift maps 32 random bits onto the span without the bias of a plain modulo for small spans.
        var r = (NextUInt() * span) >> 32;
        return (int)(minInclusive + (long)r);
    }

    /// <summary>A uniform float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max)
    {
        var t = (NextUInt() >> 8) / (float)((1 << 24) - 1);
        return min + ((max - min) * t);
    }

    /// <summary>A uniform float from 0 to 1, both included.</summary>
    public static float Value => Range(0f, 1f);

    public static uint NextUInt() => EngineState.Current.Random.NextUInt();
}

/// <summary>One game's generator state (see <see cref="Rng"/>), seeded when its game starts.</summary>
internal sealed class RandomState
{
    private uint _a, _b, _c, _d;

    public void Seed(int seed)
    {
        // splitmix32 spreads a small seed over the whole state; a zero state would stick at zero.
        var x = (uint)seed;
        _a = SplitMix(ref x);
        _b = SplitMix(ref x);
        _c = SplitMix(ref x);
        _d = SplitMix(ref x);
    }

    public uint NextUInt()
    {
        var result = RotateLeft(_b * 5, 7) * 9;
        var t = _b << 9;
        _c ^= _a;
        _d ^= _b;
        _b ^= _c;
        _a ^= _d;
        _c ^= t;
        _d = RotateLeft(_d, 11);
        return result;
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static uint SplitMix(ref uint x)
    {
        var z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }
}
