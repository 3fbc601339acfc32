using System.Runtime;

namespace StarRing.Battle;

/// <summary>
/// While a battle runs the runtime makes no blocking full collection of its own accord. A full blocking
/// collection walks the whole heap (the crowd, the ring, the pictures) and costs a visible frame; a battle
/// allocates almost nothing once its crowd has formed, but forming the crowd promotes a thousand enemies at once,
/// and the heap's bookkeeping may then ask for a full collection a minute or a few into the battle. The sustained
/// low-latency mode keeps the young generations' budgets as they are (the stricter low-latency mode shrinks them:
/// at the cap it made a young collection every few hundred frames and raised the frame's 99th percentile) and
/// leaves the runtime only background full collections, which do not stop the frame. The runtime's usual mode
/// comes back when the battle stops running.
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
            GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        }
        else
        {
            GCSettings.LatencyMode = s_usual;
        }
    }

    /// <summary>A fresh game has no battle running.</summary>
    internal static void Reset() => Hold(false);
}
