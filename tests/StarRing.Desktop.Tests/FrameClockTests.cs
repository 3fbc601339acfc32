namespace StarRing.Desktop.Tests;

public sealed class FrameClockTests
{
    private const long Period = 1000;

    [Theory]
    // Seen every period: one frame each time.
    [InlineData(new long[] { 1000, 2000, 3000 }, new[] { 1, 1, 1 })]
    // Looked at too early: nothing due until the period is full, and the wait is not lost.
    [InlineData(new long[] { 400, 999, 1000, 1600, 2000 }, new[] { 0, 0, 1, 0, 1 })]
    // A frame 2.5 periods late: two frames at once, and the half period owed makes the next due sooner.
    [InlineData(new long[] { 2500, 3000, 3500 }, new[] { 2, 1, 0 })]
    // A stall of 20 periods: at most five frames, the rest dropped, and regular pacing afterwards.
    [InlineData(new long[] { 20000, 20999, 21000 }, new[] { 5, 0, 1 })]
    public void Whole_frames_fall_due_with_the_clock_and_a_stall_drops_time(long[] seenAt, int[] due)
    {
        var clock = new FrameClock(Period, start: 0);
        Assert.Equal(1, clock.Due(0));

        var got = seenAt.Select(clock.Due).ToArray();

        Assert.Equal(due, got);
    }

    [Fact]
    public void After_a_late_frame_the_next_is_due_at_once()
    {
        var clock = new FrameClock(Period, start: 0);
        clock.Due(0);
        Assert.Equal(1, clock.Due(1900));

        Assert.Equal(0, clock.Due(1950));
        Assert.Equal(2000, clock.NextDueAt);
    }
}
