using StarRing.Engine.Platform;
using StarRing.Sdk.Ads;

namespace StarRing.Services;

/// <summary>Hears one load request of <see cref="MyAd"/>; each line it logs also goes on the presenter's label.</summary>
public sealed class RewardVideoAdListener(MyAd example) : IRewardVideoAdListener
{
    public MyAd example = example;

    /// <summary>Not retried: the controller starts the next load when it is next asked to show.</summary>
    public void OnError(int code, string message)
    {
        Log.Error("OnRewardError: " + message);
        example.PrintMessage("OnRewardError: " + message);
    }

    public void OnRewardVideoAdLoad(RewardVideoAd ad)
    {
        Log.Info("OnRewardVideoAdLoad");
        example.PrintMessage("OnRewardVideoAdLoad");
        ad.SetRewardAdInteractionListener(new RewardAdInteractionListener(example));
        ad.SetDownloadListener(new AppDownloadListener(example));
        example.rewardAd = ad;
    }

    public void OnRewardVideoCached()
    {
        Log.Info("OnRewardVideoCached");
        example.PrintMessage("OnRewardVideoCached");
        AdController.Instance.AdvertisementCache();
    }

    public void OnRewardVideoCached(RewardVideoAd ad)
    {
    }
}
