using System.Numerics;
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Engine.UI;
using StarRing.Frame;
using StarRing.Sdk.Ads;

namespace StarRing.Services;

/// <summary>
/// The rewarded advert behind the level-up panel's take-all-three button. The HUD asks it to load, then asks
/// every 0.2 s whether an advert now plays, loading again after each no. Its listeners only log: what the advert
/// pays is the HUD's business, granted the moment the advert starts.
/// Once loads fail, asking again every 0.2 s only floods the service and the log, so after a failure a load is
/// asked for once <see cref="RetryDelay"/> has passed, one at a time, the wait doubled with each further failure up
/// to <see cref="RetryCap"/>; the first advert to arrive ends the waiting.
/// </summary>
public sealed class BattleAdPresenter : Component
{
    /// <summary>Game seconds after a failed load before the next load is asked for.</summary>
    public const float RetryDelay = 1f;

    /// <summary>The longest wait between loads while they keep failing.</summary>
    public const float RetryCap = 30f;

    /// <summary>Says that no advert is ready yet; it sits on the level-up panel.</summary>
    public Label information = null!;

    /// <summary>The loaded advert, held until the next load.</summary>
    public RewardVideoAd? rewardAd;

    internal AdNative? adNative;

    // Build configuration, the same slot as MyAd's: it goes into requests only.
    private string _slotId = "";

    // While loads fail: how many failed in a row, when the next one may be asked for, and whether that one is
    // under way (only one at a time is).
    private int _failures;
    private double _retryAt;
    private bool _probing;

    /// <summary>The advert this presenter played still covers the screen.</summary>
    public bool IsShowing => rewardAd != null && rewardAd.IsShowing;

    internal AdNative AdNative
    {
        get
        {
            adNative ??= AdSdk.CreateAdNative();
            AdSdk.RequestPermissionIfNecessary();
            return adNative;
        }
    }

    protected override void OnCreate() => _slotId = BuildSettings.GetString(MyAd.SlotKey);

    protected override void FirstTick() => AdSdk.Init(MyAd.callbackmethod);

    /// <summary>A message belongs to the offer it was written for: once the panel showing it has closed it goes,
    /// so the next offer opens on a clean line.</summary>
    protected override void Frame()
    {
        if (information.Text.Length > 0 && !information.SceneObject.ActiveInHierarchy)
        {
            information.Text = "";
        }
    }

    /// <summary>Releases any held advert and asks for a new one, unless loads are failing and the wait after the
    /// last failure is not over. Loads asked for earlier still answer, and the first to arrive is the one held.</summary>
    public void LoadExpressRewardAd()
    {
        if (rewardAd != null)
        {
            rewardAd.Release();
            rewardAd = null;
        }
        if (_failures > 0)
        {
            if (_probing || GameTime.Now < _retryAt)
            {
                return;
            }
            _probing = true;
        }
        var slot = new AdSlot
        {
            CodeId = _slotId,
            SupportDeepLink = true,
            ImageAcceptedSize = new Vector2(1080, 1920),
            UserId = "user123",
            MediaExtra = "media_extra",
            Orientation = AdOrientation.Horizontal,
        };
        AdNative.LoadRewardVideoAd(slot, new Listener(this, probe: _failures > 0));
    }

    private void LoadFailed(bool probe)
    {
        // Answers to loads asked for before the first failure fail for the same reason and count only once.
        if (_failures == 0 || probe)
        {
            _failures++;
            _retryAt = GameTime.Now + Math.Min(RetryDelay * Math.Pow(2, _failures - 1), RetryCap);
            _probing = false;
        }
    }

    /// <summary>True when an advert was held and is now told to play; it stays held until the next load.</summary>
    public bool ShowExpressRewardAd()
    {
        if (rewardAd != null)
        {
            rewardAd.ShowRewardVideoAd();
            return true;
        }
        Log.Error("请先加载广告");
        information.Text = "请先加载广告";
        return false;
    }

    /// <summary>Every callback of one load and of the advert it brings: log lines, the keeping of the first advert
    /// to arrive, and the count of failed loads the waiting between loads grows with.</summary>
    private sealed class Listener(BattleAdPresenter presenter, bool probe) : IRewardVideoAdListener, IRewardAdInteractionListener, IAppDownloadListener
    {
        public void OnError(int code, string message)
        {
            Log.Error($"BattleAd: load failed ({code}): {message}");
            presenter.LoadFailed(probe);
        }

        public void OnRewardVideoAdLoad(RewardVideoAd ad)
        {
            presenter._failures = 0;
            presenter._probing = false;
            // The HUD loads again on every poll that found nothing, so several loads may answer; one advert
            // held is enough, and one that is playing stays held.
            if (presenter.rewardAd != null || !SceneObject.IsAlive(presenter.SceneObject))
            {
                Log.Info("BattleAd: loaded " + ad + ", released: one is held already");
                ad.Release();
                return;
            }
            Log.Info("BattleAd: loaded " + ad);
            ad.SetRewardAdInteractionListener(this);
            ad.SetDownloadListener(this);
            presenter.rewardAd = ad;
        }

        public void OnRewardVideoCached() => Log.Info("BattleAd: cached");

        public void OnRewardVideoCached(RewardVideoAd ad)
        {
        }

        public void OnAdShow() => Log.Info("BattleAd: show");

        public void OnAdVideoBarClick() => Log.Info("BattleAd: bar click");

        public void OnAdClose() => Log.Info("BattleAd: close");

        public void OnVideoComplete() => Log.Info("BattleAd: complete");

        public void OnVideoError() => Log.Error("BattleAd: video error");

        public void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName) =>
            Log.Info("BattleAd: reward verified " + (rewardVerify ? "True" : "False"));

        public void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName, int rewardType, float proposal)
        {
        }

        public void OnRewardArrived(bool isRewardValid, int rewardType, string extraInfo)
        {
        }

        public void OnSkippedVideo() => Log.Info("BattleAd: skipped");

        public void OnIdle()
        {
        }

        public void OnDownloadActive(long totalBytes, long currBytes, string fileName, string appName) => Log.Info("BattleAd: downloading " + appName);

        public void OnDownloadPaused(long totalBytes, long currBytes, string fileName, string appName) => Log.Info("BattleAd: download paused " + appName);

        public void OnDownloadFailed(long totalBytes, long currBytes, string fileName, string appName) => Log.Error("BattleAd: download failed " + appName);

        public void OnDownloadFinished(long totalBytes, string fileName, string appName) => Log.Info("BattleAd: downloaded " + appName);

        public void OnInstalled(string fileName, string appName) => Log.Info("BattleAd: installed " + appName);
    }
}
