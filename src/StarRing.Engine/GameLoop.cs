using StarRing.Engine.Audio;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Engine.UI;

namespace StarRing.Engine;

/// <summary>
/// Runs frames of the current scene in the engine's fixed order (see <see cref="Component"/>), and resets every
/// static the engine holds so that a fresh game can start in the same process.
/// </summary>
public static class GameLoop
{
    /// <summary>The longest frame the game simulates; a longer stall is simply lost time.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>At most this many physics steps per frame, so a slow frame cannot snowball.</summary>
    public const int MaxStepsPerFrame = 5;

    private static readonly long s_maxFrameTicks = GameTime.ToTicks(MaxFrameTime);

    // Ticks of frame time not yet simulated by a physics step; whole ticks, so no step is lost or doubled to rounding.
    private static long s_accumulator;

    /// <summary>The draw list of the last rendered frame.</summary>
    public static DrawList DrawList { get; private set; } = new();

    /// <summary>Physics steps run by the last frame.</summary>
    public static int LastFrameSteps { get; private set; }

    /// <summary>Forgets the current scene and every engine static (resources, clock, random source, input, log).</summary>
    public static void Reset(int seed)
    {
        Scene.Scene.ResetCurrent();
        Resources.Reset();
        GameTime.Reset();
        Rng.Seed(seed);
        Input.Reset();
        Log.Reset();
        Storage.Reset();
        PointerRouter.Reset();
        Button.AnyClicked = null;
        AudioSystem.Reset();
        s_accumulator = 0;
        LastFrameSteps = 0;
        DrawList = new DrawList();
    }

    /// <summary>Runs one frame covering <paramref name="dt"/> seconds (clamped to 0…<see cref="MaxFrameTime"/>),
    /// counted as the nearest whole number of ticks.</summary>
    public static void RunFrame(float dt, IRenderBackend? backend = null) => RunFrameTicks(GameTime.ToTicks(dt), backend);

    /// <summary>Runs one frame covering <paramref name="ticks"/> of <see cref="GameTime.TicksPerSecond"/>
    /// (clamped to 0…<see cref="MaxFrameTime"/>).</summary>
    public static void RunFrameTicks(long ticks, IRenderBackend? backend = null)
    {
        ticks = Math.Clamp(ticks, 0, s_maxFrameTicks);
        var scene = Scene.Scene.Current;
        GameTime.BeginFrame(ticks);

        while (Input.TryDequeuePointer(out var sample))
        {
            PointerRouter.Route(sample);
        }

        s_accumulator += ticks;
        var steps = 0;
        while (s_accumulator >= GameTime.PhysicsStepTicks && steps < MaxStepsPerFrame)
        {
            s_accumulator -= GameTime.PhysicsStepTicks;
            steps++;
            scene.RunFirstTicks();
            GameTime.InPhysicsStep = true;
            try
            {
                scene.Walk(CallbackMask.PhysicsStep);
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
            }
        }
        if (steps == MaxStepsPerFrame && s_accumulator > GameTime.PhysicsStepTicks)
        {
            s_accumulator = 0;
        }
        LastFrameSteps = steps;

        scene.RunFirstTicks();
        scene.Walk(CallbackMask.Frame);
        scene.RunRoutines();
        scene.Walk(CallbackMask.AfterFrame);
        AudioSystem.Update();

        if (backend != null)
        {
            DrawListBuilder.Build(scene, DrawList);
            backend.Render(DrawList);
        }

        scene.RunDestroyQueue();
        GameTime.EndFrame();
    }
}
