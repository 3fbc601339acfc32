namespace StarRing.Engine.Time;

/// <summary>
/// The game's clock: advanced only by frames, never read from the wall clock. It counts whole ticks, so a clock
/// summed from thousands of frames is exact and a due time is reached on exactly the frame it names; the game
/// reads it in seconds.
/// </summary>
public static class GameTime
{
    /// <summary>
    /// Ticks in one second. 7,056,000 = 2⁷·3²·5³·7² is a whole multiple of every usual frame rate (24, 25, 30, 48,
    /// 50, 60, 72, 90, 100, 120, 144, 240 Hz), of the physics step and of the millisecond, so each of those lengths
    /// is a whole number of ticks and a clock summed from any number of them is exact. A long counts them for
    /// forty thousand years.
    /// </summary>
    public const long TicksPerSecond = 7_056_000;

    /// <summary>Length of one physics step in seconds.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>Length of one physics step in ticks.</summary>
    public const long PhysicsStepTicks = TicksPerSecond / 50;

    // Past this a length in seconds is treated as forever: thirty years of play, far inside a long's range of ticks.
    private const float LongestSeconds = 1e9f;

    private static ClockState Clock => EngineState.Current.Clock;

    /// <summary>Seconds covered by this frame; inside a physics-step callback, the physics step length.</summary>
    public static float DeltaTime => InPhysicsStep ? PhysicsStep : Clock.FrameDelta;

    /// <summary>Seconds covered by this frame, wherever it is read.</summary>
    public static float FrameDelta => Clock.FrameDelta;

    /// <summary>Game ticks since start-up: the clock itself.</summary>
    public static long Ticks => Clock.Ticks;

    /// <summary>Game seconds since start-up.</summary>
    public static double Now => (double)Ticks / TicksPerSecond;

    public static int FrameCount => Clock.FrameCount;

    /// <summary>Game ticks since start-up as if every frame ran at speed 1 (see
    /// <see cref="GameLoop.SetNextFrameScale"/>): the time a player spent, for what counts a person's play rather
    /// than the battle's seconds. Pauses still stand.</summary>
    public static long UnscaledTicks => Clock.UnscaledTicks;

    /// <summary>Seconds this frame would cover at speed 1.</summary>
    public static float UnscaledDelta => Clock.UnscaledDelta;

    public static bool InPhysicsStep
    {
        get => Clock.InPhysicsStep;
        internal set => Clock.InPhysicsStep = value;
    }

    /// <summary>
    /// A length in seconds as ticks. A float holds about seven significant digits, so it is read as the decimal of
    /// seven digits it stands for (0.1f is 0.1 s, 10.1f is 10.1 s, 1/60f is 0.01666667 s) and that is rounded to the
    /// nearest tick: a wait written as 10.1 s falls due when the clock reaches 10.1 s, not a few ticks after.
    /// Negative and NaN lengths count as none.
    /// </summary>
    public static long ToTicks(float seconds)
    {
        if (!(seconds > 0f))
        {
            return 0;
        }
        var clamped = MathF.Min(seconds, LongestSeconds);
        return (long)decimal.Round((decimal)clamped * TicksPerSecond, MidpointRounding.AwayFromZero);
    }

    internal static void BeginFrame(long ticks, long unscaled)
    {
        var clock = Clock;
        clock.FrameDelta = (float)((double)ticks / TicksPerSecond);
        clock.Ticks += ticks;
        clock.UnscaledDelta = (float)((double)unscaled / TicksPerSecond);
        clock.UnscaledTicks += unscaled;
    }

    internal static void EndFrame() => Clock.FrameCount++;
}

/// <summary>One game's clock (see <see cref="GameTime"/>); a fresh game starts at zero.</summary>
internal sealed class ClockState
{
    public float FrameDelta;
    public long Ticks;
    public float UnscaledDelta;
    public long UnscaledTicks;
    public int FrameCount;
    public bool InPhysicsStep;
}
