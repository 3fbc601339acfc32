using System.Globalization;
using System.Text.Json;
using StarRing.Battle;
using StarRing.Engine.Platform;
using StarRing.Pilot;
using StarRing.Runs;
using StarRing.Screens;
using StarRing.Testing;

namespace StarRing.Game.Tests.Runs;

/// <summary>
/// The run history over real records: what it lists and how it sorts and scrolls, whatever else lies in the folder;
/// the results page it opens; watching a run from it (the replay reproduces the run, and the player's game comes back
/// with its files as they were); and the replay bar's moves, which land where playing straight there lands.
/// </summary>
public sealed class RunHistoryTests : HostTest
{
    [Fact]
    public void The_history_lists_every_record_sorts_by_each_column_scrolls_and_shows_unfinished_foreign_and_broken_ones()
    {
        using var host = StartHost(seed: 3);
        var home = host.Find<HomePage>()!;
        // Three battles to their end, each with a score and level of its own, then one left unfinished.
        foreach (var (score, experience) in ((int, int)[])[(300, 600), (900, 0), (100, 1400)])
        {
            Fight(host, seconds: 3f, score, experience);
        }
        host.Click(home.StartGameBtn);
        host.Step(30);
        host.Find<UIScript>()!.ReturnClick();
        host.Step();
        host.Click(home.StartGameBtn);
        host.Click(home.ConfirmStartBtn);
        host.Step();
        host.Find<UIScript>()!.ReturnClick();
        host.Step();

        var runs = Path.Combine(DataDir, RunRecorder.Folder);
        var files = Directory.GetFiles(runs).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(4, files.Count);
        var text = File.ReadAllText(files[0]);
        // Another version's record, copies to fill more than a page, and what is no record at all.
        File.WriteAllText(Path.Combine(runs, "run-20000101-000000-000-9-1.txt"), text.Replace(JsonEncodedText.Encode(GameVersion.Current).ToString(), "0.9.0+0123456789ABCDEF", StringComparison.Ordinal));
        for (var i = 0; i < 6; i++)
        {
            File.WriteAllText(Path.Combine(runs, $"run-20000102-000000-00{i}-9-1.txt"), text);
        }
        File.WriteAllText(Path.Combine(runs, "run-20000103-000000-000-9-1.txt"), "");
        File.WriteAllText(Path.Combine(runs, "run-20000103-000000-001-9-1.txt"), "[1, 2");
        File.WriteAllBytes(Path.Combine(runs, "run-20000103-000000-002-9-1.txt"), [0xEF, 0xBB, 0xBF, 0xFF, 0xFE, 0x00]);
        File.WriteAllText(Path.Combine(runs, "run-20000103-000000-003-9-1.txt"), text.Replace("\"format\":1", "\"format\":7", StringComparison.Ordinal));
        File.CreateSymbolicLink(Path.Combine(runs, "run-20000103-000000-004-9-1.txt"), files[0]);
        // A folder of a record's name is no file: not listed.
        Directory.CreateDirectory(Path.Combine(runs, "run-20000103-000000-005-9-1.txt"));
        // Whole in its head, cut short after it: listed from its summary, unreadable once opened.
        File.WriteAllText(Path.Combine(runs, "run-20000104-000000-000-9-1.txt"), text[..(text.Length / 2)]);

        host.Click(home.HistoryBtn);
        host.Step();
        var history = host.Find<HistoryView>()!;
        var listed = history.Runs.ToList();
        Assert.Equal(17, listed.Count);
        Assert.Equal(5, listed.Count(r => r.Problem != null));
        Assert.Single(listed, r => r.ForeignVersion);
        Assert.Single(listed, r => !r.Finished && r.Problem == null);
        Assert.Equal(files[^1], listed[0].File);
        Assert.All(listed.TakeLast(5), r => Assert.NotNull(r.Problem));

        string Marks() => string.Join(",", history.Rows.Where(r => r.SceneObject.ActiveSelf).Select(r => r.Mark.Text));
        Assert.Equal("未完成,,,,,,,", Marks());
        Assert.False(history.UpBtn.Interactable);
        host.Click(history.DownBtn);
        Assert.Equal(8, history.First);
        Assert.Equal("9–16 / 17", history.PageText.Text);
        Assert.Equal(",,,其他版本,无法读取,无法读取,无法读取,无法读取", Marks());
        Assert.False(history.Rows[3].Watch.SceneObject.ActiveSelf);
        Assert.True(history.Rows[0].Watch.SceneObject.ActiveSelf);

        // Highest first at the first click on a head, lowest first at the second; the unreadable stay last.
        var readable = listed.Count - 5;
        foreach (var (by, key) in ((RunSort, Func<RunSummary, double>)[])[(RunSort.Score, r => r.Score), (RunSort.Level, r => r.Level), (RunSort.Time, r => r.Seconds)])
        {
            host.Click(history.Heads[(int)by]);
            Assert.Equal(0, history.First);
            Assert.Equal(listed.Take(readable).Select(key).OrderDescending(), history.Runs.Take(readable).Select(key));
            Assert.EndsWith(" ▼", HeadCaption(history, by));
            host.Click(history.Heads[(int)by]);
            Assert.Equal(listed.Take(readable).Select(key).Order(), history.Runs.Take(readable).Select(key));
            Assert.EndsWith(" ▲", HeadCaption(history, by));
            Assert.All(history.Runs.TakeLast(5), r => Assert.NotNull(r.Problem));
        }
        Assert.Equal(900, history.Runs.Max(r => r.Score));
        host.Click(history.Heads[(int)RunSort.Date]);
        Assert.Equal(files[^1], history.Runs[0].File);

        // The record cut short: its row has its figures, its page says it cannot be read, and back is where it is.
        var cut = history.Runs.Single(r => r.File.EndsWith("run-20000104-000000-000-9-1.txt", StringComparison.Ordinal));
        Assert.Null(cut.Problem);
        history.OpenRun(cut);
        Assert.True(history.Results.IsOpen);
        Assert.Equal("无法读取", history.Results.Best.Text);
        host.Click(history.Results.Back);
        Assert.True(history.List.ActiveSelf);
    }

    [Fact]
    public void A_runs_results_page_is_fed_from_its_record_and_leaves_nothing_behind()
    {
        using var host = StartHost(seed: 4);
        Fight(host, seconds: 45f, score: 700, experience: 900);
        var recorded = RunRecorder.Current!.LastRecord!;
        host.Click(host.Find<HomePage>()!.HistoryBtn);
        host.Step();
        var history = host.Find<HistoryView>()!;

        host.Click(history.Rows[0].Open);
        var page = history.Results;
        Assert.True(page.IsOpen);
        Assert.False(history.List.ActiveSelf);
        Assert.Equal("得分  " + history.Runs[0].Score.ToString(CultureInfo.InvariantCulture), page.Score.Text);
        Assert.True(history.Runs[0].Score >= 700);
        Assert.Equal("种子  " + recorded.RunSeed.ToString(CultureInfo.InvariantCulture), page.Seed.Text);
        Assert.Equal("等级  " + history.Runs[0].Level.ToString(CultureInfo.InvariantCulture), page.Level.Text);
        var tally = BattleTally.FromOutcome(recorded.Outcome);
        Assert.NotEmpty(page.Columns);
        // What the page charts adds up to what the record says was dealt.
        Assert.Equal(tally.TotalDealt, page.Columns.Sum(c => c.Value), 3);
        Assert.Equal(ResultsPage.KillFoes.Select(tally.Kills).Sum() > 0, page.KillBars.Any(h => h > 0f));

        host.Click(page.Back);
        Assert.False(page.IsOpen);
        Assert.True(history.List.ActiveSelf);
        Assert.Empty(page.Chart.Children);
        Assert.Empty(page.Kills.Children);
        Assert.Empty(page.Recap.Children);
    }

    [Fact]
    public void Watching_from_the_history_replays_the_run_and_brings_back_the_players_game_with_its_files_as_they_were()
    {
        // Records of earlier games, which the replay's own folder will not hold.
        var runs = Path.Combine(DataDir, RunRecorder.Folder);
        Directory.CreateDirectory(runs);
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(Path.Combine(runs, $"run-20000101-000000-00{i}-1-1.txt"), "{}");
        }
        using var host = StartHost(seed: 6);
        var home = host.Find<HomePage>()!;
        FallStanding(host);
        // A look at the history between two battles: the second battle's record holds it, and its replay must
        // find the same rows under the same clicks, though it plays in a folder of its own.
        host.Click(home.HistoryBtn);
        host.Step();
        var history = host.Find<HistoryView>()!;
        host.Click(history.Rows[0].Open);
        host.Step(10);
        host.Click(history.Results.Back);
        host.Click(history.Heads[(int)RunSort.Score]);
        // The page's back button lies over the list's: a second click there at once would be taken for a double click.
        host.RunSeconds(0.6f);
        host.Click(history.ReturnBtn);
        host.Step();
        host.Type("777");
        Assert.Equal("777", home.SeedBox.Digits);
        FallStanding(host);
        var second = RunRecorder.Current!.LastRecord!;
        Assert.Equal(777, second.RunSeed);
        host.Click(home.SeedBox.Box);

        // A battle paused at home cannot be watched over.
        host.Click(home.StartGameBtn);
        host.Step(5);
        host.Find<UIScript>()!.ReturnClick();
        host.Step();
        host.Click(home.HistoryBtn);
        host.Step();
        host.Click(history.Rows[0].Watch);
        Assert.Null(RunRecorder.Current.WatchRequest);
        Assert.Equal("暂停中的战斗结束后才能观看回放", history.Note.Text);
        host.Click(history.ReturnBtn);
        host.Step();
        host.Click(home.StartGameBtn);
        host.Click(home.ConfirmStartBtn);
        host.Find<UIScript>()!.BloodLoss(2f);
        host.RunSeconds(UIScript.DeathSeconds + UIScript.EndRiseSeconds + 0.2f);
        host.Find<UIScript>()!.ReturnClick();
        host.Step();

        var before = Files(DataDir);
        host.Click(home.HistoryBtn);
        host.Step();
        var row = history.Rows.Single(r => r.Run?.Seed == 777);
        host.Click(row.Watch);
        var file = RunRecorder.Current.WatchRequest;
        Assert.NotNull(file);

        var scratch = DataDir + "-watch";
        var theatre = RunTheatre.Open(RunRecord.Read(file, out _)!, scratch);
        while (!theatre.Done)
        {
            theatre.Play(4, null);
        }
        Assert.True(theatre.Result!.Matches, theatre.Result.Message);
        Assert.Equal(second.Fingerprint, theatre.Result.Fingerprint);

        theatre.Leave(DataDir, 11);
        host.Step();
        Assert.False(Directory.Exists(scratch));
        Assert.True(host.Find<HomePage>()!.SceneObject.ActiveSelf);
        Assert.Null(RunRecorder.Current.WatchRequest);
        Assert.Equal(before, Files(DataDir));
    }

    [Fact]
    public void A_move_back_on_the_bar_lands_on_the_state_of_playing_straight_to_that_frame()
    {
        RunRecord record;
        using (var host = StartHost(seed: 9))
        {
            Autopilot.Enable();
            host.RunSeconds(50f);
            RunRecorder.Close("frames reached");
            record = RunRecorder.Current!.LastRecord!;
        }
        var scratch = DataDir + "-watch";
        var theatre = RunTheatre.Open(record, scratch);
        var frame = record.BattleStartFrame + 900;
        while (theatre.Frame < frame)
        {
            theatre.Play(1, null);
        }
        var straight = BattleFingerprint.Of(scratch);

        theatre.Speed = 4;
        theatre.Play(300, null);
        Assert.Equal(frame + 1200, theatre.Frame);
        theatre.Seek(frame);
        Assert.Equal(frame, theatre.SeekTarget);
        Assert.True(theatre.Frame < frame, "a move back starts again from the boot");
        while (theatre.FastForward(250))
        {
        }
        Assert.Equal(frame, theatre.Frame);
        Assert.Equal(straight, BattleFingerprint.Of(scratch));

        // A move forward runs on from where it stands; one past the end stops at the end, where the run matches.
        theatre.Seek(int.MaxValue);
        while (theatre.FastForward(1000))
        {
        }
        Assert.True(theatre.Done);
        Assert.True(theatre.Result!.Matches, theatre.Result.Message);
        Assert.Equal(ReplayBar.FrameAt(10_000f, theatre.Frames), theatre.Frames);
        Assert.Equal(0, ReplayBar.FrameAt(-5f, theatre.Frames));
        Assert.Equal(ReplayBar.Part.Track, ReplayBar.HitTest(new(ReplayBar.XOf(frame, theatre.Frames), 94f)));
        theatre.Leave(DataDir, 1);
    }

    private static string HeadCaption(HistoryView history, RunSort by) => StarRing.Content.UiKit.CaptionOf(history.Heads[(int)by])!.Text;

    /// <summary>Every file under a folder with its bytes, to tell whether anything was written.</summary>
    private static Dictionary<string, string> Files(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f), f => Convert.ToHexString(File.ReadAllBytes(f)));

    /// <summary>A battle from the home view played by real input only, as a replay can play it again: a step to
    /// the right, then standing (taking the first card of each offer) until the player falls; then home.</summary>
    private static void FallStanding(GameHost host)
    {
        host.Click(host.Find<HomePage>()!.StartGameBtn);
        host.Step();
        var hud = host.Find<UIScript>()!;
        host.Key("D", true);
        host.Step(30);
        host.Key("D", false);
        for (var frame = 0; frame < 8 * 60 * 60 && !hud.IsOver; frame++)
        {
            if (hud.AddSkill.ActiveSelf)
            {
                host.Click(hud.buttons[0]);
            }
            host.Step();
        }
        Assert.True(hud.IsOver, "the player never fell");
        host.RunSeconds(UIScript.DeathSeconds + UIScript.EndRiseSeconds + 0.2f);
        host.Click(hud.Return1);
        host.Step();
    }

    /// <summary>A battle from the home view: a few seconds steered, the score and experience given, the fatal hit
    /// dealt (no replay could play these calls again), the end panel and home.</summary>
    private static void Fight(GameHost host, float seconds, int score, int experience)
    {
        host.Click(host.Find<HomePage>()!.StartGameBtn);
        host.Step();
        var hud = host.Find<UIScript>()!;
        host.Key("D", true);
        host.RunSeconds(seconds / 2f);
        host.Key("D", false);
        host.RunSeconds(seconds / 2f);
        hud.AddScore(score);
        hud.AddRold(experience);
        while (hud.AddSkill.ActiveSelf)
        {
            host.Click(hud.buttons[0]);
            host.Step(2);
        }
        hud.BloodLoss(2f);
        host.RunSeconds(UIScript.DeathSeconds + UIScript.EndRiseSeconds + 0.2f);
        host.Click(hud.Return1);
        host.Step();
    }
}
