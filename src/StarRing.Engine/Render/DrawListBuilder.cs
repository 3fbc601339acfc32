using System.Numerics;
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;

namespace StarRing.Engine.Render;

/// <summary>
/// Turns the active objects of a scene into a back-to-front draw list: images, labels and sprite renderers, in
/// hierarchy order (parents under their children, later siblings on top), then sorted by their order, which
/// keeps hierarchy order among equal orders. Runs every frame over every sprite, so it reuses its buffers and
/// allocates nothing once they have grown to the scene's size.
/// </summary>
public static class DrawListBuilder
{
    private static DrawBuffers Buffers => EngineState.Current.Draw;

    public static void Build(Scene.Scene scene, DrawList list)
    {
        list.Clear();
        Buffers.CullLeft = 0f;
        Buffers.CullRight = Screen.Width;
        Buffers.OutOfOrder = false;
        Buffers.LastOrder = int.MinValue;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Walk(roots[i], list, 1f);
        }
        if (Buffers.OutOfOrder)
        {
            SortByOrder(list);
        }
    }

    private static void Walk(SceneObject o, DrawList list, float alpha)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        var components = o.Components;
        var shift = Vector2.Zero;
        var outside = false;
        for (var k = 0; k < components.Count; k++)
        {
            if (components[k] is CanvasGroup { Enabled: true } group)
            {
                alpha *= group.Alpha;
            }
            else if (components[k] is DrawOffset { Enabled: true } offset)
            {
                shift += offset.Offset;
            }
            else if (components[k] is OutsideScreen { Enabled: true } margin)
            {
                if (Screen.SideMargin < margin.MinMargin || Screen.SideMargin <= 0f)
                {
                    return;
                }
                outside = true;
            }
        }
        if (alpha <= 0f)
        {
            // Group alphas only ever multiply down, so nothing below can show.
            return;
        }
        var first = list.Count;
        var (cullLeft, cullRight) = (Buffers.CullLeft, Buffers.CullRight);
        if (outside)
        {
            Buffers.CullLeft = -Screen.SideMargin;
            Buffers.CullRight = Screen.Width + Screen.SideMargin;
        }
        for (var k = 0; k < components.Count; k++)
        {
            var c = components[k];
            if (!c.Enabled)
            {
                continue;
            }
            if (c is Graphic graphic)
            {
                var before = list.Count;
                graphic.Emit(list, alpha);
                NoteOrder(before, list.Count, graphic.Order);
            }
            else if (c is SpriteRenderer sprite)
            {
                var before = list.Count;
                sprite.Emit(list, alpha);
                NoteOrder(before, list.Count, sprite.Order);
            }
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            Walk(o.GetChild(i), list, alpha);
        }
        if (shift != Vector2.Zero)
        {
            Shift(list, first, shift);
        }
        if (outside)
        {
            (Buffers.CullLeft, Buffers.CullRight) = (cullLeft, cullRight);
            var items = list.WritableItems;
            for (var i = first; i < items.Length; i++)
            {
                items[i].Outside = true;
            }
        }
    }

    /// <summary>Moves the items drawn since <paramref name="from"/>, the subtree of a <see cref="DrawOffset"/>.
    /// They were culled where they stand; a shift is a few pixels, so an edge item may pop a frame late.</summary>
    private static void Shift(DrawList list, int from, Vector2 by)
    {
        var items = list.WritableItems;
        for (var i = from; i < items.Length; i++)
        {
            ref var item = ref items[i];
            item.TopLeft += by;
            item.TopRight += by;
            item.BottomRight += by;
            item.BottomLeft += by;
        }
    }

    private static void NoteOrder(int from, int to, int order)
    {
        if (from == to)
        {
            return;
        }
        var b = Buffers;
        if (b.Orders.Length < to)
        {
            Array.Resize(ref b.Orders, Math.Max(to, b.Orders.Length * 2));
        }
        for (var i = from; i < to; i++)
        {
            b.Orders[i] = order;
        }
        if (order < b.LastOrder)
        {
            b.OutOfOrder = true;
        }
        b.LastOrder = order;
    }

    private static void SortByOrder(DrawList list)
    {
        var b = Buffers;
        var items = list.WritableItems;
        var n = items.Length;
        if (b.Keys.Length < n)
        {
            b.Keys = new long[Math.Max(n, b.Keys.Length * 2)];
            b.Sorted = new DrawItem[b.Keys.Length];
        }
        // Order in the high half, walk position in the low half: unique keys, so any sort is a stable one.
        var keys = b.Keys.AsSpan(0, n);
        for (var i = 0; i < n; i++)
        {
            keys[i] = ((long)b.Orders[i] << 32) | (uint)i;
        }
        keys.Sort();
        var sorted = b.Sorted.AsSpan(0, n);
        for (var i = 0; i < n; i++)
        {
            sorted[i] = items[(int)(keys[i] & 0xFFFFFFFF)];
        }
        sorted.CopyTo(items);
        // Drop the texture and text references the scratch copy holds, so it keeps nothing alive.
        sorted.Clear();
    }

    /// <summary>Adds a textured quad given by its corners in logical screen pixels, unless it lies entirely off the
    /// screen.</summary>
    internal static void AddQuad(DrawList list, Texture texture, RectF source, Vector2 topLeft, Vector2 topRight,
        Vector2 bottomRight, Vector2 bottomLeft, Color color, BlendMode blend)
    {
        if (IsOffScreen(topLeft, topRight, bottomRight, bottomLeft))
        {
            return;
        }
        ref var item = ref list.Add();
        item.Kind = DrawKind.Quad;
        item.Blend = blend;
        item.Texture = texture;
        item.Source = source;
        item.TopLeft = topLeft;
        item.TopRight = topRight;
        item.BottomRight = bottomRight;
        item.BottomLeft = bottomLeft;
        item.Color = color;
    }

    internal static bool IsOffScreen(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        var buffers = Buffers;
        return maxX < buffers.CullLeft || minX > buffers.CullRight || maxY < 0f || minY > Screen.Height;
    }
}

/// <summary>One game's draw-list buffers (see <see cref="DrawListBuilder"/>), grown to its scenes' size.</summary>
internal sealed class DrawBuffers
{
    public int[] Orders = new int[1024];
    public long[] Keys = new long[1024];
    public DrawItem[] Sorted = new DrawItem[1024];
    public bool OutOfOrder;
    public int LastOrder;

    /// <summary>The left and right edges, in logical pixels, beyond which the subtree being walked is not drawn:
    /// the screen's, or the window's inside an <see cref="OutsideScreen"/>.</summary>
    public float CullLeft;
    public float CullRight = Screen.Width;
}
