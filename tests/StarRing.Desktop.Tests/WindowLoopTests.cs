using System.Numerics;
using StarRing.Engine;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;

namespace StarRing.Desktop.Tests;

/// <summary>The window's loop with the game on its own thread, over a stand-in window: a scene whose label shows the
/// number of the frame it was drawn in, and a button under the pointer that counts its clicks.</summary>
public sealed class WindowLoopTests
{
    private static readonly Vector2 Middle = new(Screen.Width / 2f, Screen.Height / 2f);

    /// <summary>Shows the frame's number and counts the clicks it is given.</summary>
    private sealed class FrameCounter : Component, IPointerClickHandler
    {
        public int Frames;
        public int Clicks;

        public void OnPointerClick(PointerEvent e) => Clicks++;

        protected override void Frame() => SceneObject.GetComponent<Label>()!.SetNumber(++Frames);
    }

    /// <summary>Clicks in the middle at every turn, and keeps the number shown by each picture drawn.</summary>
    private sealed class Recorder(int closeAfterTurns) : IWindowSurface
    {
        public int Turns;
        public List<string> Drawn { get; } = [];
        public string? Captured;

        public bool CloseRequested => closeAfterTurns > 0 && Turns >= closeAfterTurns;

        public int DrawCalls => 0;

        public int Quads => 0;

        public void TakeInput()
        {
            Turns++;
            Input.QueuePointer(PointerEventKind.Down, Middle);
            Input.QueuePointer(PointerEventKind.Up, Middle);
        }

        public bool TookWindow(out bool closed)
        {
            closed = false;
            return false;
        }

        public void Draw(DrawList list, string? capturePath)
        {
            var shown = list.Items[^1].Text.ToString();
            Drawn.Add(shown);
            if (capturePath != null)
            {
                Captured = shown;
            }
        }
    }

    private static FrameCounter Scene()
    {
        GameLoop.Reset(1);
        var o = new SceneObject("Counter");
        o.AddComponent<Image>().Rect.Size = new Vector2(200, 200);
        o.AddComponent<Label>();
        return o.AddComponent<FrameCounter>();
    }

    [Theory]
    // --frames 40 --screenshot: the game runs 40 frames and the picture kept is the 40th.
    [InlineData(40, 0)]
    // The window closed after 25 turns with a screenshot wanted: one more frame runs and is the picture kept.
    [InlineData(0, 25)]
    public void The_screenshot_is_the_last_frame_run_and_every_click_reaches_the_game(int frameLimit, int closeAfterTurns)
    {
        var counter = Scene();
        var surface = new Recorder(closeAfterTurns);
        using (var game = new GameThread())
        {
            var loop = new WindowLoop(game, stats: null, frameLimit > 0 ? frameLimit : null, screenshot: "shot.png");
            loop.StartFirstFrame(() => { });
            Assert.True(loop.Run(surface));
        }

        if (frameLimit > 0)
        {
            Assert.Equal(frameLimit, counter.Frames);
        }
        Assert.Equal(counter.Frames.ToString(), surface.Captured);
        Assert.Equal(counter.Frames.ToString(), surface.Drawn[^1]);
        // Pictures go in the order of their frames, each drawn once.
        var numbers = surface.Drawn.Select(int.Parse).ToArray();
        Assert.Equal(numbers.Order().Distinct(), numbers);
        Assert.Equal(surface.Turns, counter.Clicks);
    }

    [Fact]
    public void A_turn_that_throws_fails_on_the_window_thread_and_the_next_turn_runs()
    {
        using var game = new GameThread();
        game.Start(() => throw new InvalidOperationException("a broken frame"));
        Assert.Equal("a broken frame", Assert.Throws<InvalidOperationException>(game.Wait).Message);

        var ran = false;
        game.Start(() => ran = true);
        game.Wait();
        Assert.True(ran);
    }
}
