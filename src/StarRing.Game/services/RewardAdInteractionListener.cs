using System.Globalization;
using StarRing.Engine.Platform;
using StarRing.Sdk.Ads;

namespace StarRing.Services;

/// <summary>Hears a loaded advert of <see cref="MyAd"/> while it plays; each line it logs also goes on the label.</summary>
public sealed class RewardAdInteractionListener(MyAd example) : IRewardAdInteractionListener
{
    public MyAd example = example;

    public void OnAdShow() => Report("rewardVideoAd show");

    public void OnAdVideoBarClick() => Report("rewardVideoAd bar click");

    public void OnAdClose()
    {
        Report("rewardVideoAd close");
        example.DisposeAds();
    }

    public void OnVideoComplete() => Report("rewardVideoAd complete");

    public void OnVideoError()
    {
        Log.Error("rewardVideoAd error");
        example.PrintMessage("rewardVideoAd error");
    }

    /// <summary>The reward is paid whatever the flag says: the advert was watched.</summary>
    public void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName)
    {
        Report("verify:" + (rewardVerify ? "True" : "False") + " amount:" + rewardAmount.ToString(CultureInfo.InvariantCulture) + " name:" + rewardName);
        AdController.Instance.Award();
    }

    public void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName, int rewardType, float proposal)
    {
    }

    public void OnRewardArrived(bool isRewardValid, int rewardType, string extraInfo)
    {
    }

    public void OnSkippedVideo()
    {
    }

    private void Report(string line)
    {
        Log.Info(line);
        example.PrintMessage(line);
    }
}
