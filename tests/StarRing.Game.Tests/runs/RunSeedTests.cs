using StarRing.Battle;
using StarRing.Runs;
using StarRing.Screens;
using StarRing.Testing;

namespace StarRing.Game.Tests.Runs;

/// <summary>Every battle's seed: typed into the home view's seed box, the date's for the daily run, or drawn; the
/// same seed gives the same draws.</summary>
public sealed class RunSeedTests : HostTest
{
    [Theory]
    [InlineData("", true, null)]
    [InlineData("0", true, 0)]
    [InlineData("007", true, 7)]
    [InlineData("20261225", true, 20261225)]
    [InlineData("2147483647", true, int.MaxValue)]
    [InlineData("2147483648", false, null)]
    [InlineData("99999999999999999999", false, null)]
    [InlineData("-5", false, null)]
    [InlineData("+5", false, null)]
    [InlineData(" 12", false, null)]
    [InlineData("12a", false, null)]
    [InlineData("１２", false, null)]
    public void The_seed_box_reads_digits_as_a_seed_nothing_as_random_and_refuses_the_rest(string text, bool valid, int? seed)
    {
        Assert.Equal(valid, SeedBox.Parse(text, out var parsed));
        Assert.Equal(seed, parsed);
    }

    [Theory]
    [InlineData(2026, 12, 25, 20261225)]
    [InlineData(2000, 1, 1, 20000101)]
    [InlineData(9999, 12, 31, 99991231)]
    public void The_daily_seed_is_the_utc_date_as_a_number(int year, int month, int day, int seed) =>
        Assert.Equal(seed, RunRecorder.DailySeed(new DateOnly(year, month, day)));

    [Fact]
    public void Typed_digits_make_the_seed_of_the_battles_and_their_restarts_an_empty_box_draws_one_and_the_daily_run_takes_the_days()
    {
        using var host = StartHost(seed: 2);
        var home = host.Find<HomePage>()!;
        host.Type("0042");
        Assert.Equal("42", home.SeedBox.Digits);
        host.Key("Backspace", true);
        host.Step();
        host.Key("Backspace", false);
        host.Step();
        Assert.Equal("4", home.SeedBox.Digits);
        home.SeedBox.Clear();
        // 2147483647 is the largest seed: a digit beyond it is not taken.
        host.Type("21474836475");
        Assert.Equal("2147483647", home.SeedBox.Digits);
        Assert.Equal(int.MaxValue, home.SeedBox.Seed);
        home.SeedBox.Clear();
        host.Type("4242");
        host.Click(home.StartGameBtn);
        Assert.Equal(4242, RunRecorder.Current!.RunSeed);
        var hud = host.Find<UIScript>()!;
        // A restart plays the seed again; so does a new battle from home while the box holds it.
        hud.RestartClick();
        Assert.Equal(4242, RunRecorder.Current.RunSeed);
        NewBattle(host, home);
        Assert.Equal(4242, RunRecorder.Current.RunSeed);

        home.SeedBox.Clear();
        NewBattle(host, home);
        var drawn = RunRecorder.Current.RunSeed;
        hud.RestartClick();
        Assert.NotEqual(drawn, RunRecorder.Current.RunSeed);
        Assert.False(RunRecorder.Current.Daily);

        RunRecorder.Current.Day = new DateOnly(2026, 12, 25);
        host.RunSeconds(0.6f);
        hud.ReturnClick();
        host.Click(home.DailyBtn);
        host.Click(home.ConfirmStartBtn);
        Assert.Equal((20261225, true), (RunRecorder.Current.RunSeed, RunRecorder.Current.Daily));
        host.Step(30);
        RunRecorder.Close("frames reached");
        var record = RunRecorder.Current.LastRecord!;
        Assert.Equal((20261225, true, "2026-12-25"), (record.RunSeed, record.Daily, record.Day));
        var read = RunRecord.Parse(System.Text.Encoding.UTF8.GetBytes(record.ToJson()), out var error)!;
        Assert.Null(error);
        Assert.Equal((20261225, true, "2026-12-25"), (read.RunSeed, read.Daily, read.Day));
    }

    [Fact]
    public void A_typed_seed_plays_the_same_battle_whatever_seed_the_game_booted_with_and_no_seed_another()
    {
        List<System.Numerics.Vector3> Battle(int boot, string typed)
        {
            using var host = StartHost(boot);
            host.Type(typed);
            host.Click(host.Find<HomePage>()!.StartGameBtn);
            host.RunSeconds(6f);
            var battle = host.Find<UIScript>()!.SceneObject.FindChild("Battle")!;
            return [.. battle.Children.Where(c => c.ActiveSelf && c.GetComponent<Enemy>() is { IsTree: false }).Select(c => c.LocalPosition)];
        }

        var seeded = Battle(1, "4242");
        Assert.NotEmpty(seeded);
        Assert.Equal(seeded, Battle(99, "4242"));
        // An empty box between the same keys: a seed drawn from each game's own source.
        Assert.NotEqual(Battle(1, "\b"), Battle(99, "\b"));
    }

    /// <summary>A new battle from the home view over the one going (left for home first, then confirmed).</summary>
    private static void NewBattle(GameHost host, HomePage home)
    {
        // Past the double-click guard of the start button's last click, which left the home view.
        host.RunSeconds(0.6f);
        host.Find<UIScript>()!.ReturnClick();
        host.Click(home.StartGameBtn);
        host.Click(home.ConfirmStartBtn);
    }
}
