/*
 * Checks the play-time reminder: when its banner appears, what it says and what switches it off.
 * The interval is set through BuildSettings after the host has started, and simulated seconds are
 * then run past the moment it matters. The wording is tested apart from the timing, by calling
 * PlayTimeCompliance.RestText directly.
 */
using System.Numerics;
using StarRing.Engine.Render;
using StarRing.Engine.UI;
using StarRing.Frame;
using StarRing.Sdk.Store;

namespace StarRing.Game.Tests.Sdk.Store;

public sealed class RestReminderTests : HostTest
{
    [Fact]
    public void The_reminder_banner_shows_on_top_lets_the_pointer_through_and_hides_again()
    {
        using var host = StartHost();
        BuildSettings.Set(PlayTimeCompliance.RestReminderMinutesKey, "0.5");
        // The setting is in minutes, so 0.5 asks for 30 s. After 31 s no notice exists yet; by
        // 32.5 s it does, and it names 30 s.
        host.RunSeconds(31f);
        Assert.Null(host.Find<RestNotice>());

        host.RunSeconds(1.5f);
        var notice = host.Find<RestNotice>()!;
        Assert.True(notice.SceneObject.ActiveInHierarchy);
        Assert.Equal("你已游戏30秒，注意休息", notice.Text);
        // Drawn last of all, and a tap on it reaches whatever lies under it.
        Engine.GameLoop.RunFrame(host.FrameTime, new NullBackend());
        var texts = Engine.GameLoop.DrawList.Items.ToArray().Where(i => i.Kind == DrawKind.Text).Select(i => i.Text.ToString()).ToArray();
        Assert.Equal(["你已游戏30秒，注意休息", RestNotice.Hint], texts[^2..].ToArray());
        var centre = ScreenSpace.WorldToScreen(notice.SceneObject.GetComponent<UIRect>()!.WorldCenter);
        var hit = PointerRouter.HitTest(centre);
        // Hitting nothing passes too; only a hit inside the notice's own canvas would mean that
        // the banner takes the tap.
        Assert.False(hit != null && hit.Path.StartsWith(RestNotice.CanvasName, StringComparison.Ordinal));

        host.RunSeconds(6f);
        // The notice is hidden and not destroyed, which is why ActiveSelf is read here.
        Assert.False(notice.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    public void A_reminder_time_that_is_not_positive_turns_the_reminders_off(string minutes)
    {
        using var host = StartHost();
        BuildSettings.Set(PlayTimeCompliance.RestReminderMinutesKey, minutes);

        host.RunSeconds(10f);

        Assert.Null(host.Find<RestNotice>());
        Assert.DoesNotContain(host.Log, l => l.StartsWith("code: 1030", StringComparison.Ordinal));
    }

    /// <summary>
    /// Part units come out as the next whole number: 90 s is 1.5 minutes and reads 2, and 0.3 s
    /// reads 1 instead of 0.
    /// </summary>
    [Theory]
    [InlineData(3600.0, "你已游戏60分钟，注意休息")]
    [InlineData(5400.0, "你已游戏90分钟，注意休息")]
    [InlineData(90.0, "你已游戏2分钟，注意休息")]
    [InlineData(45.0, "你已游戏45秒，注意休息")]
    [InlineData(0.3, "你已游戏1秒，注意休息")]
    public void The_reminder_names_the_play_time_in_minutes_or_under_a_minute_in_seconds(double seconds, string text) =>
        Assert.Equal(text, PlayTimeCompliance.RestText(seconds));

    /// <summary>
    /// Draws nothing: the test needs a frame to be run only so that it can read GameLoop.DrawList
    /// afterwards.
    /// </summary>
    private sealed class NullBackend : IRenderBackend
    {
        public void Render(DrawList list)
        {
        }
    }
}
