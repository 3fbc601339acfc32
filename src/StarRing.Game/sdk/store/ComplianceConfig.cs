namespace StarRing.Sdk.Store;

/// <summary>How the play-time compliance module is set up for the game.</summary>
public sealed class ComplianceConfig
{
    /// <summary>The game's client ID at the store.</summary>
    public string GameId { get; init; } = "";

    /// <summary>The players are the store login's accounts. Without it the module has no account to go by and
    /// counts every player as a guest of this device.</summary>
    public bool UseStoreLogin { get; init; }

    /// <summary>Whether the module's screens may offer to switch accounts; the rest reminder, its one screen
    /// here, never does.</summary>
    public bool ShowSwitchAccount { get; init; }

    /// <summary>The play-time rules are the mainland's; elsewhere the module starts but reminds no one.</summary>
    public StoreRegion Region { get; init; } = StoreRegion.Mainland;

    public override string ToString() => $"compliance configuration ({Region})";
}
