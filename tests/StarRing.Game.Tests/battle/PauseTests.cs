/*
 * Drives a hosted battle with keys and clicks to check what a pause stops, what it leaves alone
 * and when it is refused. Play runs one battle from a fixed seed, with or without a pause in the
 * middle, and the first test demands equal results from both runs. The other tests open a battle
 * through BattleFixture, or through the home page where leaving and continuing matter, and read
 * the outcome from the HUD, its PauseMenu component and the music bus. Input takes effect as
 * frames are stepped, so the order of key, step and assertion matters.
 */
using StarRing.Battle;
using StarRing.Engine.Audio;
using StarRing.Engine.Time;
using StarRing.Pilot;
using StarRing.Screens;
using StarRing.Services;
using StarRing.Testing;

namespace StarRing.Game.Tests.Battle;

/// <summary>The battle's pause menu and the keys of the skill buttons, through real keys and clicks.</summary>
public sealed class PauseTests : HostTest
{
    /// <summary>
    /// Frame counts for Play. Apart from what the click itself runs, both battles live through 150
    /// + 2 + 200 frames, and the 240 paused ones must leave no trace in the result.
    /// </summary>
    private const int Before = 150;
    private const int PausedFrames = 240;
    private const int After = 200;

    private static PauseMenu Pause(BattleFixture b) => b.Hud.SceneObject.GetComponent<PauseMenu>()!;

    /// <summary>A battle with the player walking right under a freeze: enemies, the freeze's timer, the darts'
    /// score, the survival clock and the spawner's routines all run.</summary>
    private (string Fingerprint, float Survived, float FrozenLeft, string Clock) Play(string folder, bool pause)
    {
        // The fingerprint is taken from this folder, so the two runs get one each; in a shared
        // folder the second battle could pick up what the first had saved.
        var dir = Path.Combine(DataDir, folder);
        Directory.CreateDirectory(dir);
        // The seed is the same for both runs: with different random draws they would differ even
        // if the pause were exact.
        using var host = GameHost.Start(dir, seed: 3);
        var b = BattleFixture.Open(host);
        host.Key("D", true);
        host.Step(Before);
        host.Click(b.Hud.FreezingBtn);
        if (pause)
        {
            host.Key("Escape", true);
            host.Step();
            Assert.True(Pause(b).IsPaused);
            // Taken after the frame that let the pause take hold, so that frame's own progress is
            // not mistaken for movement during the pause. Ticks is included to show that game time
            // itself stands still, not just the values drawn from it.
            var atPause = (BattleFingerprint.Of(dir), b.Hud.Survived, b.Hud.frozenTime, b.Hud.Clock!.Text, GameTime.Ticks, b.Hud.IsAdTime);
            host.Key("Escape", false);
            host.Step(PausedFrames);
            Assert.Equal(atPause, (BattleFingerprint.Of(dir), b.Hud.Survived, b.Hud.frozenTime, b.Hud.Clock!.Text, GameTime.Ticks, b.Hud.IsAdTime));
            host.Press("Escape");
            Assert.False(Pause(b).IsPaused);
        }
        else
        {
            // The frames that pressed the key and let it go again: the first ran before the pause took hold and the
            // last after it let go.
            host.Step(2);
        }
        host.Step(After);
        host.Key("D", false);
        // The freeze has to be still running here, or the frozenTime returned would no longer show
        // whether the pause had held its timer.
        Assert.True(b.Hud.Isfrozen);
        return (BattleFingerprint.Of(dir), b.Hud.Survived, b.Hud.frozenTime, b.Hud.Clock!.Text);
    }

    /// <summary>
    /// Equality is exact, floats included: a pause that cost or gained a single frame would show in
    /// the survival time or the freeze's remainder.
    /// </summary>
    [Fact]
    public void A_pause_stands_the_battle_still_and_it_goes_on_exactly_as_a_battle_never_paused()
    {
        var unpaused = Play("unpaused", pause: false);
        var paused = Play("paused", pause: true);
        Assert.Equal(unpaused, paused);
    }

    /// <summary>
    /// The walk to the right first gives the player a facing of its own. Swapping D for W during
    /// the pause then asks for a different one, so a facing still updated from input would show.
    /// </summary>
    [Fact]
    public void Steering_while_paused_turns_the_player_no_more_than_it_moves_it()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        host.Key("D", true);
        host.Step(30);
        host.Press("Escape");
        var role = b.Player.SceneObject;
        var (at, facing) = (role.LocalPosition, role.LocalRotation);

        host.Key("D", false);
        host.Key("W", true);
        host.Step(30);

        Assert.Equal(at, role.LocalPosition);
        Assert.Equal(facing, role.LocalRotation);
        host.Key("W", false);
    }

    /// <summary>
    /// The last row resumes with another key than the one that paused, so Pad.B is covered as a way
    /// out of the menu. The run of one second at the end shows the survival clock moving again,
    /// beyond IsPaused having gone false.
    /// </summary>
    [Theory]
    [InlineData("Escape", "Escape")]
    [InlineData("P", "P")]
    [InlineData("Pad.Start", "Pad.Start")]
    [InlineData("Escape", "Pad.B")]
    public void A_pause_key_shows_the_menu_and_ducks_the_music_and_the_resume_key_undoes_both(string pause, string resume)
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        host.Press(pause);
        Assert.True(Pause(b).IsPaused);
        Assert.True(Pause(b).Menu.ActiveInHierarchy);
        Assert.Equal(PauseMenu.DuckedMusic, AudioSystem.BusVolume(AudioBus.Music), 3);

        // Held through frames, a key counts once: it does not flicker the menu.
        host.Key(resume, true);
        host.Step(5);
        Assert.False(Pause(b).IsPaused);
        host.Key(resume, false);
        host.Step();
        Assert.False(Pause(b).IsPaused);
        Assert.Equal(1f, AudioSystem.BusVolume(AudioBus.Music), 3);
        var survived = b.Hud.Survived;
        host.RunSeconds(1f);
        Assert.True(b.Hud.Survived > survived);
    }

    /// <summary>
    /// Starts from the home page instead of the fixture, because the return trip needs a home view
    /// that began the battle. The steps build on one another: the score of 50 survives a resume, is
    /// cleared by a restart, and the time gathered after that restart is what Continue has to bring
    /// back.
    /// </summary>
    [Fact]
    public void The_menu_buttons_resume_restart_and_leave_home_where_continue_takes_the_battle_up_again()
    {
        using var host = StartHost();
        var home = host.Find<HomePage>()!;
        host.Click(home.StartGameBtn);
        var hud = host.Find<UIScript>()!;
        var pause = hud.SceneObject.GetComponent<PauseMenu>()!;
        host.RunSeconds(3f);
        hud.AddScore(50);

        // The menu's shade covers the HUD's own return button, so the only way home is the menu's.
        host.Press("P");
        host.Click(hud.Return);
        host.Click(hud.FreezingBtn);
        Assert.True(pause.IsPaused);
        Assert.True(hud.SceneObject.ActiveSelf);
        Assert.False(hud.Isfrozen);
        host.Click(pause.Resume);
        Assert.False(pause.IsPaused);
        Assert.Equal("50", hud.ScoreText.Text);

        host.Press("P");
        host.Click(pause.Restart);
        host.Step();
        Assert.False(pause.IsPaused);
        Assert.Equal("0", hud.ScoreText.Text);
        Assert.True(hud.Survived < 0.1f);

        host.RunSeconds(2f);
        var survived = hud.Survived;
        host.Press("Escape");
        host.Click(pause.Home);
        Assert.True(home.SceneObject.ActiveSelf);
        Assert.True(home.ContinueBtn!.SceneObject.ActiveSelf);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, AudioSystem.BusVolume(AudioBus.Music), 3);

        host.Click(home.ContinueBtn!);
        host.RunSeconds(1f);
        Assert.False(pause.IsPaused);
        // Tells a continued battle from a new one: with about 2 s on the clock when leaving, one
        // more second gives about 3, above the 2.5 asked for, while a clock begun again would read
        // about 1.
        Assert.True(hud.Survived > survived + 0.5f);
    }

    /// <summary>
    /// Names of the situations that hold the battle without the pause menu; the switch in the test
    /// below sets each one up, with "end" falling to its default case.
    /// </summary>
    public static TheoryData<string> Holds => ["offer", "advert", "death", "end"];

    [Theory]
    [MemberData(nameof(Holds))]
    [ExpectErrors("^请先加载广告$")]
    public void No_pause_and_no_skill_key_while_an_offer_the_advert_the_death_moment_or_the_end_holds_the_battle(string hold)
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        switch (hold)
        {
            case "offer":
                b.Hud.MoveUp();
                break;
            case "advert":
                var presenter = b.Hud.Ad.GetComponent<BattleAdPresenter>()!;
                // The skill panel is up just for loading and showing the advert. It is switched
                // off again afterwards so that the advert, and not an open panel, is what refuses
                // the keys.
                b.Hud.AddSkill.SetActive(true);
                presenter.LoadExpressRewardAd();
                host.RunSeconds(3f);
                Assert.True(presenter.ShowExpressRewardAd());
                b.Hud.AddSkill.SetActive(false);
                Assert.True(presenter.IsShowing);
                break;
            case "death":
                b.Hud.BloodLoss(1f);
                break;
            default:
                // Begins with the same loss as the death case, then runs 0.1 s past DeathSeconds
                // so that the end panel has replaced the death moment.
                b.Hud.BloodLoss(1f);
                host.RunSeconds(UIScript.DeathSeconds + 0.1f);
                Assert.True(b.Hud.End.ActiveSelf);
                break;
        }
        host.Step();

        // Three pause keys, then one key for each skill. The checks below pair up with them: the
        // ring's count for "1", the fire button still being shown for "Pad.Y", and the freeze's
        // count and flag for "3".
        foreach (var key in (string[])["Escape", "P", "Pad.Start", "1", "Pad.Y", "3"])
        {
            host.Press(key);
        }

        Assert.False(Pause(b).IsPaused);
        Assert.Equal(("1", "1"), (b.Hud.Ringtext.Text, b.Hud.Freezingtext.Text));
        Assert.True(b.Hud.FileBtn.SceneObject.ActiveSelf);
        Assert.False(b.Hud.Isfrozen);
    }

    [Theory]
    [InlineData("1", "RingBtn")]
    [InlineData("Pad.X", "RingBtn")]
    [InlineData("2", "FileBtn")]
    [InlineData("Pad.Y", "FileBtn")]
    [InlineData("3", "FreezingBtn")]
    [InlineData("Pad.RB", "FreezingBtn")]
    public void A_skill_key_presses_its_button_once_per_press_and_not_while_paused(string key, string button)
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        var target = button switch { "RingBtn" => b.Hud.RingBtn, "FileBtn" => b.Hud.FileBtn, _ => b.Hud.FreezingBtn };
        var charges = button switch { "RingBtn" => b.Hud.Ringtext, "FileBtn" => b.Hud.Filetext, _ => b.Hud.Freezingtext };
        // The label holds the charge count the button spends from. With three, one use leaves 2
        // and the button stays up, and a key that counted again while held would take the number
        // lower.
        charges.Text = "3";

        // First the paused half: the press must cost nothing, and must not be saved up and spent
        // after the resume either, since the count is checked again as 2 below.
        host.Press("Escape");
        host.Press(key);
        Assert.Equal("3", charges.Text);
        host.Press("Escape");

        host.Key(key, true);
        host.Step(10);
        host.Key(key, false);
        host.Step();
        Assert.Equal("2", charges.Text);
        Assert.True(target.SceneObject.ActiveSelf);
        var used = button switch
        {
            "RingBtn" => b.Hud.Ring.ActiveSelf,
            "FileBtn" => b.Hud.Role.FindChild("Fire")!.ActiveSelf,
            _ => b.Hud.Isfrozen,
        };
        Assert.True(used);
    }
}
