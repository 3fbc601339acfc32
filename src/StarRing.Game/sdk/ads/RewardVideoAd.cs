namespace StarRing.Sdk.Ads;

/// <summary>
/// One loaded rewarded advert. It plays once; playing it again, after releasing it or while another advert
/// covers the screen reports a video error instead. Its text form names it by a serial number only.
/// </summary>
public sealed class RewardVideoAd
{
    private readonly int _serial;
    private IRewardAdInteractionListener? _interaction;
    private IAppDownloadListener? _download;

    internal RewardVideoAd(AdSlot slot, int serial)
    {
        Slot = slot;
        _serial = serial;
    }

    /// <summary>The request it was loaded for.</summary>
    public AdSlot Slot { get; }

    /// <summary>Its screen is up.</summary>
    public bool IsShowing { get; internal set; }

    /// <summary>It was played (and may still be playing).</summary>
    public bool HasShown { get; private set; }

    public bool IsReleased { get; private set; }

    public void SetRewardAdInteractionListener(IRewardAdInteractionListener listener) => _interaction = listener;

    public void SetDownloadListener(IAppDownloadListener listener)
    {
        _download = listener;
        NotifyDownload(static l => l.OnIdle());
    }

    /// <summary>Puts the advert's screen over everything; its listeners hear the rest.</summary>
    public void ShowRewardVideoAd()
    {
        var runtime = AdSdk.Runtime;
        if (IsReleased || HasShown || runtime.IsShowingAdvert)
        {
            Notify(static l => l.OnVideoError());
            return;
        }
        HasShown = true;
        runtime.Play(this, AdSdk.PlaySeconds);
    }

    /// <summary>Lets the advert go: its listeners hear nothing more, and a screen still up closes.</summary>
    public void Release()
    {
        IsReleased = true;
        _interaction = null;
        _download = null;
        if (IsShowing)
        {
            AdSdk.Runtime.Dismiss(this);
        }
    }

    public override string ToString() => "RewardVideoAd#" + _serial;

    /// <summary>Delivers a playback callback from the game loop, to the listener attached by then.</summary>
    internal void Notify(Action<IRewardAdInteractionListener> call) => AdSdk.Runtime.Post(() =>
    {
        if (_interaction != null)
        {
            call(_interaction);
        }
    });

    internal void NotifyDownload(Action<IAppDownloadListener> call) => AdSdk.Runtime.Post(() =>
    {
        if (_download != null)
        {
            call(_download);
        }
    });
}
