/*
 * Checks that PaintAhead.Start runs a Lazy's factory early and on another thread, and leaves its
 * value or its failure to whoever reads Value. Events tell the test when the factory has begun, so
 * it need not guess with sleeps.
 */
using StarRing.Art;

namespace StarRing.Game.Tests.Art;

public sealed class PaintAheadTests
{
    [Fact]
    public async Task Work_started_ahead_runs_once_and_a_first_use_meanwhile_waits_for_it()
    {
        var runs = 0;
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var made = new Lazy<int>(() =>
        {
            Interlocked.Increment(ref runs);
            started.Set();
            // Holds the factory halfway until the test lets go; if Start ran it on the calling
            // thread, the test would hang here.
            release.Wait();
            return 42;
        }, LazyThreadSafetyMode.ExecutionAndPublication);

        PaintAhead.Start(made);
        Assert.True(started.Wait(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken));
        var use = Task.Run(() => made.Value);
        release.Set();

        Assert.Equal(42, await use);
        Assert.Equal(1, runs);
        // The value exists by now, so another start must not run the factory again.
        PaintAhead.Start(made);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_failure_ahead_reaches_the_first_use_instead_of_ending_the_process()
    {
        using var tried = new ManualResetEventSlim();
        var made = new Lazy<int>(() =>
        {
            tried.Set();
            throw new InvalidOperationException("no paint");
        }, LazyThreadSafetyMode.ExecutionAndPublication);

        PaintAhead.Start(made);
        Assert.True(tried.Wait(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken));

        // In this mode Lazy keeps the exception its factory threw and throws it again on a later
        // read.
        Assert.Throws<InvalidOperationException>(() => made.Value);
    }
}
