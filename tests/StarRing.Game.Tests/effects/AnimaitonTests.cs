/*
 * Runs an Animaiton with four sprites on a bare frame and reads its progress from the sprite its
 * renderer shows. Record steps the game loop and notes the sprite index after each frame, and
 * Changes reduces that list to pairs of new index and gap in frames. The tests compare those
 * pairs, so they pin both the order of the sprites and the beat. The loop starts by itself on the
 * first frame run, which is why tests call Record before any PlayAnimation.
 */
using StarRing.Effects;
using StarRing.Engine;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Game.Tests.Frame;

namespace StarRing.Game.Tests.Effects;

public sealed class AnimaitonTests : FrameTest
{
    // 0.12 s is exactly six of these frames, so each frame change lands on a known frame.
    private const float Dt = 0.02f;
    private const int FramesPerInterval = 6;

    private readonly Sprite[] _sprites = new Sprite[4];
    private readonly SpriteRenderer _renderer;
    private readonly Animaiton _animation;

    /// <summary>
    /// The renderer and sprites are handed over after the component is added but before any frame
    /// runs, so they are in place when the loop starts.
    /// </summary>
    public AnimaitonTests()
    {
        for (var i = 0; i < _sprites.Length; i++)
        {
            _sprites[i] = new Sprite(Texture.WhitePixel, "frame" + i);
        }
        var enemy = new SceneObject("Enemy1", Canvas);
        _renderer = enemy.AddComponent<SpriteRenderer>();
        _animation = enemy.AddComponent<Animaiton>();
        _animation.render = _renderer;
        _animation.animationSprites.AddRange(_sprites);
    }

    /// <summary>
    /// Gives -1 when the renderer holds none of the four sprites, so a wrong sprite fails the index
    /// checks.
    /// </summary>
    private int Shown => Array.IndexOf(_sprites, _renderer.Sprite);

    /// <summary>The frame index shown after each of <paramref name="frames"/> frames.</summary>
    private List<int> Record(int frames)
    {
        var shown = new List<int>();
        for (var i = 0; i < frames; i++)
        {
            GameLoop.RunFrame(Dt);
            shown.Add(Shown);
        }
        return shown;
    }

    /// <summary>Each change of frame and how many frames after the previous one it came.</summary>
    private static List<(int Frame, int Gap)> Changes(List<int> shown)
    {
        var changes = new List<(int, int)>();
        // Gaps count from index 0, so a list must begin on the frame where a sprite has just
        // appeared for its first gap to be right: 0 at indexes 0 to 5 and 1 at index 6 gives (1,
        // 6).
        var last = 0;
        for (var i = 1; i < shown.Count; i++)
        {
            if (shown[i] != shown[i - 1])
            {
                changes.Add((shown[i], i - last));
                last = i;
            }
        }
        return changes;
    }

    [Fact]
    public void Four_frames_play_in_order_and_wrap_every_interval()
    {
        // 31 frames: the first shows sprite 0, and the changes then land at indexes 6, 12, 18, 24
        // and 30.
        var shown = Record(FramesPerInterval * 5 + 1);

        Assert.Equal(0, shown[0]);
        Assert.Equal([(1, 6), (2, 6), (3, 6), (0, 6), (1, 6)], Changes(shown));
        Assert.True(_animation.IsMove);
        Assert.Equal(4, _animation.AnimationAmount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_new_start_replaces_the_running_loop_and_begins_at_the_first_frame(bool stopFirst)
    {
        // 13 frames end just as sprite 2 appears. The two frames after that take the loop into the
        // middle of an interval, so a leftover loop would keep a different beat from the new one.
        Record(FramesPerInterval * 2 + 1);
        Assert.Equal(2, Shown);
        Record(2);

        if (stopFirst)
        {
            _animation.StopAnimation();
            Record(2);
        }
        _animation.PlayAnimation();
        Assert.Equal(0, Shown);

        // A second loop left running would change frames off the beat or skip ahead.
        var shown = Record(FramesPerInterval * 4);
        // PlayAnimation shows sprite 0 at once, before a frame runs, so that 0 is put in front to
        // give the first gap its starting point.
        Assert.Equal([(1, 6), (2, 6), (3, 6), (0, 6)], Changes([0, .. shown]));
    }

    [Fact]
    public void Stopping_and_starting_again_as_a_freeze_and_thaw_do_allocate_nothing()
    {
        // One stop and start runs before the measurement, so that whatever is allocated only the
        // first time is not counted.
        Record(2);
        _animation.StopAnimation();
        _animation.PlayAnimation();
        Record(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3; i++)
        {
            _animation.StopAnimation();
            GameLoop.RunFrame(Dt);
            _animation.PlayAnimation();
            GameLoop.RunFrame(Dt);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Stopping_keeps_the_frame_on_screen()
    {
        Record(FramesPerInterval + 1);
        Assert.Equal(1, Shown);

        _animation.StopAnimation();
        // 100 frames span more than sixteen intervals, so a loop still running would show another
        // sprite.
        var shown = Record(100);

        Assert.All(shown, s => Assert.Equal(1, s));
        Assert.False(_animation.IsMove);
    }

    [Fact]
    public void A_start_on_a_hidden_object_does_nothing_and_the_next_start_plays_cleanly()
    {
        var battle = new SceneObject("Battle", Canvas);
        // The object moves under a parent of its own so that hiding the parent deactivates it
        // without touching the canvas.
        _animation.SceneObject.SetParent(battle);
        Record(FramesPerInterval + 1);

        // Hiding the battle stops the loop; a start while it is hidden cannot run a routine.
        battle.SetActive(false);
        _animation.PlayAnimation();
        Assert.False(_animation.IsMove);
        Assert.Equal(1, Shown);

        battle.SetActive(true);
        // Showing the battle again does not resume the loop; the sprite stays until PlayAnimation
        // is called.
        Assert.All(Record(30), s => Assert.Equal(1, s));

        _animation.PlayAnimation();
        Assert.True(_animation.IsMove);
        Assert.Equal(0, Shown);
        Assert.Equal([(1, 6), (2, 6)], Changes([0, .. Record(FramesPerInterval * 2)]));
    }
}
