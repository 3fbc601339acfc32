using System.Runtime;

namespace StarRing.Battle;

/// <summary>
/// While a battle runs the runtime makes no full collection of its own accord. A full blocking collection walks
/// the whole heap (the crowd, the ring, the pictures) and costs a visible frame; a battle allocates almost nothing
/// once its crowd has formed, but forming the crowd promotes a thousand enemies at once, and the heap's
/// bookkeeping then asks for a full collection a minute or a few into the battle. Held off for the battle, the
/// collections that still come are the young generations' only, and what the battle leaves waits for its end,
/// when the runtime's usual mode comes back (the results page, not a fight, takes that one frame). The runtime
/// still collects in full if memory runs low.
/// </summary>
internal static class BattleCollections
{
    private static bool s_held;
    private static GCLatencyMode s_usual;

    /// <summary>Holds full collections off while <paramref name="running"/>, and lets them come again once not;
    /// called every battle frame, it changes the runtime's mode only when the battle starts or stops running.</summary>
    public static void Hold(bool running)
    {
        if (running == s_held)
        {
            return;
        }
        s_held = running;
        if (running)
        {
            s_usual = GCSettings.LatencyMode;
            GCSettings.LatencyMode = GCLatencyMode.LowLatency;
        }
        else
        {
            GCSettings.LatencyMode = s_usual;
        }
    }

    /// <summary>A fresh game has no battle running.</summary>
    internal static void Reset() => Hold(false);
}
