namespace StarRing.Audio;

/// <summary>
/// Noise from a fixed integer hash: the same value for the same index every run, so synthesised sounds come out
/// identical and choosing a pitch never draws from the game's seeded random stream.
/// </summary>
public static class FixedNoise
{
    /// <summary>From −1 to 1, evenly spread over the indices.</summary>
    public static float At(uint i)
    {
        i ^= i >> 16;
        i *= 0x7feb352d;
        i ^= i >> 15;
        i *= 0x846ca68b;
        i ^= i >> 16;
        return (i / 2147483648f) - 1f;
    }
}
