using System.Numerics;

namespace StarRing.Sdk.Ads;

/// <summary>
/// A request for one advert of a slot, as the game fills it in. The advert that a load brings keeps its request
/// (<see cref="RewardVideoAd.Slot"/>), which is where the reward it pays comes from. Its text form leaves the slot
/// code out: the code is build configuration and goes into no log.
/// </summary>
public sealed class AdSlot
{
    /// <summary>The slot's code: nine decimal digits.</summary>
    public string CodeId { get; init; } = "";

    public bool SupportDeepLink { get; init; }

    /// <summary>The largest picture the game can show, in pixels.</summary>
    public Vector2 ImageAcceptedSize { get; init; }

    /// <summary>What a watched advert pays, or null for a slot whose reward the game does not name.</summary>
    public string? RewardName { get; init; }

    public int? RewardAmount { get; init; }

    public string UserId { get; init; } = "";

    /// <summary>Passed back untouched with the reward.</summary>
    public string MediaExtra { get; init; } = "";

    public AdOrientation Orientation { get; init; }

    public override string ToString() => "AdSlot";
}
