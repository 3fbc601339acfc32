/*
 * Checks that the advert presenter MyAd reports each event both in the log, with the right level,
 * and on its information label. Listener tests build the SDK listeners around the scene's MyAd and
 * call them directly, so no advert has to load first; the others go through start-up, the
 * presenter's own methods or a failing load. A label made by the test has to be assigned before
 * the action under test, because the text is read back from it. Tests that count entries note the
 * log's length just before acting, which leaves out what start-up wrote.
 */
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Frame;
using StarRing.Sdk.Ads;
using StarRing.Services;
using StarRing.Testing;

namespace StarRing.Game.Tests.Services;

/// <summary>What the first scene's advert presenter writes to the log and to its label.</summary>
public sealed class MyAdTests : HostTest
{
    /// <summary>
    /// Gives the scene's own presenter a fresh label in place of the one it had, so the text read
    /// later comes from calls made after this.
    /// </summary>
    private static (MyAd Ad, Label Label) WithLabel(GameHost host)
    {
        var ad = host.Find<MyAd>()!;
        ad.information = new SceneObject("Info").AddComponent<Label>();
        return (ad, ad.information);
    }

    /// <summary>
    /// Each row holds a key for the switch in the test below, the exact text expected and its
    /// level. A row at error level also needs its text covered by the ExpectErrors pattern there.
    /// </summary>
    public static TheoryData<string, string, LogLevel> Callbacks => new()
    {
        { "show", "rewardVideoAd show", LogLevel.Info },
        { "bar", "rewardVideoAd bar click", LogLevel.Info },
        { "complete", "rewardVideoAd complete", LogLevel.Info },
        { "video error", "rewardVideoAd error", LogLevel.Error },
        { "active", "下载中，点击下载区域暂停", LogLevel.Info },
        { "paused", "下载暂停，点击下载区域继续", LogLevel.Info },
        { "failed", "下载失败，点击下载区域重新下载", LogLevel.Error },
        { "finished", "下载完成，点击下载区域重新下载", LogLevel.Info },
        { "installed", "安装完成，点击下载区域打开", LogLevel.Info },
        { "load error", "OnRewardError: no fill", LogLevel.Error },
    };

    [Theory]
    [MemberData(nameof(Callbacks))]
    [ExpectErrors("^OnRewardError: no fill$|^rewardVideoAd error$|^下载失败")]
    public void Each_callback_writes_its_line_to_the_log_and_the_label(string callback, string line, LogLevel level)
    {
        using var host = StartHost();
        var (ad, label) = WithLabel(host);
        var play = new RewardAdInteractionListener(ad);
        var download = new AppDownloadListener(ad);
        var before = Log.Entries.Count;

        // A key without an arm of its own falls to the last one, the load error, so a new row in
        // Callbacks needs a new arm here.
        Action call = callback switch
        {
            "show" => play.OnAdShow,
            "bar" => play.OnAdVideoBarClick,
            "complete" => play.OnVideoComplete,
            "video error" => play.OnVideoError,
            "active" => () => download.OnDownloadActive(100, 10, "a.apk", "A"),
            "paused" => () => download.OnDownloadPaused(100, 10, "a.apk", "A"),
            "failed" => () => download.OnDownloadFailed(100, 10, "a.apk", "A"),
            "finished" => () => download.OnDownloadFinished(100, "a.apk", "A"),
            "installed" => () => download.OnInstalled("a.apk", "A"),
            _ => () => new RewardVideoAdListener(ad).OnError(20001, "no fill"),
        };
        call();

        // Single fails on no entry as well as on two, so this checks the count, level and text
        // together.
        Assert.Equal(new LogEntry(level, line), Assert.Single(Log.Entries.Skip(before)));
        Assert.Equal(line, label.Text);
    }

    [Fact]
    public void The_silent_callbacks_write_nothing_and_leave_the_label()
    {
        using var host = StartHost();
        var (ad, label) = WithLabel(host);
        // A marker text, so that even clearing the label would be noticed.
        label.Text = "before";
        var play = new RewardAdInteractionListener(ad);
        var before = Log.Entries.Count;

        play.OnSkippedVideo();
        play.OnRewardVerify(true, 2, "金币", 0, 1f);
        play.OnRewardArrived(true, 0, "media_extra");
        new AppDownloadListener(ad).OnIdle();

        Assert.Equal(before, Log.Entries.Count);
        Assert.Equal("before", label.Text);
    }

    [Fact]
    public void Start_up_shows_its_progress_and_logs_the_service_start_with_the_flag_and_message()
    {
        using var host = StartHost();
        // A second presenter is added so that its label can be in place before the step in which
        // it writes its first progress text.
        var ad = new SceneObject("Second").AddComponent<MyAd>();
        ad.information = new SceneObject("Info").AddComponent<Label>();

        host.Step();
        Assert.Equal("初始化...", ad.information.Text);
        // Static, so it is called without a presenter; the flag and the message are both joined
        // into the logged line.
        MyAd.callbackmethod(false, "offline");

        Assert.Contains("`````````````````初始化``````False-----offline", host.Log);
    }

    [Fact]
    [ExpectErrors("^请先加载广告$")]
    public void Showing_or_dropping_with_no_advert_loaded_says_so_and_changes_nothing()
    {
        using var host = StartHost();
        var (ad, label) = WithLabel(host);

        ad.ShowExpressRewardAd();
        Assert.Equal(new LogEntry(LogLevel.Error, "请先加载广告"), Log.Entries[^1]);
        Assert.Equal("请先加载广告", label.Text);

        // With no advert held, dropping still writes its progress text and leaves rewardAd null.
        ad.DisposeAds();
        Assert.Equal("销毁中...", label.Text);
        Assert.Null(ad.rewardAd);
    }

    [Fact]
    [ExpectErrors("^OnRewardError: ")]
    public void A_load_that_fails_is_reported_once_and_not_retried()
    {
        using var host = StartHost();
        // Set before the host has advanced, so the scene's first load is the one that fails.
        BuildSettings.Set(AdSdk.FailLoadKey, "true");
        var (ad, label) = WithLabel(host);

        // Covers the reload delay plus three load times, so a retry after that delay would have
        // had time to fail and add a second entry.
        host.RunSeconds(AdController.ReloadDelay + (3 * AdSdk.LoadSeconds));

        Assert.Single(Log.Entries, e => e == new LogEntry(LogLevel.Error, "OnRewardError: no advert to show right now"));
        Assert.Equal("OnRewardError: no advert to show right now", label.Text);
        Assert.False(host.Find<AdController>()!.cacheSuccess);
        Assert.Null(ad.rewardAd);
    }

    [Fact]
    [ExpectErrors("^OnRewardError: the slot code")]
    public void A_malformed_slot_code_is_refused_without_being_written_anywhere()
    {
        using var host = StartHost();
        var (ad, label) = WithLabel(host);
        AdSdk.RequestPermissionIfNecessary();

        // Six characters with a letter among them, so the code breaks both the length and the
        // digits rule. The refusal comes through the listener's OnError, like a failed load, and
        // its message leaves the code out.
        AdSdk.CreateAdNative().LoadRewardVideoAd(new AdSlot { CodeId = "98765x" }, new RewardVideoAdListener(ad));
        host.Step();

        Assert.Equal("OnRewardError: the slot code is not a nine-digit number", label.Text);
        Assert.DoesNotContain(host.Log, l => l.Contains("98765x", StringComparison.Ordinal));
    }
}
