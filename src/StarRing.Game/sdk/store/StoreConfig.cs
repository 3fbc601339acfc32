using StarRing.Engine.Platform;

namespace StarRing.Sdk.Store;

/// <summary>
/// The game's registration at the store, handed to <see cref="StoreSdk.Init"/>. The client token proves to the
/// store that requests come from this game, so nothing here ever prints it: <see cref="ToString"/> names the
/// region only, which keeps the credentials out of any log line or debugger display that formats the config.
/// </summary>
public sealed class StoreConfig
{
    public string ClientId { get; init; } = "";

    public string ClientToken { get; init; } = "";

    public string ServerUrl { get; init; } = "";

    public StoreRegion Region { get; init; } = StoreRegion.Mainland;

    public override string ToString() => $"store configuration ({Region})";

    /// <summary>
    /// The region a build names in its settings: "cn" for the mainland, "intl" (or "global") for the rest of the
    /// world. Anything else is logged and served as the mainland, the store's home region. Like every build
    /// setting, the value itself stays out of the log.
    /// </summary>
    public static StoreRegion RegionFromSetting(string? value)
    {
        switch (value?.Trim().ToLowerInvariant())
        {
            case "cn" or "mainland" or "0":
                return StoreRegion.Mainland;
            case "intl" or "global" or "international" or "1":
                return StoreRegion.International;
            default:
                Log.Warning("The store region setting is not one the store knows (cn, intl); the mainland is used");
                return StoreRegion.Mainland;
        }
    }
}
