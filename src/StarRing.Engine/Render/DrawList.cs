using System.Numerics;

namespace StarRing.Engine.Render;

public enum DrawKind : byte
{
    Quad,
    Text,
}

public enum BlendMode : byte
{
    Alpha,
    Additive,
}

public enum TextAlign : byte
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// One thing to draw. Corners are in logical screen pixels (1080 × 1920, origin bottom-left, y up):
/// <see cref="TopLeft"/>, <see cref="TopRight"/>, <see cref="BottomRight"/>, <see cref="BottomLeft"/> of the
/// image as it should appear, so any rotation, scale or mirror is already applied.
/// A quad samples <see cref="Source"/> (texture pixels, origin top-left) of <see cref="Texture"/>.
/// A text item lays out <see cref="Text"/> inside the box given by its corners, with <see cref="Align"/>.
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public BlendMode Blend;
    public Texture Texture;
    public RectF Source;
    public Vector2 TopLeft;
    public Vector2 TopRight;
    public Vector2 BottomRight;
    public Vector2 BottomLeft;
    public Color Color;
    public ReadOnlyMemory<char> Text;
    public float FontSize;
    public TextAlign Align;
    public Color OutlineColor;
    public float OutlineWidth;

    /// <summary>Drawn beyond the logical screen's sides, in the window's margins (see <see cref="OutsideScreen"/>):
    /// the backend draws it after the screen, unclipped by the letterbox.</summary>
    public bool Outside;
}

/// <summary>
/// The frame's drawing, in back-to-front order, built by the engine and handed to a backend.
/// The arrays are reused from frame to frame so steady frames allocate nothing. A list holds nothing the game
/// changes afterwards (texts from a reused buffer are copied in with <see cref="KeepText"/>), so it can be drawn on
/// another thread while the game runs on (see <see cref="DrawListHandOff"/>).
/// </summary>
public sealed class DrawList
{
    private DrawItem[] _items = new DrawItem[1024];
    private char[] _chars = new char[256];
    private int _charCount;

    public int Count { get; private set; }

    public Color Background { get; set; } = new(0.02f, 0.05f, 0.07f);

    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, Count);

    /// <summary>The items in place, for the builder's sorting pass.</summary>
    internal Span<DrawItem> WritableItems => _items.AsSpan(0, Count);

    public void Clear()
    {
        Count = 0;
        _charCount = 0;
    }

    public ref DrawItem Add()
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        ref var item = ref _items[Count++];
        item = default;
        return ref item;
    }

    /// <summary>
    /// A copy of <paramref name="text"/> that lives as long as this frame's list, for a text whose own buffer is
    /// written again before the list may have been drawn. When the store grows, the texts copied so far keep the
    /// old array, which nothing writes any more.
    /// </summary>
    public ReadOnlyMemory<char> KeepText(ReadOnlySpan<char> text)
    {
        if (_charCount + text.Length > _chars.Length)
        {
            _chars = new char[Math.Max(_chars.Length * 2, _charCount + text.Length)];
            _charCount = 0;
        }
        text.CopyTo(_chars.AsSpan(_charCount));
        var kept = _chars.AsMemory(_charCount, text.Length);
        _charCount += text.Length;
        return kept;
    }

    /// <summary>Trades everything this list holds for what <paramref name="other"/> holds, storage included: the
    /// hand-off between threads moves lists without copying them.</summary>
    internal void SwapContents(DrawList other)
    {
        (_items, other._items) = (other._items, _items);
        (_chars, other._chars) = (other._chars, _chars);
        (_charCount, other._charCount) = (other._charCount, _charCount);
        (Count, other.Count) = (other.Count, Count);
        (Background, other.Background) = (other.Background, Background);
    }
}

/// <summary>What draws a <see cref="DrawList"/> on a real screen.</summary>
public interface IRenderBackend
{
    void Render(DrawList list);
}
