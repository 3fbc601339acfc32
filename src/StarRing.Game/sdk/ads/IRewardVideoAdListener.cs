namespace StarRing.Sdk.Ads;

/// <summary>Hears how one load request ends. Every call comes from the game loop, never from another thread.</summary>
public interface IRewardVideoAdListener
{
    /// <summary>The load failed; nothing more follows for this request.</summary>
    void OnError(int code, string message);

    /// <summary>The advert's data arrived; it can be played once it is cached.</summary>
    void OnRewardVideoAdLoad(RewardVideoAd ad);

    /// <summary>The advert's video is stored and ready to play.</summary>
    void OnRewardVideoCached();

    /// <summary>The same moment, naming the advert; comes right after <see cref="OnRewardVideoCached()"/>.</summary>
    void OnRewardVideoCached(RewardVideoAd ad);
}
