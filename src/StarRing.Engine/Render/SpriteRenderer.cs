using StarRing.Engine.Scene;

namespace StarRing.Engine.Render;

/// <summary>
/// Draws a sprite at its object's world placement: the sprite's pixel size (one world unit per pixel) times the
/// world scale, around the sprite's pivot. The corners go through the full world matrix, so any rotation reads
/// right on screen; a half turn about y mirrors.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the sprite's pixels; the alpha of enclosing canvas groups multiplies in too.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Sorting order, shared with UI graphics: higher draws on top; equal orders keep hierarchy order.</summary>
    public int Order { get; set; }

    public BlendMode Blend { get; set; }

    /// <summary>Mirrors the sprite left to right about the object's position.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the sprite top to bottom about the object's position.</summary>
    public bool FlipY { get; set; }

    internal void Emit(DrawList list, float alpha)
    {
        var sprite = Sprite;
        if (sprite == null)
        {
            return;
        }
        var color = Color with { A = Color.A * alpha };
        if (color.A <= 0f)
        {
            return;
        }
        var size = sprite.Size;
        var x0 = -sprite.Pivot.X * size.X;
        var y0 = -sprite.Pivot.Y * size.Y;
        var x1 = x0 + size.X;
        var y1 = y0 + size.Y;
        if (FlipX)
        {
            (x0, x1) = (-x0, -x1);
        }
        if (FlipY)
        {
            (y0, y1) = (-y0, -y1);
        }
        var m = ScreenSpace.Flatten(SceneObject.WorldMatrix);
        DrawListBuilder.AddQuad(list, sprite.Texture, sprite.Source,
            ScreenSpace.LocalToScreen(m, x0, y1), ScreenSpace.LocalToScreen(m, x1, y1),
            ScreenSpace.LocalToScreen(m, x1, y0), ScreenSpace.LocalToScreen(m, x0, y0),
            color, Blend);
    }
}
