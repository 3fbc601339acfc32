using System.Numerics;
using StarRing.Engine.Render;

namespace StarRing.Engine.UI;

/// <summary>
/// Fills its object's <see cref="UIRect"/> with a sprite, or with a flat colour when there is none. A sprite with a
/// border is drawn nine-sliced: the corners keep their pixel size and the edges and middle stretch.
/// An image is a raycast target by default, which is what makes buttons clickable.
/// </summary>
public sealed class Image : Graphic
{
    private static readonly RectF WholePixel = new(0, 0, 1, 1);

    public Image()
        : base(raycastTarget: true)
    {
    }

    public Sprite? Sprite { get; set; }

    public BlendMode Blend { get; set; }

    /// <summary>Shrinks the drawing to the sprite's proportions inside the rectangle, held at the pivot.
    /// Nine-sliced sprites always fill.</summary>
    public bool PreserveAspect { get; set; }

    internal override void Emit(DrawList list, float alpha)
    {
        if (!TryDrawColor(alpha, out var color))
        {
            return;
        }
        var rect = Rect;
        var r = rect.LocalRect;
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }
        var m = ScreenSpace.Flatten(SceneObject.WorldMatrix);
        var sprite = Sprite;
        if (sprite == null)
        {
            AddQuad(list, m, Texture.WhitePixel, WholePixel, r.X, r.Y, r.X + r.Width, r.Y + r.Height, color);
            return;
        }
        if (sprite.Border != Vector4.Zero)
        {
            EmitSliced(list, m, sprite, r, color);
            return;
        }
        if (PreserveAspect && sprite.Source.Width > 0f && sprite.Source.Height > 0f)
        {
            r = Fit(r, sprite.Source.Width / sprite.Source.Height, rect.Pivot);
        }
        AddQuad(list, m, sprite.Texture, sprite.Source, r.X, r.Y, r.X + r.Width, r.Y + r.Height, color);
    }

    private static RectF Fit(RectF r, float aspect, Vector2 pivot)
    {
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return r with { X = r.X + ((r.Width - w) * pivot.X), Width = w };
        }
        var h = r.Width / aspect;
        return r with { Y = r.Y + ((r.Height - h) * pivot.Y), Height = h };
    }

    private void EmitSliced(DrawList list, in Matrix3x2 m, Sprite sprite, RectF r, Color color)
    {
        var border = sprite.Border;
        var src = sprite.Source;
        // Borders are in texture pixels, one canvas unit each; a rectangle too small for both borders shares its
        // size between them.
        var left = border.X;
        var right = border.Z;
        var bottom = border.Y;
        var top = border.W;
        var fitX = left + right > r.Width ? r.Width / (left + right) : 1f;
        var fitY = bottom + top > r.Height ? r.Height / (bottom + top) : 1f;

        Span<float> xs = [r.X, r.X + (left * fitX), r.X + r.Width - (right * fitX), r.X + r.Width];
        Span<float> ys = [r.Y, r.Y + (bottom * fitY), r.Y + r.Height - (top * fitY), r.Y + r.Height];
        Span<float> us = [src.X, src.X + left, src.X + src.Width - right, src.X + src.Width];
        // Texture rows run top down: the lowest slice reads the last rows of the source.
        Span<float> vs = [src.Y + src.Height, src.Y + src.Height - bottom, src.Y + top, src.Y];

        for (var row = 0; row < 3; row++)
        {
            if (ys[row + 1] <= ys[row])
            {
                continue;
            }
            for (var col = 0; col < 3; col++)
            {
                if (xs[col + 1] <= xs[col])
                {
                    continue;
                }
                var source = new RectF(us[col], vs[row + 1], us[col + 1] - us[col], vs[row] - vs[row + 1]);
                AddQuad(list, m, sprite.Texture, source, xs[col], ys[row], xs[col + 1], ys[row + 1], color);
            }
        }
    }

    private void AddQuad(DrawList list, in Matrix3x2 m, Texture texture, RectF source, float x0, float y0, float x1, float y1, Color color) =>
        DrawListBuilder.AddQuad(list, texture, source,
            ScreenSpace.LocalToScreen(m, x0, y1), ScreenSpace.LocalToScreen(m, x1, y1),
            ScreenSpace.LocalToScreen(m, x1, y0), ScreenSpace.LocalToScreen(m, x0, y0),
            color, Blend);
}
