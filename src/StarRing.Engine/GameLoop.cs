using StarRing.Engine.Audio;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Engine.UI;
using StarRing.Engine.UI.Focus;

namespace StarRing.Engine;

/// <summary>
/// Runs frames of the current scene in the engine's fixed order (see <see cref="Component"/>), and starts a fresh
/// game in the same process by replacing the engine's state whole (see <see cref="EngineState"/>).
/// </summary>
public static class GameLoop
{
    /// <summary>The longest frame the game simulates; a longer stall is simply lost time.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>At most this many physics steps per frame, so a slow frame cannot snowball.</summary>
    public const int MaxStepsPerFrame = 5;

    private static readonly long s_maxFrameTicks = GameTime.ToTicks(MaxFrameTime);

    /// <summary>The draw list of the last rendered frame.</summary>
    public static DrawList DrawList => EngineState.Current.DrawList;

    /// <summary>Physics steps run by the last frame.</summary>
    public static int LastFrameSteps => EngineState.Current.LastFrameSteps;

    /// <summary>
    /// While set, frames cover no game time: the clock stands, <see cref="GameTime.DeltaTime"/> reads 0, no physics
    /// step runs and no routine or delayed call falls due, so everything timed by the game's clock waits exactly
    /// where it was. Input is still routed and frame callbacks still run (with no time to spend), so a pause menu
    /// can take its keys and clicks, and the frame is still drawn. A fresh game starts unpaused.
    /// </summary>
    public static bool Paused
    {
        get => EngineState.Current.Paused;
        set => EngineState.Current.Paused = value;
    }

    /// <summary>
    /// Asks for the next frame to cover <paramref name="scale"/> times its length of game time: the battle's speed.
    /// The wish lasts one frame, so whatever wants a speed asks every frame it wants it (the battle, while it runs)
    /// and the game is back at 1 the first frame nothing asks, however its asker went away. The frame's length is
    /// scaled in whole ticks (the speeds a player can pick make whole ticks of a 1/60 s frame) and still clamped to
    /// <see cref="MaxFrameTime"/>. The run records hear the frame's length before the scale (and the pause): a
    /// replay takes the same speeds again from the same game.
    /// </summary>
    public static void SetNextFrameScale(float scale)
    {
        if (!(scale > 0f) || !float.IsFinite(scale))
        {
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "a frame's speed is a positive number");
        }
        EngineState.Current.NextFrameScale = scale;
    }

    /// <summary>Set once the game asked to end (its quit button): the desktop loop closes the window as if its
    /// close button had been pressed. A fresh game starts without it.</summary>
    public static bool QuitRequested => EngineState.Current.QuitRequested;

    /// <summary>Asks the desktop loop to end the game after this frame.</summary>
    public static void RequestQuit() => EngineState.Current.QuitRequested = true;

    /// <summary>Starts a fresh game: a new <see cref="EngineState"/> (empty scene and resources, clock at zero,
    /// random source seeded with <paramref name="seed"/>, no input, an empty log) takes the old one's place; only
    /// a real audio device carries over.</summary>
    public static void Reset(int seed)
    {
        var previous = EngineState.Current;
        EngineState.Current = new EngineState(seed);
        AudioSystem.CarryOver(previous);
    }

    /// <summary>Runs one frame covering <paramref name="dt"/> seconds (clamped to 0…<see cref="MaxFrameTime"/>),
    /// counted as the nearest whole number of ticks.</summary>
    public static void RunFrame(float dt, IRenderBackend? backend = null) => RunFrameTicks(GameTime.ToTicks(dt), backend);

    /// <summary>Runs one frame covering <paramref name="ticks"/> of <see cref="GameTime.TicksPerSecond"/>
    /// (clamped to 0…<see cref="MaxFrameTime"/>), times the speed asked for it (see
    /// <see cref="SetNextFrameScale"/>).</summary>
    public static void RunFrameTicks(long ticks, IRenderBackend? backend = null)
    {
        FramePhases.Begin();
        var engine = EngineState.Current;
        var length = Math.Clamp(ticks, 0, s_maxFrameTicks);
        // A record hears the frame as it was given: the pause and the speed come again by themselves in a replay,
        // from the same inputs.
        Input.Tap?.FrameStarting(length);
        var unscaled = engine.Paused ? 0 : length;
        var scale = engine.NextFrameScale;
        engine.NextFrameScale = 1f;
        ticks = scale == 1f ? unscaled : Math.Min((long)Math.Round(unscaled * (double)scale), s_maxFrameTicks);
        var scene = Scene.Scene.Current;
        Input.InFrame = true;
        GameTime.BeginFrame(ticks, unscaled);
        Input.BeginFrame();

        while (Input.TryDequeuePointer(out var sample))
        {
            PointerRouter.Route(sample);
        }
        FocusNavigator.Update();
        FramePhases.Lap(FramePhase.Input);

        engine.StepAccumulator += ticks;
        var steps = 0;
        while (engine.StepAccumulator >= GameTime.PhysicsStepTicks && steps < MaxStepsPerFrame)
        {
            engine.StepAccumulator -= GameTime.PhysicsStepTicks;
            steps++;
            scene.RunFirstTicks();
            FramePhases.Lap(FramePhase.FirstTicks);
            GameTime.InPhysicsStep = true;
            try
            {
                scene.Walk(CallbackMask.PhysicsStep);
                FramePhases.Lap(FramePhase.StepCallbacks);
                if (scene.HasPhysics)
                {
                    scene.Physics.Step(GameTime.PhysicsStep);
                }
            }
            finally
            {
                GameTime.InPhysicsStep = false;
            }
            if (scene.HasPhysics)
            {
                scene.Physics.DispatchEvents();
                FramePhases.Lap(FramePhase.Contacts);
            }
        }
        if (steps == MaxStepsPerFrame && engine.StepAccumulator > GameTime.PhysicsStepTicks)
        {
            engine.StepAccumulator = 0;
        }
        engine.LastFrameSteps = steps;

        scene.RunFirstTicks();
        FramePhases.Lap(FramePhase.FirstTicks);
        scene.Walk(CallbackMask.Frame);
        FramePhases.Lap(FramePhase.FrameCallbacks);
        scene.RunRoutines();
        FramePhases.Lap(FramePhase.Routines);
        scene.Walk(CallbackMask.AfterFrame);
        FramePhases.Lap(FramePhase.AfterFrameCallbacks);
        AudioSystem.Update();
        FramePhases.Lap(FramePhase.Audio);

        if (backend != null)
        {
            DrawListBuilder.Build(scene, DrawList);
            backend.Render(DrawList);
            FramePhases.Lap(FramePhase.Draw);
        }

        scene.RunDestroyQueue();
        FramePhases.Lap(FramePhase.Destroy);
        GameTime.EndFrame();
        Input.InFrame = false;
    }
}
