using StarRing.Engine.Scene;
using StarRing.Engine.Tests.Scene;
using StarRing.Engine.Time;

namespace StarRing.Engine.Tests.Time;

public sealed class GameTimeTests : EngineTest
{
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
        var r = new SceneObject("a").AddComponent<Recorder>();
        r.StartRoutine(r.Ticker(wait));
        int Runs() => r.Journal.Count(j => j == "a.routine");

        Frames(dueFrame - 1, dt);
        Assert.Equal(1, Runs());
        Frames(1, dt);
        Assert.Equal(2, Runs());
    }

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
}
