/*
 * Plays battles on a test host, takes the record that RunRecorder leaves in LastRecord, and has
 * RunReplay.Verify play it again. StartBattle and Steer produce the inputs; StartFreshProcess runs
 * the same check in a child process, where no static state of this one can help.
 * RunRecorder.Current is shared and LastRecord is overwritten by the next battle to end, so tests
 * read it while their host is open and before another battle closes. The in-process replay starts
 * only after that host is disposed.
 */
using System.Diagnostics;
using System.Text.Json;
using StarRing.Battle;
using StarRing.Engine.Platform;
using StarRing.Runs;
using StarRing.Screens;
using StarRing.Testing;

namespace StarRing.Game.Tests.Runs;

/// <summary>
/// Battles played through real inputs (the host's pointer and keys, the window's queue) are recorded, and their
/// records play again to the same outcome and the same state, here and in a fresh process.
/// </summary>
public sealed class RunReplayTests : HostTest
{
    /// <summary>Long enough for a player who stands still to fall (about two and a half minutes).</summary>
    private const int MaxFrames = 8 * 60 * 60;

    [Fact]
    public void A_battle_to_the_death_replays_to_its_outcome_and_state_here_and_in_a_fresh_process_and_its_damage_adds_up()
    {
        RunRecord record;
        string file;
        using (var host = StartHost(seed: 5))
        {
            var hud = StartBattle(host);
            Steer(host);
            // Then it stands, taking the first offer each time, until it falls.
            for (var frame = 0; frame < MaxFrames && !hud.IsOver; frame++)
            {
                // An open offer is answered before the step, with the first button each time, so
                // that the battle goes on and the choice becomes part of the recorded inputs.
                if (hud.AddSkill.ActiveSelf)
                {
                    host.Click(hud.buttons[0]);
                }
                host.Step();
            }
            Assert.True(hud.IsOver, "the player never fell");
            record = RunRecorder.Current!.LastRecord!;
            // Exactly one file: a battle that ends must be written once, and nothing else may be
            // put in the folder.
            file = Assert.Single(Directory.GetFiles(Path.Combine(DataDir, RunRecorder.Folder)));
        }
        Assert.True(record.Finished);
        Assert.Equal("died", record.Ending);
        Assert.Equal(record.ToJson(), RunRecord.Read(file, out var error)?.ToJson());
        Assert.Null(error);
        Assert.True(new FileInfo(file).Length < 200_000, $"a record of {new FileInfo(file).Length} bytes");

        using var fresh = StartFreshProcess(file);
        var printed = "";
        // Empties the child's output while the replay runs here. Left unread, a full pipe would
        // block the child, and WaitForExit would then never return.
        var reader = new Thread(() => printed = fresh.StandardOutput.ReadToEnd());
        reader.Start();

        var here = RunReplay.Verify(record, DataDir + "-replay");
        // Deleted before the assertions, so that a replay that doesn't match leaves no folder
        // behind.
        Directory.Delete(DataDir + "-replay", recursive: true);
        // The join comes before printed is read: only then has the thread stored the whole text.
        reader.Join();
        fresh.WaitForExit();

        Assert.True(here.Matches, here.Message);
        Assert.Equal(record.Fingerprint, here.Fingerprint);
        Assert.True(fresh.ExitCode == 0, $"the fresh replay failed (exit {fresh.ExitCode}):\n{printed}");
        Assert.Contains("fingerprint " + record.Fingerprint, printed, StringComparison.Ordinal);

        // What the results page will chart: each skill's seconds add up to its total, the totals to all damage dealt,
        // none of it unattributed, and the recap holds only the last ten seconds, each hit by a known foe.
        using var outcome = JsonDocument.Parse(record.Outcome);
        var o = outcome.RootElement;
        var dealt = o.GetProperty("dealt").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetDouble());
        Assert.NotEmpty(dealt);
        Assert.DoesNotContain("Other", dealt.Keys);
        foreach (var row in o.GetProperty("dealtPerSecond").EnumerateObject())
        {
            // Compared to three decimals, since the total and the sum of the seconds are rounded
            // apart.
            Assert.Equal(dealt[row.Name], row.Value.EnumerateArray().Sum(v => v.GetDouble()), 3);
        }
        Assert.Equal(o.GetProperty("dealtTotal").GetDouble(), dealt.Values.Sum(), 3);
        var seconds = o.GetProperty("seconds").GetDouble();
        var hits = o.GetProperty("recap").GetProperty("hits").EnumerateArray().ToList();
        Assert.NotEmpty(hits);
        // With a battle of 150 seconds and a recap of 10, a hit's time must lie from 140 to 150,
        // both ends included.
        Assert.All(hits, h => Assert.InRange(h.GetProperty("t").GetDouble(), seconds - BattleTally.RecapSeconds, seconds));
        Assert.All(hits, h => Assert.NotEqual("unknown", h.GetProperty("by").GetString()));
        // The hits are in order of time, so the last one is the blow that emptied the bar.
        Assert.Equal(0, hits[^1].GetProperty("hp").GetDouble());
        Assert.True(o.GetProperty("kills").EnumerateObject().Sum(k => k.Value.GetInt32()) > 0);
    }

    [Fact]
    public void A_battle_left_paused_for_a_new_one_is_recorded_unfinished_and_replays_and_only_the_newest_hundred_are_kept()
    {
        var runs = Path.Combine(DataDir, RunRecorder.Folder);
        Directory.CreateDirectory(runs);
        // Fills the folder to its limit with names that sort before those of new records. The two
        // battles below then bring it two over, so numbers 000 and 001 must go and the rest stay.
        for (var i = 0; i < RunRecorder.Kept; i++)
        {
            File.WriteAllText(Path.Combine(runs, $"run-20000101-000000-{i:000}-1-1.txt"), "{}");
        }
        RunRecord replaced;
        using (var host = StartHost(seed: 8))
        {
            StartBattle(host);
            Steer(host);
            // Return leaves the battle paused behind the home view. Start then asks for a
            // confirmation, and only the confirming click ends the old battle and begins the next.
            host.Click(host.Find<UIScript>()!.Return);
            host.Step();
            var home = host.Find<HomePage>()!;
            host.Click(home.StartGameBtn);
            host.Step();
            host.Click(home.ConfirmStartBtn);
            // Taken straight after the click: closing the recorder below puts the second battle's
            // record in LastRecord.
            replaced = RunRecorder.Current!.LastRecord!;
            host.Step(60);
            RunRecorder.Close("window closed");
            Assert.Equal(2, RunRecorder.Current.LastRecord!.Battle);
        }

        Assert.False(replaced.Finished);
        Assert.Equal("new battle", replaced.Ending);
        var files = Directory.GetFiles(runs).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(RunRecorder.Kept, files.Count);
        Assert.DoesNotContain(files, f => f.EndsWith("-000-1-1.txt", StringComparison.Ordinal) || f.EndsWith("-001-1-1.txt", StringComparison.Ordinal));

        var replay = RunReplay.Verify(replaced, DataDir + "-replay");
        Directory.Delete(DataDir + "-replay", recursive: true);
        Assert.True(replay.Matches, replay.Message);
    }

    [Fact]
    public void A_record_of_another_version_is_refused_with_the_two_versions_named()
    {
        var file = Path.Combine(DataDir, "other.txt");
        // Only the version differs from a record that reads well, so the refusal can come from
        // nothing else.
        File.WriteAllText(file, (RunRecordReaderTests.Sample() with { Version = "0.9.0+0123456789abcdef" }).ToJson());

        using var fresh = StartFreshProcess(file, redirectErrors: true);
        // Read to the end before waiting for the exit, so that a full pipe can't stall the child.
        // One stream needs no extra thread, as the output is not redirected here.
        var errors = fresh.StandardError.ReadToEnd();
        fresh.WaitForExit();

        Assert.Equal(1, fresh.ExitCode);
        Assert.Contains("recorded by StarRing 0.9.0+0123456789abcdef", errors, StringComparison.Ordinal);
        Assert.Contains("this is StarRing " + GameVersion.Current, errors, StringComparison.Ordinal);
        Assert.Contains("not played", errors, StringComparison.Ordinal);
    }

    private static UIScript StartBattle(GameHost host)
    {
        host.Click(host.Find<HomePage>()!.StartGameBtn);
        host.Step();
        return host.Find<UIScript>()!;
    }

    /// <summary>A few seconds of steering by every way in: keys, the host's drag, and the window's queued drag.</summary>
    private static void Steer(GameHost host)
    {
        host.Key("D", true);
        host.Step(40);
        host.Key("D", false);
        host.PointerDown(540, 700);
        for (var i = 0; i < 40; i++)
        {
            host.Drag(540 - (i * 4), 700 + (i * 2));
            host.Step();
        }
        host.PointerUp(380, 780);
        Input.QueuePointer(PointerEventKind.Down, new(600, 800));
        for (var i = 0; i < 40; i++)
        {
            Input.QueuePointer(PointerEventKind.Drag, new(600 + (i * 3.5f), 800 - (i * 1.25f)));
            host.Step();
        }
        Input.QueuePointer(PointerEventKind.Up, new(740, 750));
        Input.SetStick(new(0.7f, 0.2f));
        host.Step(30);
        // The stick is set once for thirty steps, so it has to be put back to zero by hand.
        Input.SetStick(default);
        host.Step();
    }

    /// <summary>The desktop executable beside this test assembly, checking a record headless.</summary>
    private static Process StartFreshProcess(string file, bool redirectErrors = false)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "StarRing.dll");
        // The dotnet command line sets DOTNET_HOST_PATH to its own executable, so the child runs
        // on the same host as the tests; otherwise dotnet is looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = !redirectErrors,
            RedirectStandardError = redirectErrors,
            UseShellExecute = false,
        };
        foreach (var arg in (string[])[game, "--replay", file, "--verify"])
        {
            // Passed one by one, so that a path with spaces stays a single argument without
            // quoting.
            start.ArgumentList.Add(arg);
        }
        return Process.Start(start)!;
    }
}
