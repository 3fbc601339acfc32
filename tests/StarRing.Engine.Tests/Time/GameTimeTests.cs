/*
 * Checks the game clock, which counts whole ticks so that long runs do not drift. The tests drive
 * GameLoop frame by frame and compare physics steps, routine wake-ups, and scaled and unscaled
 * time with exact numbers. An input tap also records the frame lengths reported to it, to show
 * that they are taken before speed and pause apply.
 */
using System.Numerics;
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Engine.Tests.Scene;
using StarRing.Engine.Time;

namespace StarRing.Engine.Tests.Time;

public sealed class GameTimeTests : EngineTest
{
    /// <summary>
    /// Sixty frames must give exactly 50 steps, although a single frame is shorter than a step and
    /// some frames therefore run none. The clock is compared without tolerance for all 36,000
    /// seconds.
    /// </summary>
    [Fact]
    public void Ten_hours_of_sixtieth_frames_step_physics_fifty_times_a_second_and_keep_the_clock_exact()
    {
        var steps = 0L;
        for (var second = 1; second <= 10 * 3600; second++)
        {
            for (var frame = 0; frame < 60; frame++)
            {
                GameLoop.RunFrame(1f / 60f);
                steps += GameLoop.LastFrameSteps;
            }
            // Checked every second, so a step lost or gained anywhere in the run shows where it happened.
            if (steps != 50L * second || GameTime.Now != second)
            {
                Assert.Fail($"after {second} s: {steps} steps, clock at {GameTime.Now:R} s");
            }
        }
    }

    [Theory]
    [InlineData(0.5f, 0.02f, 25)]
    [InlineData(0.1f, 1f / 60f, 6)]
    [InlineData(1f / 3f, 1f / 60f, 20)]
    [InlineData(10.1f, 1f / 60f, 606)]
    [InlineData(0.3f, 0.1f, 3)]
    public void A_wait_falls_due_on_the_frame_that_reaches_it(float wait, float dt, int dueFrame)
    {
        // The routine notes once at its start and again when the wait is over. With 0.5 s and
        // frames of 0.02 s, frame 24 must still show one entry and frame 25 two.
        var r = new SceneObject("a").AddComponent<Recorder>();
        r.StartRoutine(r.Ticker(wait));
        int Runs() => r.Journal.Count(j => j == "a.routine");

        Frames(dueFrame - 1, dt);
        Assert.Equal(1, Runs());
        Frames(1, dt);
        Assert.Equal(2, Runs());
    }

    /// <summary>
    /// The rows fit 7,056,000 ticks a second: a sixtieth gives 117,600 and a thousandth 7,056.
    /// Negative and NaN input count as 0, and infinity is capped at a billion seconds.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 117_600)]
    [InlineData(0.02f, 141_120)]
    [InlineData(1f / 144f, 49_000)]
    [InlineData(0.001f, 7_056)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 1_000_000_000L * GameTime.TicksPerSecond)]
    public void Seconds_count_as_the_ticks_they_stand_for(float seconds, long ticks) =>
        Assert.Equal(ticks, GameTime.ToTicks(seconds));

    [Fact]
    public void A_speed_asked_for_covers_the_next_frame_only_in_whole_ticks_within_the_longest_frame()
    {
        var heard = new List<long>();
        Input.Tap = new FrameLengths(heard);

        // The ticks are the scale times 117,600, so 1.25 gives 147,000. The scale is set again
        // before each frame because it lasts for one only, and the unscaled clock must not feel
        // it.
        foreach (var (scale, ticks) in new[] { (0.5f, 58_800L), (0.75f, 88_200L), (1.25f, 147_000L), (1.5f, 176_400L), (2f, 235_200L) })
        {
            var (before, unscaledBefore) = (GameTime.Ticks, GameTime.UnscaledTicks);
            GameLoop.SetNextFrameScale(scale);
            GameLoop.RunFrame(Dt);
            Assert.Equal((ticks, 117_600L), (GameTime.Ticks - before, GameTime.UnscaledTicks - unscaledBefore));
            Assert.Equal(Dt, GameTime.UnscaledDelta);
        }
        // Nobody asked again: back at 1.
        var at = GameTime.Ticks;
        GameLoop.RunFrame(Dt);
        Assert.Equal(117_600L, GameTime.Ticks - at);

        // Twice the longest frame is still the longest frame; a pause covers nothing whatever the speed.
        at = GameTime.Ticks;
        GameLoop.SetNextFrameScale(2f);
        GameLoop.RunFrame(GameLoop.MaxFrameTime);
        Assert.Equal(GameTime.ToTicks(GameLoop.MaxFrameTime), GameTime.Ticks - at);
        GameLoop.Paused = true;
        GameLoop.SetNextFrameScale(2f);
        GameLoop.RunFrame(Dt);
        Assert.Equal(0f, GameTime.DeltaTime);

        // What a record hears is the frame before its speed and its pause, which a replay takes again by itself.
        Assert.All(heard.Take(6), length => Assert.Equal(117_600L, length));
        Assert.Equal(117_600L, heard[^1]);

        Assert.Throws<ArgumentOutOfRangeException>(() => GameLoop.SetNextFrameScale(0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameLoop.SetNextFrameScale(float.NaN));
    }

    private sealed class FrameLengths(List<long> heard) : IInputTap
    {
        public void FrameStarting(long ticks) => heard.Add(ticks);

        public void Pointer(PointerSample sample, bool queued)
        {
        }

        public void Key(string key, bool down)
        {
        }

        public void Stick(Vector2 stick)
        {
        }
    }
}
