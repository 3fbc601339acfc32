/*
 * Checks the passing of finished draw lists from a game thread to a render thread. Build writes a
 * list whose count, background, sizes and texts state one frame number, and Torn reads it back, so
 * a list mixed from two frames or changed while held is noticed. One test steps through the
 * hand-off on a single thread, the other runs both sides at full speed.
 */
using StarRing.Engine.Render;

namespace StarRing.Engine.Tests.Render;

public sealed class DrawListHandOffTests
{
    /// <summary>
    /// Written over for each item, so a list that kept a reference to it would show a later frame's
    /// digits. In the threaded test the game thread alone uses it.
    /// </summary>
    private readonly char[] _digits = new char[20];

    /// <summary>Frame <paramref name="frame"/>'s list: a count and items that all say which frame they are, with the
    /// frame's number written through one reused buffer as a number label writes it.</summary>
    private void Build(DrawList list, int frame)
    {
        list.Clear();
        list.Background = new Color(frame, 0, 0);
        for (var i = 0; i < ItemsOf(frame); i++)
        {
            ref var item = ref list.Add();
            item.FontSize = frame;
            frame.TryFormat(_digits, out var n);
            item.Text = list.KeepText(_digits.AsSpan(0, n));
        }
    }

    /// <summary>
    /// Between 1 and 300 items, differing from one frame to the next (frame 1 has 8, frame 2 has
    /// 15), so a count left from a neighbouring frame is caught.
    /// </summary>
    private static int ItemsOf(int frame) => 1 + (frame * 7 % 300);

    // The first frame the list's items disagree with, or null when it is all one frame's.
    private static string? Torn(DrawList list, long frame)
    {
        if (list.Count != ItemsOf((int)frame) || list.Background.R != frame)
        {
            return $"frame {frame}: {list.Count} items, background {list.Background.R}";
        }
        foreach (ref readonly var item in list.Items)
        {
            if (item.FontSize != frame || item.Text.ToString() != frame.ToString())
            {
                return $"frame {frame}: an item of frame {item.FontSize} saying {item.Text}";
            }
        }
        return null;
    }

    [Fact]
    public void The_renderer_gets_the_newest_finished_list_and_keeps_it_unchanged_while_the_game_builds_on()
    {
        var handOff = new DrawListHandOff();
        var engine = new DrawList();
        // Nothing has been handed over yet, so there is nothing to take.
        Assert.Null(handOff.TakeNewest(out _));

        Build(engine, 1);
        handOff.Render(engine);
        Build(engine, 2);
        handOff.Render(engine);
        var drawing = handOff.TakeNewest(out var frame);
        // Frame 1 was replaced before anyone took it; the number counts the lists handed over, not
        // those taken.
        Assert.Equal(2, frame);
        Assert.NotNull(drawing);
        Assert.Null(Torn(drawing, 2));
        // A list is given out once, and without a newer one the answer is null.
        Assert.Null(handOff.TakeNewest(out _));

        for (var f = 3; f <= 6; f++)
        {
            Build(engine, f);
            handOff.Render(engine);
            // Four more frames are handed over while the renderer holds frame 2, which must stay
            // as it was.
            Assert.Null(Torn(drawing, 2));
        }
        // The same object comes back with new content, so what was taken earlier holds only until
        // the next successful take.
        Assert.Same(drawing, handOff.TakeNewest(out frame));
        Assert.Equal(6, frame);
        Assert.Null(Torn(drawing, 6));
    }

    [Fact]
    public void A_render_thread_never_sees_a_list_being_written()
    {
        const int frames = 20000;
        var handOff = new DrawListHandOff();
        var game = new Thread(() =>
        {
            var engine = new DrawList();
            for (var f = 1; f <= frames; f++)
            {
                Build(engine, f);
                handOff.Render(engine);
            }
        });
        game.Start();
        var faults = new List<string>();
        long last = 0;
        var taken = 0;
        // Spins until the last frame arrives; it can be relied on because the newest list stays
        // available after the game thread has ended.
        while (last < frames)
        {
            var list = handOff.TakeNewest(out var frame);
            if (list == null)
            {
                continue;
            }
            taken++;
            // Frames may be skipped, but must not repeat or go backwards.
            if (frame <= last)
            {
                faults.Add($"frame {frame} after {last}");
            }
            last = frame;
            // Read it twice, as a slow draw would, while the game goes on writing.
            var fault = Torn(list, frame) ?? Torn(list, frame);
            if (fault != null)
            {
                faults.Add(fault);
            }
        }
        game.Join();
        Assert.Empty(faults);
        // At least two takes are needed for the reads to have followed more than one frame.
        Assert.True(taken > 1);
    }
}
