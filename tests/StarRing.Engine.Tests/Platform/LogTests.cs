/*
 * Exercises the static log through what can be observed of it: tests write lines, run engine
 * frames to move time on, then compare the kept entries, the lines the sink received and the error
 * count. The last test calls the guard attribute's before and after steps by hand around small
 * private sample methods, picked by name, and looks at whether the guard throws. The log is shared
 * state, so the exact comparisons need it to start out empty.
 */
using System.Reflection;
using StarRing.Engine.Platform;
using Xunit.Sdk;

namespace StarRing.Engine.Tests.Platform;

public sealed class LogTests : EngineTest
{
    private static string[] Kept() => [.. Log.Entries.Select(e => e.Message)];

    [Fact]
    [ExpectErrors("^A$")]
    public void A_repeated_line_is_counted_and_its_count_written_when_another_line_comes_or_the_repeats_stop()
    {
        var sunk = new List<string>();
        Log.Sink = e => sunk.Add(e.Message);
        for (var i = 0; i < 5; i++)
        {
            Log.Error("A");
        }
        // The first A was written at once and four more were held back, so this different line
        // first brings out "repeated 4 times" and then itself.
        Log.Info("B");
        Log.Info("B");
        Frames(30);
        Log.Info("B");
        // More than the window later the repeats have stopped: their count comes out, then the line again.
        Frames(90);
        Log.Info("B");

        string[] expected = ["A", "… repeated 4 times: A", "B", "… repeated 2 times: B", "B"];
        Assert.Equal(expected, Kept());
        Assert.Equal(expected, sunk);
        // Folding leaves one A and one count line, yet the error count covers the five calls.
        Assert.Equal(5, Log.ErrorCount);
    }

    [Fact]
    [ExpectErrors("^(load failed|nothing loaded)$")]
    public void A_lasting_fault_that_repeats_as_a_pair_of_lines_is_folded_shows_now_and_then_and_loses_no_count()
    {
        // A failing advert retried every 0.2 s for a minute: its error and its follow-up, again and again.
        var written = 0;
        for (var t = 0; t < 300; t++)
        {
            Log.Error("load failed");
            Log.Error("nothing loaded");
            written += 2;
            Frames(12);
        }
        // Writes out counts still pending; without it the sum below would come up short.
        Log.Flush();

        Assert.InRange(Log.Entries.Count, 12, 40);
        Assert.Equal(written, Log.ErrorCount);
        // A count line stands for the number in its third word ("… repeated 4 times: A" gives 4)
        // and a plain line for one, so the sum must come back to the 600 lines written.
        var counted = Log.Entries.Sum(e => e.Message.StartsWith("… repeated ", StringComparison.Ordinal)
            ? int.Parse(e.Message.Split(' ')[2])
            : 1);
        Assert.Equal(written, counted);
    }

    [Fact]
    public void The_kept_log_is_a_ring_of_the_last_lines()
    {
        for (var i = 0; i < Log.Capacity + 10; i++)
        {
            Log.Info("line " + i);
        }

        Assert.Equal(Log.Capacity, Log.Entries.Count);
        Assert.Equal("line 10", Log.Entries[0].Message);
        Assert.Equal("line " + (Log.Capacity + 9), Log.Entries[^1].Message);
        Assert.Equal(Log.Capacity, Log.Entries.Count());
    }

    /// <summary>
    /// A sample method's name and the text the guard must report for it; null means the guard must
    /// stay silent.
    /// </summary>
    public static TheoryData<string, string?> GuardCases => new()
    {
        { nameof(Unexpected), "unexpected failure" },
        { nameof(UnexpectedBeforeAReset), "before the reset" },
        { nameof(Expected), null },
        { nameof(OnlyAWarning), null },
    };

    [Theory]
    [MemberData(nameof(GuardCases))]
    public async Task The_guard_fails_a_test_whose_log_holds_an_error_it_does_not_expect(string sample, string? reported)
    {
        var method = typeof(LogTests).GetMethod(sample, BindingFlags.NonPublic | BindingFlags.Static)!;
        var guard = new LogGuardAttribute();
        // Its own flow, so this test's own guard is left as it was.
        var failure = await Task.Run(() =>
        {
            guard.Before(method, null!);
            method.Invoke(null, null);
            return Record.Exception(() => guard.After(method, null!));
        });

        if (reported == null)
        {
            Assert.Null(failure);
        }
        else
        {
            Assert.Contains(reported, Assert.IsType<XunitException>(failure).Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The anchor matters: "unexpected failure" contains "expected" but does not start with it, so
    /// the second error stays unexpected.
    /// </summary>
    [ExpectErrors("^expected")]
    private static void Unexpected()
    {
        Log.Error("expected failure");
        Log.Error("unexpected failure");
    }

    /// <summary>
    /// The reset runs after the error and must not hide it from the guard.
    /// </summary>
    private static void UnexpectedBeforeAReset()
    {
        Log.Error("before the reset");
        GameLoop.Reset(1);
    }

    [ExpectErrors("^expected")]
    private static void Expected() => Log.Error("expected failure");

    private static void OnlyAWarning() => Log.Warning("unexpected failure");
}
