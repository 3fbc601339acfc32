using System.Numerics;
using StarRing.Art;
using StarRing.Content;
using StarRing.Engine.Render;

namespace StarRing.Runs;

/// <summary>
/// The controls over a replay being watched, drawn over the replayed game's picture in the game's own look (a dark
/// rounded panel along the bottom, the accent for what is played): the pause button, the time replayed and the
/// whole, the speed, the way back, and the scrubbing bar with its knob. It is no part of the replayed game's scene
/// (which must stay exactly the recorded game's), so it adds its quads to the draw list as it passes to the screen,
/// and the window hands it pointer positions itself (<see cref="HitTest"/>, <see cref="FrameAt"/>).
/// Positions are logical screen pixels (1080 × 1920, origin bottom-left).
/// </summary>
public sealed class ReplayBar(IRenderBackend inner, RunTheatre theatre) : IRenderBackend
{
    /// <summary>What a point of the bar is.</summary>
    public enum Part
    {
        None,
        Pause,
        Speed,
        Back,
        Track,
    }

    // The panel, and in it the buttons' row above the track.
    private static readonly RectF s_panel = new(40f, 40f, 1000f, 230f);
    private static readonly RectF s_pause = new(70f, 160f, 150f, 90f);
    private static readonly RectF s_time = new(240f, 160f, 480f, 90f);
    private static readonly RectF s_speed = new(740f, 160f, 130f, 90f);
    private static readonly RectF s_back = new(890f, 160f, 130f, 90f);
    private static readonly RectF s_track = new(90f, 86f, 900f, 16f);

    /// <summary>The knob and the track's hit area are taller than the track, for a finger or a loose mouse.</summary>
    private const float TrackReach = 60f;

    private readonly char[] _time = new char[48];

    public RunTheatre Theatre { get; set; } = theatre;

    /// <summary>Where the knob is being dragged to, in frames, while it is; drawn there.</summary>
    public int? Dragged { get; set; }

    public static Part HitTest(Vector2 at)
    {
        if (Inside(s_pause, at))
        {
            return Part.Pause;
        }
        if (Inside(s_speed, at))
        {
            return Part.Speed;
        }
        if (Inside(s_back, at))
        {
            return Part.Back;
        }
        return at.X >= s_track.X - 20f && at.X <= s_track.X + s_track.Width + 20f && MathF.Abs(at.Y - (s_track.Y + (s_track.Height / 2f))) <= TrackReach
            ? Part.Track
            : Part.None;
    }

    /// <summary>The frame a point over the track stands for (clamped to the track's ends).</summary>
    public static int FrameAt(float x, int frames) =>
        (int)MathF.Round(Math.Clamp((x - s_track.X) / s_track.Width, 0f, 1f) * frames);

    /// <summary>Where on the track a frame is, as an x position.</summary>
    public static float XOf(int frame, int frames) => s_track.X + (frames == 0 ? 0f : s_track.Width * frame / frames);

    public void Render(DrawList list)
    {
        var t = Theatre;
        Box(list, s_panel, UiKit.PanelFill, 28);
        Box(list, s_pause, UiKit.ControlFill, 20);
        Text(list, s_pause, Shown(t.Paused || t.Done ? "播放" : "暂停回放"), UiKit.Text, UiKit.SmallSize);
        Box(list, s_speed, UiKit.ControlFill, 20);
        Text(list, s_speed, t.Speed == 1 ? "1×" : t.Speed == 2 ? "2×" : "4×", t.Speed == 1 ? UiKit.Text : UiKit.Accent, UiKit.SmallSize);
        Box(list, s_back, UiKit.ControlFill, 20);
        Text(list, s_back, Shown("返回"), UiKit.Text, UiKit.SmallSize);

        var length = Clock(_time, 0, t.Frame);
        _time[length++] = ' ';
        _time[length++] = '/';
        _time[length++] = ' ';
        length = Clock(_time, length, t.Frames);
        var state = t.SeekTarget != null ? "快进中…" : t.Done ? "回放结束" : t.Paused ? "已暂停" : "";
        if (state.Length > 0)
        {
            _time[length++] = ' ';
            _time[length++] = ' ';
            state = Shown(state);
            state.CopyTo(_time.AsSpan(length));
            length += state.Length;
        }
        Text(list, s_time, new ReadOnlyMemory<char>(_time, 0, length), UiKit.Text, UiKit.SmallSize, TextAlign.MiddleLeft);

        Box(list, s_track, UiKit.ControlFill, 8);
        var played = XOf(t.Frame, t.Frames) - s_track.X;
        if (played > 1f)
        {
            Box(list, new RectF(s_track.X, s_track.Y, Math.Max(played, 16f), s_track.Height), UiKit.Accent, 8);
        }
        if ((Dragged ?? t.SeekTarget) is { } target)
        {
            Knob(list, XOf(target, t.Frames), 40f, UiKit.Accent.WithAlpha(0.6f));
        }
        Knob(list, XOf(t.Frame, t.Frames), 44f, Color.White);
        inner.Render(list);
    }

    /// <summary>m:ss of replay time (sixty frames a second) into the buffer at <paramref name="at"/>; the new end.</summary>
    private static int Clock(char[] buffer, int at, int frames)
    {
        var seconds = frames / 60;
        (seconds / 60).TryFormat(buffer.AsSpan(at), out var written);
        at += written;
        buffer[at++] = ':';
        buffer[at++] = (char)('0' + (seconds % 60 / 10));
        buffer[at++] = (char)('0' + (seconds % 10));
        return at;
    }

    private static bool Inside(RectF r, Vector2 at) => at.X >= r.X && at.X <= r.X + r.Width && at.Y >= r.Y && at.Y <= r.Y + r.Height;

    private static void Knob(DrawList list, float x, float size, Color colour)
    {
        var disc = UiArt.Disc((int)size);
        var y = s_track.Y + (s_track.Height / 2f);
        Quad(list, disc.Texture, disc.Source, new RectF(x - (size / 2f), y - (size / 2f), size, size), colour);
    }

    /// <summary>A rounded box: the panel sprite nine-sliced, its corners kept at their size.</summary>
    private static void Box(DrawList list, RectF r, Color colour, int radius)
    {
        var sprite = ProceduralArt.Panel(radius);
        var texture = sprite.Texture;
        var b = sprite.Border.X;
        var corner = MathF.Min(b, MathF.Min(r.Width, r.Height) / 2f);
        var size = texture.Width;
        Span<float> xs = [r.X, r.X + corner, r.X + r.Width - corner, r.X + r.Width];
        Span<float> ys = [r.Y + r.Height, r.Y + r.Height - corner, r.Y + corner, r.Y];
        Span<float> us = [0f, b, size - b, size];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var piece = new RectF(xs[column], ys[row + 1], xs[column + 1] - xs[column], ys[row] - ys[row + 1]);
                if (piece.Width > 0f && piece.Height > 0f)
                {
                    Quad(list, texture, new RectF(us[column], us[row], us[column + 1] - us[column], us[row + 1] - us[row]), piece, colour);
                }
            }
        }
    }

    private static void Quad(DrawList list, Texture texture, RectF source, RectF r, Color colour)
    {
        ref var item = ref list.Add();
        item.Kind = DrawKind.Quad;
        item.Texture = texture;
        item.Source = source;
        item.TopLeft = new Vector2(r.X, r.Y + r.Height);
        item.TopRight = new Vector2(r.X + r.Width, r.Y + r.Height);
        item.BottomRight = new Vector2(r.X + r.Width, r.Y);
        item.BottomLeft = new Vector2(r.X, r.Y);
        item.Color = colour;
    }

    // The bar draws its words itself rather than through labels, so it reads them through the language's table.
    private static string Shown(string text) => Engine.UI.Label.Table?.Translate(text) ?? text;

    private static void Text(DrawList list, RectF r, string text, Color colour, float size) =>
        Text(list, r, text.AsMemory(), colour, size, TextAlign.MiddleCenter);

    private static void Text(DrawList list, RectF r, ReadOnlyMemory<char> text, Color colour, float size, TextAlign align)
    {
        ref var item = ref list.Add();
        item.Kind = DrawKind.Text;
        item.Text = text;
        item.FontSize = size;
        item.Align = align;
        item.Color = colour;
        item.TopLeft = new Vector2(r.X, r.Y + r.Height);
        item.TopRight = new Vector2(r.X + r.Width, r.Y + r.Height);
        item.BottomRight = new Vector2(r.X + r.Width, r.Y);
        item.BottomLeft = new Vector2(r.X, r.Y);
    }
}
