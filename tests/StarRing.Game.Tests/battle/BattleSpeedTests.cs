using StarRing.Battle;
using StarRing.Engine.Time;
using StarRing.Frame;
using StarRing.Persistence;
using StarRing.Runs;
using StarRing.Screens;
using StarRing.Sdk.Store;
using StarRing.Testing;

namespace StarRing.Game.Tests.Battle;

/// <summary>The battle's speed: only a running battle is quickened or slowed, and a battle played at changing speeds
/// replays exactly.</summary>
public sealed class BattleSpeedTests : HostTest
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Only_a_running_battle_runs_at_the_speed_chosen_while_home_offers_and_the_pause_keep_theirs()
    {
        using var host = StartHost();
        new Preferences { GameSpeed = 2f }.Save();
        host.Step();
        Assert.Equal(Frame, GameTime.FrameDelta);

        var hud = StartBattle(host);
        host.Step();
        Assert.Equal(2f * Frame, GameTime.FrameDelta, 6);
        Assert.Equal(Frame, GameTime.UnscaledDelta);
        // The battle's own clock, the one its records and margins show, counts the quickened time.
        var tally = RunRecorder.Current!.Tally;
        var before = tally.Time;
        host.Step(60);
        Assert.Equal(2.0, tally.Time - before, 3);

        // Opened from outside a frame, the offer holds the battle from the frame after next: the one in between was
        // already asked for at speed. In play an offer opens inside a frame and holds the very next.
        hud.MoveUp();
        host.Step(2);
        Assert.True(hud.AddSkill.ActiveSelf);
        Assert.Equal(Frame, GameTime.FrameDelta);
        host.Click(hud.buttons[0]);
        host.Step(2);
        Assert.Equal(2f * Frame, GameTime.FrameDelta, 6);

        host.Key("P", true);
        host.Step(2);
        host.Key("P", false);
        Assert.True(hud.GetComponent<PauseMenu>()!.IsPaused);
        Assert.Equal(0f, GameTime.FrameDelta);
        hud.GetComponent<PauseMenu>()!.ResumeClick();
        host.Step(2);
        Assert.Equal(2f * Frame, GameTime.FrameDelta, 6);

        // The frame the click runs in was asked for by the battle's last; the one after is home's.
        host.Click(hud.Return);
        host.Step(2);
        Assert.Equal(Frame, GameTime.FrameDelta);
    }

    [Fact]
    public void The_play_time_reminder_counts_the_players_time_not_the_quickened_battles()
    {
        using var host = StartHost();
        BuildSettings.Set(PlayTimeCompliance.RestReminderMinutesKey, "0.5");
        new Preferences { GameSpeed = 2f }.Save();
        var hud = StartBattle(host);
        host.Key("D", true);
        Play(host, hud, 30 * 60);
        Assert.True(RunRecorder.Current!.Tally.Time > 55.0, $"the battle ran {RunRecorder.Current.Tally.Time} s in 30");
        Assert.False(hud.IsOver);
        Assert.Null(host.Find<RestNotice>());

        host.RunSeconds(2.5f);
        Assert.Equal("你已游戏30秒，注意休息", host.Find<RestNotice>()!.Text);
    }

    [Fact]
    public void A_battle_begun_at_one_speed_and_changed_twice_from_the_pause_replays_exactly()
    {
        // Kept before boot, so the record's saves must carry it for the replay to start at the same speed.
        File.WriteAllText(Path.Combine(DataDir, Preferences.FileName + ".txt"), "{\"GameSpeed\":1.5}");
        RunRecord record;
        using (var host = StartHost(seed: 3))
        {
            var hud = StartBattle(host);
            var pause = hud.GetComponent<PauseMenu>()!;
            host.Key("D", true);
            Play(host, hud, 300);
            SetSpeed(host, pause, pause.Sheet.SpeedUp, 1);
            Assert.Equal(2f, Preferences.Read().GameSpeed);
            Play(host, hud, 300);
            host.Key("D", false);
            host.Key("W", true);
            SetSpeed(host, pause, pause.Sheet.SpeedDown, 5);
            Assert.Equal(0.5f, Preferences.Read().GameSpeed);
            Play(host, hud, 300);
            Assert.False(hud.IsOver);
            // 300 frames at each of 1.5, 2 and 0.5, and the few frames around the pauses.
            Assert.InRange(RunRecorder.Current!.Tally.Time, 19.5, 20.5);
            RunRecorder.Close("window closed");
            record = RunRecorder.Current.LastRecord!;
        }

        var replay = RunReplay.Verify(record, DataDir + "-replay");
        Directory.Delete(DataDir + "-replay", recursive: true);
        Assert.True(replay.Matches, replay.Message);
    }

    private static UIScript StartBattle(GameHost host)
    {
        host.Click(host.Find<HomePage>()!.StartGameBtn);
        host.Step();
        return host.Find<UIScript>()!;
    }

    /// <summary>Frames of battle, taking the first offer whenever one comes.</summary>
    private static void Play(GameHost host, UIScript hud, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (hud.AddSkill.ActiveSelf)
            {
                host.Click(hud.buttons[0]);
            }
            host.Step();
        }
    }

    /// <summary>Pauses with P, steps the speed <paramref name="times"/> times from the pause's settings, and resumes
    /// with two presses of Escape, all through the host's input.</summary>
    private static void SetSpeed(GameHost host, PauseMenu pause, Engine.UI.Button step, int times)
    {
        host.Press("P");
        host.Click(pause.Settings);
        for (var i = 0; i < times; i++)
        {
            host.Click(step);
        }
        host.Press("Escape");
        host.Press("Escape");
        Assert.False(pause.IsPaused);
    }
}
