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
/// The arrays are reused from frame to frame so steady frames allocate nothing.
/// </summary>
public sealed class DrawList
{
    private DrawItem[] _items = new DrawItem[1024];

    public int Count { get; private set; }

    public Color Background { get; set; } = new(0.02f, 0.05f, 0.07f);

    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, Count);

    /// <summary>The items in place, for the builder's sorting pass.</summary>
    internal Span<DrawItem> WritableItems => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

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
}

/// <summary>What draws a <see cref="DrawList"/> on a real screen.</summary>
public interface IRenderBackend
{
    void Render(DrawList list);
}
