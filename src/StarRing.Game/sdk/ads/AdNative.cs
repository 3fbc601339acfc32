namespace StarRing.Sdk.Ads;

/// <summary>Loads adverts. Made by <see cref="AdSdk.CreateAdNative"/>.</summary>
public sealed class AdNative
{
    internal AdNative()
    {
    }

    /// <summary>
    /// Asks for a rewarded video for <paramref name="slot"/>. <paramref name="listener"/> hears either an error, or
    /// the advert loaded followed by its two cached callbacks. Requests do not cancel each other: each one made is
    /// answered.
    /// </summary>
    public void LoadRewardVideoAd(AdSlot slot, IRewardVideoAdListener listener)
    {
        var runtime = AdSdk.Runtime;
        if (AdSdk.Refusal(slot) is { } refusal)
        {
            runtime.Post(() => listener.OnError(refusal.Code, refusal.Message));
            return;
        }
        var delay = AdSdk.LoadSeconds;
        if (AdSdk.FailLoad)
        {
            runtime.Post(() => listener.OnError(AdSdk.ErrorNoFill, "no advert to show right now"), delay);
            return;
        }
        var ad = new RewardVideoAd(slot, AdSdk.NextSerial());
        runtime.Post(() => listener.OnRewardVideoAdLoad(ad), delay);
        runtime.Post(listener.OnRewardVideoCached, delay);
        runtime.Post(() => listener.OnRewardVideoCached(ad), delay);
    }
}
