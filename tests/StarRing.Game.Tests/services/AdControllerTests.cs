/*
 * Follows the reward advert through its round: scheduled load, cached, shown, paid, dropped and
 * loaded again. The tests hand AdController.PlayerAdvertisement an action that records the
 * payment, then run the host's clock past the load and play times. They read the state from the
 * controller's cacheSuccess and action and from MyAd's rewardAd, and count log lines to tell how
 * many loads have answered. Time has to be run between the steps, since loading takes
 * AdSdk.LoadSeconds and playing AdSdk.PlaySeconds.
 */
using System.Numerics;
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Frame;
using StarRing.Sdk.Ads;
using StarRing.Services;
using StarRing.Testing;

namespace StarRing.Game.Tests.Services;

/// <summary>The advert controller of the first scene with its presenter, on the real advert service.</summary>
public sealed class AdControllerTests : HostTest
{
    /// <summary>The first load is asked for 2 s after start-up and answers <c>ad.loadSeconds</c> later.</summary>
    private static float FirstLoadDone => AdController.ReloadDelay + AdSdk.LoadSeconds + 0.1f;

    /// <summary>
    /// Time from the start of an advert to just past its reward; the 0.1 s keeps the check off the
    /// exact moment.
    /// </summary>
    private static float PlayDone => AdSdk.PlaySeconds + 0.1f;

    /// <summary>
    /// Matches whole lines, so a longer line that merely contains the text isn't counted.
    /// </summary>
    private static int Count(GameHost host, string line) => host.Log.Count(l => l == line);

    [Fact]
    public void The_controller_preloads_plays_pays_once_verified_and_loads_again_two_seconds_later()
    {
        using var host = StartHost();
        var controller = host.Find<AdController>()!;
        var ad = controller.ad!;
        Assert.Same(controller, AdController.Instance);
        Assert.True(controller.SceneObject.SurvivesSceneChange);

        // Stops 0.1 s short of the first load, when the service is ready but nothing has been
        // asked for. The LoadSeconds + 0.2 s run below then ends 0.1 s after the answer is due.
        host.RunSeconds(AdController.ReloadDelay - 0.1f);
        Assert.Contains("`````````````````初始化``````True-----ready", host.Log);
        Assert.Equal(0, Count(host, "OnRewardVideoAdLoad"));
        host.RunSeconds(AdSdk.LoadSeconds + 0.2f);
        Assert.True(controller.cacheSuccess);
        var slot = ad.rewardAd!.Slot;
        Assert.Equal(BuildSettings.Get(MyAd.SlotKey), slot.CodeId);
        Assert.Equal((true, new Vector2(1080, 1920), "金币", 2, "user123", "media_extra", AdOrientation.Horizontal),
            (slot.SupportDeepLink, slot.ImageAcceptedSize, slot.RewardName, slot.RewardAmount, slot.UserId, slot.MediaExtra, slot.Orientation));

        var paid = 0;
        controller.PlayerAdvertisement(() => paid++);
        host.Step();
        // The flag falls as soon as the advert is shown, so a further request can't count on the
        // same advert. The payment waits until the advert has played.
        Assert.False(controller.cacheSuccess);
        var overlay = host.Find<AdOverlay>()!;
        Assert.True(overlay.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, paid);

        host.RunSeconds(PlayDone);
        Assert.Equal(1, paid);
        // The reward, not the close, drops the held advert and schedules the next load, all while
        // the overlay is still open.
        Assert.Null(ad.rewardAd);
        Assert.Contains("verify:True amount:2 name:金币", host.Log);
        Assert.True(controller.IsInvoking(nameof(AdController.LoadAdvertisement)));

        // The close after the reward finds nothing left to drop; the reload goes ahead all the same.
        host.Click(overlay.Close);
        host.Step();
        Assert.False(overlay.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, Count(host, "rewardVideoAd close"));
        // The same span fits the reload, which is again ReloadDelay followed by LoadSeconds.
        host.RunSeconds(FirstLoadDone);
        Assert.Equal(2, Count(host, "OnRewardVideoAdLoad"));
        Assert.True(controller.cacheSuccess);
        Assert.Equal(1, paid);

        // The slot code goes out with each load request but must not turn up in any log line.
        var code = BuildSettings.Get(MyAd.SlotKey)!;
        Assert.DoesNotContain(host.Log, l => l.Contains(code, StringComparison.Ordinal));
    }

    [Fact]
    public void A_show_request_before_any_advert_is_cached_starts_a_load_and_never_runs_its_action()
    {
        using var host = StartHost();
        var controller = host.Find<AdController>()!;
        var paid = false;

        // No time has run, so nothing is cached. The request turns into a load, and its action is
        // cleared instead of being kept for the advert that arrives later.
        controller.PlayerAdvertisement(() => paid = true);
        host.RunSeconds(FirstLoadDone + PlayDone);

        Assert.False(paid);
        Assert.Null(controller.action);
        Assert.Null(host.Find<AdOverlay>());
        // Its own load and the controller's scheduled one both answer.
        Assert.Equal(2, Count(host, "OnRewardVideoAdLoad"));
        Assert.True(controller.cacheSuccess);
    }

    [Fact]
    public void Two_show_requests_in_a_row_play_the_first_and_drop_the_second_for_a_fresh_load()
    {
        using var host = StartHost();
        var controller = host.Find<AdController>()!;
        host.RunSeconds(FirstLoadDone);
        var paid = new List<string>();

        controller.PlayerAdvertisement(() => paid.Add("first"));
        // No step runs between the two calls. The first has used up the cached advert, so the
        // second finds none ready, drops the held one and loads again, while the first goes on
        // playing and still pays.
        controller.PlayerAdvertisement(() => paid.Add("second"));

        Assert.Null(controller.ad!.rewardAd);
        host.RunSeconds(PlayDone);
        Assert.Equal(["first"], paid);
        // These are the start-up load and the one from the second request. The load scheduled by
        // the reward is only about 0.1 s into its delay and hasn't answered.
        Assert.Equal(2, Count(host, "OnRewardVideoAdLoad"));
    }

    [Fact]
    public void A_reward_whose_verify_flag_is_false_still_pays_and_schedules_the_next_load()
    {
        using var host = StartHost();
        var controller = host.Find<AdController>()!;
        host.RunSeconds(FirstLoadDone);
        var paid = 0;
        controller.PlayerAdvertisement(() => paid++);

        // The listener is called by hand to pass a false flag. The flag is only logged: payment,
        // drop and reload follow as with a true one.
        new RewardAdInteractionListener(controller.ad!).OnRewardVerify(false, 2, "金币");

        Assert.Equal(1, paid);
        Assert.Contains("verify:False amount:2 name:金币", host.Log);
        Assert.Null(controller.ad!.rewardAd);
        Assert.True(controller.IsInvoking(nameof(AdController.LoadAdvertisement)));
    }

    [Fact]
    public void Skipping_before_the_reward_drops_the_advert_and_leaves_no_load_pending_until_the_next_request()
    {
        using var host = StartHost();
        var controller = host.Find<AdController>()!;
        host.RunSeconds(FirstLoadDone);
        var paid = false;
        controller.PlayerAdvertisement(() => paid = true);
        host.Step();

        host.Click(host.Find<AdOverlay>()!.Skip);
        // Long enough for a reload and a whole play, so the single load counted below shows that
        // skipping scheduled nothing.
        host.RunSeconds(FirstLoadDone + PlayDone);

        Assert.False(paid);
        Assert.Null(controller.ad!.rewardAd);
        Assert.Equal(1, Count(host, "rewardVideoAd close"));
        Assert.Equal(1, Count(host, "OnRewardVideoAdLoad"));
        Assert.False(controller.cacheSuccess);

        // With nothing cached, this request only starts a load; its action doesn't run even when
        // the advert arrives.
        controller.PlayerAdvertisement(() => paid = true);
        host.RunSeconds(AdSdk.LoadSeconds + 0.1f);
        Assert.Equal(2, Count(host, "OnRewardVideoAdLoad"));
        Assert.False(paid);
    }

    [Fact]
    public void A_second_controller_destroys_its_own_object_and_never_loads()
    {
        using var host = StartHost();
        var first = host.Find<AdController>()!;
        var second = new SceneObject("AdController2");
        var secondAd = second.AddComponent<MyAd>();
        // The presenter is assigned before the first step, so the second controller has what it
        // needs to load, and the missing load comes from its being a duplicate.
        second.AddComponent<AdController>().ad = secondAd;

        host.Step();
        // The whole object goes, not just the component, and it goes within one step, well before
        // the first load is due.
        Assert.False(second.Exists);
        host.RunSeconds(FirstLoadDone);

        Assert.Same(first, AdController.Instance);
        Assert.Equal(1, Count(host, "OnRewardVideoAdLoad"));
        Assert.Null(secondAd.rewardAd);
    }

    [Fact]
    public void Asked_for_with_none_alive_the_instance_is_a_bare_controller_that_loads_nothing()
    {
        using var host = StartHost();
        // Destroyed at once and not at the end of a step, so that the Instance call below finds no
        // controller alive.
        host.Find<AdController>()!.SceneObject.DestroyNow();

        // With no controller alive, asking for Instance makes one without a presenter and keeps
        // it, as the Same check below shows. A warning in the log marks that this happened.
        var bare = AdController.Instance;
        var paid = 0;
        // All three calls have to get by with a null ad. Together they run the action exactly
        // once, and no load follows.
        bare.AdvertisementCache();
        bare.PlayerAdvertisement(() => paid++);
        bare.Award();
        host.RunSeconds(FirstLoadDone);

        Assert.Same(bare, AdController.Instance);
        Assert.Null(bare.ad);
        Assert.Equal(1, paid);
        Assert.Equal(0, Count(host, "OnRewardVideoAdLoad"));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("AdController:", StringComparison.Ordinal));
    }
}
