using System.Numerics;

namespace StarRing.Engine.Render;

/// <summary>
/// A rectangle of a texture, drawn by images and sprite renderers.
/// <see cref="Source"/> is in texture pixels with the origin at the texture's top-left.
/// A non-zero <see cref="Border"/> makes images draw it nine-sliced (corners keep their size).
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectF source, string name = "")
    {
        Texture = texture;
        Source = source;
        Name = name;
    }

    public Sprite(Texture texture, string name = "")
        : this(texture, new RectF(0, 0, texture.Width, texture.Height), name)
    {
    }

    public string Name { get; }
    public Texture Texture { get; }
    public RectF Source { get; }

    /// <summary>The point that sits on the object's position, as a fraction of the sprite (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>Nine-slice insets in texture pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; init; }

    /// <summary>Size in world units when drawn by a sprite renderer at scale 1.</summary>
    public Vector2 Size => new(Source.Width, Source.Height);
}
