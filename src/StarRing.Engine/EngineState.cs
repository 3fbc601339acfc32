using StarRing.Engine.Audio;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Engine.UI;
using StarRing.Engine.UI.Focus;

namespace StarRing.Engine;

/// <summary>
/// Everything one game changes in the engine: the current scene, the resources, the clock, the random source,
/// the input, the log, the data folder, the font's metrics, the text table, the pointer router's press, the keyboard's focus, the audio bus volumes,
/// the frame loop's leftover time and draw list, the draw-list builder's buffers and the button click hook. The
/// static facades the game calls (<see cref="GameTime"/>, <see cref="Rng"/>, <see cref="Input"/>,
/// <see cref="Log"/>, <see cref="Scene.Scene.Current"/>, …) keep their logic and read and write their state here,
/// in <see cref="Current"/>.
/// <para>It is one object so that a game is one object. Two games are two instances that share nothing (one runs
/// at a time: the current one), and <see cref="GameLoop.Reset"/> starts the next game by replacing the instance
/// whole, so a reset cannot forget a static added later and nothing of one game (a half-finished press, a seeded
/// generator, an error count) leaks into the next.</para>
/// <para>What stays static is what is the same for every game of the process: the asset folder, the log's
/// watcher, texture ids (textures such as the white pixel outlive a game, so ids stay unique across games), the
/// physics settings and the caches of reflection over types.</para>
/// </summary>
public sealed class EngineState
{
    internal EngineState(int seed)
    {
        EnsureStarted();
        Random.Seed(seed);
    }

    private static readonly Lock s_startLock = new();
    private static bool s_started;

    /// <summary>
    /// The engine's one-time start-up, for settings that belong to the process rather than to a game: Aether's
    /// global settings. Every body ignores continuous collision (see <see cref="Physics.PhysicsWorld"/>), yet
    /// Aether's time-of-impact pass would still walk every body and contact each step to find nothing to do: a
    /// tenth of a crowded step. Runs once, whatever calls it first; a physics world calls it too, so a test that
    /// builds a world without a game still gets the same physics.
    /// </summary>
    public static void EnsureStarted()
    {
        lock (s_startLock)
        {
            if (s_started)
            {
                return;
            }
            nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
            s_started = true;
        }
    }

    /// <summary>The running game's engine. Replaced by <see cref="GameLoop.Reset"/>.</summary>
    public static EngineState Current { get; internal set; } = new(1);

    internal Scene.Scene Scene { get; } = new();

    internal ResourceState Resources { get; } = new();

    internal ClockState Clock { get; } = new();

    internal RandomState Random { get; } = new();

    internal InputState Input { get; } = new();

    internal LogState Log { get; } = new();

    internal AudioState Audio { get; } = new();

    internal PointerState Pointer { get; } = new();

    internal FocusState Focus { get; } = new();

    /// <summary>The game asked to end (see <see cref="GameLoop.RequestQuit"/>).</summary>
    internal bool QuitRequested { get; set; }

    internal DrawBuffers Draw { get; } = new();

    /// <summary>The data folder the host set; null until then (see <see cref="Storage.DataFolder"/>).</summary>
    internal string? DataFolder { get; set; }

    /// <summary>The metrics text is laid out with (see <see cref="TextLayout.Font"/>).</summary>
    internal FontMetrics Font { get; set; } = FontMetrics.Fallback;

    /// <summary>The table labels show their texts through (see <see cref="Label.Table"/>).</summary>
    internal ITextTable? TextTable { get; set; }

    /// <summary>Counts the changes of <see cref="TextTable"/>, so each label knows when its translation is stale.
    /// Starts above a label's initial zero, which stands for "never translated".</summary>
    internal int TextTableEdition { get; set; } = 1;

    /// <summary>Called on every click that a button takes (see <see cref="Button.AnyClicked"/>).</summary>
    internal Action? AnyButtonClicked { get; set; }

    /// <summary>Ticks of frame time not yet simulated by a physics step; whole ticks, so no step is lost or
    /// doubled to rounding.</summary>
    internal long StepAccumulator { get; set; }

    /// <summary>Physics steps run by the last frame.</summary>
    internal int LastFrameSteps { get; set; }

    /// <summary>Frames cover no game time (see <see cref="GameLoop.Paused"/>).</summary>
    internal bool Paused { get; set; }

    /// <summary>The speed asked for the next frame (see <see cref="GameLoop.SetNextFrameScale"/>); 1 unless
    /// something asked again during the frame before.</summary>
    internal float NextFrameScale { get; set; } = 1f;

    /// <summary>The draw list of the last rendered frame.</summary>
    internal DrawList DrawList { get; } = new();

    /// <summary>The window's room beside the logical screen (see <see cref="Screen.SideMargin"/>).</summary>
    internal float SideMargin { get; set; }
}
