namespace StarRing.Engine.Time;

/// <summary>The game's clock: advanced only by frames, never read from the wall clock.</summary>
public static class GameTime
{
    /// <summary>Length of one physics step in seconds.</summary>
    public const float PhysicsStep = 0.02f;

    private static float s_frameDelta;

    /// <summary>Seconds covered by this frame; inside a physics-step callback, the physics step length.</summary>
    public static float DeltaTime => InPhysicsStep ? PhysicsStep : s_frameDelta;

    /// <summary>Seconds covered by this frame, wherever it is read.</summary>
    public static float FrameDelta => s_frameDelta;

    /// <summary>Game seconds since start-up.</summary>
    public static double Now { get; private set; }

    public static int FrameCount { get; private set; }

    public static bool InPhysicsStep { get; internal set; }

    internal static void BeginFrame(float dt)
    {
        s_frameDelta = dt;
        Now += dt;
    }

    internal static void EndFrame() => FrameCount++;

    internal static void Reset()
    {
        s_frameDelta = 0;
        Now = 0;
        FrameCount = 0;
        InPhysicsStep = false;
    }
}
