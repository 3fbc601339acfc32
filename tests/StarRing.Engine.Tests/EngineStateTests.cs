using System.Numerics;
using StarRing.Engine.Audio;
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Engine.UI;
using StarRing.Tests;

namespace StarRing.Engine.Tests;

public sealed class EngineStateTests : EngineTest
{
    [Fact]
    [ExpectErrors("^the first game's fault$")]
    public void The_next_game_starts_from_nothing_whatever_the_last_one_left()
    {
        GameLoop.Reset(7);
        var firstDraws = Draws();
        new SceneObject("LeftOver").AddComponent<Image>();
        Resources.Register("Left/Over", new object());
        Input.SetKey("W", true);
        Input.SetStick(new Vector2(1f, 0f));
        Input.QueuePointer(PointerEventKind.Down, new Vector2(5f, 5f));
        Frames(3);
        Input.QueuePointer(PointerEventKind.Drag, new Vector2(9f, 9f));
        Log.Sink = static _ => { };
        Log.Error("the first game's fault");
        Storage.DataFolder = "/tmp/first-game";
        Button.AnyClicked = static () => { };
        AudioSystem.SetBusVolume(AudioBus.Music, 0.3f);
        TextLayout.Font = FontMetrics.Load(Path.Combine(Storage.AssetFolder, "fonts", "StarRing-Sans.ttf"));
        Label.Table = new UpperCase();
        Assert.True(PointerRouter.IsHeld);
        var first = EngineState.Current;

        GameLoop.Reset(7);

        Assert.NotSame(first, EngineState.Current);
        Assert.Empty(Engine.Scene.Scene.Current.Roots);
        Assert.Null(SceneObject.Find("LeftOver"));
        Assert.False(Resources.Contains("Left/Over"));
        Assert.Equal((0L, 0, 0f), (GameTime.Ticks, GameTime.FrameCount, GameTime.DeltaTime));
        Assert.Equal(0, GameLoop.LastFrameSteps);
        Assert.Equal(0, GameLoop.DrawList.Count);
        Assert.False(Input.IsKeyDown("W"));
        Assert.Equal((Vector2.Zero, Vector2.Zero, false), (Input.Stick, Input.PointerPosition, Input.IsPointerHeld));
        Assert.False(Input.TryDequeuePointer(out _));
        Assert.False(PointerRouter.IsHeld);
        Assert.Empty(Log.Entries);
        Assert.Equal(0, Log.ErrorCount);
        Assert.Null(Log.Sink);
        Assert.Equal(Storage.DefaultDataFolder(), Storage.DataFolder);
        Assert.Null(Button.AnyClicked);
        Assert.Equal(1f, AudioSystem.BusVolume(AudioBus.Music));
        Assert.Same(FontMetrics.Fallback, TextLayout.Font);
        Assert.Null(Label.Table);
        Assert.Equal(firstDraws, Draws());
        // The first game is left as it was: the two share nothing.
        Assert.Equal(3 * GameTime.ToTicks(Dt), first.Clock.Ticks);
        Assert.Equal(1, first.Log.ErrorCount);
    }

    [Fact]
    public void Every_static_of_the_engine_that_can_change_is_one_all_games_share()
    {
        // Each is the same for every game of the process, so a reset rightly keeps it. Anything else a game
        // changes belongs in EngineState, where a reset cannot forget it.
        string[] shared =
        [
            "StarRing.Engine.EngineState.<Current>k__BackingField", // the running game itself
            "StarRing.Engine.EngineState.s_started", // the engine's one-time start
            "StarRing.Engine.Platform.Log.<Watcher>k__BackingField", // a harness watching several games
            "StarRing.Engine.Platform.Log.<Entries>k__BackingField", // a view of the running game's log
            "StarRing.Engine.Platform.Storage.<AssetFolder>k__BackingField", // the assets shipped with the executable
            "StarRing.Engine.UI.FontMetrics.<Fallback>k__BackingField", // fixed metrics
            "StarRing.Engine.Render.Texture.s_nextId", // textures outlive games (the white pixel), so ids stay unique
            "StarRing.Engine.Render.Texture.<WhitePixel>k__BackingField", // one white pixel for every game
            "StarRing.Engine.Physics.PhysicsWorld.s_iterations", // fixed solver passes, a field since Aether takes them by ref
            "StarRing.Engine.Physics.RangeWorkers.s_workers", // the process's worker threads, idle between calls
            "StarRing.Engine.Scene.Component.s_masks", // facts about types, found by reflection
            "StarRing.Engine.Scene.MethodCache.s_methods", // facts about types, found by reflection
            "StarRing.Engine.Scene.FieldCopy`1.<Fields>k__BackingField", // facts about types, found by reflection
            "StarRing.Engine.Scene.SceneObject.s_localClock", // only counts up, so a stamp of one game never passes for a later one's
            "StarRing.Engine.FramePhases.<Enabled>k__BackingField", // a benchmark's switch for the whole process
            "StarRing.Engine.FramePhases.s_mark", // the current frame's laps, started afresh every frame
            "StarRing.Engine.FramePhases.s_markBytes",
        ];

        var found = MutableStatics.In(typeof(EngineState).Assembly).Select(MutableStatics.Name).ToList();

        Assert.Empty(found.Except(shared));
        Assert.Empty(shared.Except(found));
    }

    private sealed class UpperCase : ITextTable
    {
        public string Translate(string text) => text.ToUpperInvariant();
    }

    private static uint[] Draws() => [Rng.NextUInt(), Rng.NextUInt(), Rng.NextUInt(), Rng.NextUInt()];
}
