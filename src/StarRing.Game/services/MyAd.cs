using System.Numerics;
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Frame;
using StarRing.Sdk.Ads;

namespace StarRing.Services;

/// <summary>
/// Loads one rewarded advert at a time through the advert service, plays it, and reports every callback in the
/// log and on <see cref="information"/> when there is one. <see cref="AdController"/> drives it.
/// </summary>
public sealed class MyAd : Component
{
    /// <summary>The build setting that holds the slot code.</summary>
    public const string SlotKey = "ad.slot";

    /// <summary>Shows the latest progress or callback message; optional.</summary>
    public Label? information;

    /// <summary>The loaded advert, or null.</summary>
    public RewardVideoAd? rewardAd;

    internal AdNative? adNative;

    // Build configuration: it goes into requests only, never into the log or onto the label.
    private string AndroidSlotID = "";

    /// <summary>The loading handle, made on first use; every use makes sure the service has its permissions.</summary>
    internal AdNative AdNative
    {
        get
        {
            adNative ??= AdSdk.CreateAdNative();
            AdSdk.RequestPermissionIfNecessary();
            return adNative;
        }
    }

    protected override void OnCreate() => AndroidSlotID = BuildSettings.GetString(SlotKey);

    protected override void FirstTick()
    {
        PrintMessage("初始化...");
        AdSdk.Init(callbackmethod);
    }

    public void PrintMessage(string message)
    {
        if (information != null)
        {
            information.Text = message;
        }
    }

    /// <summary>Drops any loaded advert and asks for a new one.</summary>
    public void LoadExpressRewardAd()
    {
        DisposeAds();
        var slot = new AdSlot
        {
            CodeId = AndroidSlotID,
            SupportDeepLink = true,
            ImageAcceptedSize = new Vector2(1080, 1920),
            RewardName = "金币",
            RewardAmount = 2,
            UserId = "user123",
            MediaExtra = "media_extra",
            Orientation = AdOrientation.Horizontal,
        };
        AdNative.LoadRewardVideoAd(slot, new RewardVideoAdListener(this));
    }

    public void ShowExpressRewardAd()
    {
        if (rewardAd != null)
        {
            PrintMessage("显示广告");
            rewardAd.ShowRewardVideoAd();
        }
        else
        {
            Log.Error("请先加载广告");
            PrintMessage("请先加载广告");
        }
    }

    /// <summary>Forgets the loaded advert. The service is not told: an advert still playing plays on.</summary>
    public void DisposeAds()
    {
        PrintMessage("销毁中..." + rewardAd);
        rewardAd = null;
    }

    internal static void callbackmethod(bool success, string message) =>
        Log.Info(InitLine(success, message));

    /// <summary>The line both presenters write when the service has started.</summary>
    internal static string InitLine(bool success, string message) =>
        new string('`', 17) + "初始化" + new string('`', 6) + (success ? "True" : "False") + "-----" + message;
}
