namespace StarRing.Frame;

/// <summary>
/// The statics the game itself holds (service instances), so that a fresh game in the same process starts
/// from nothing, as the headless host does once per test.
/// </summary>
public static class GameStatics
{
    private static readonly List<Action> s_resets = [];

    /// <summary>Registers how to forget one static; called once per static, from its class's static constructor.</summary>
    public static void OnReset(Action reset)
    {
        lock (s_resets)
        {
            s_resets.Add(reset);
        }
    }

    public static void ResetAll()
    {
        lock (s_resets)
        {
            foreach (var reset in s_resets)
            {
                reset();
            }
        }
    }
}
