using System.Numerics;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;

namespace StarRing.Effects;

/// <summary>
/// A spark of light running round an ellipse that is drawn in two halves, one behind something and one in front
/// of it (the title inside its ring). The spark is two sprites, one in each layer, placed alike in the same frame;
/// on the far half of its way the one behind shows, on the near half the one in front, so it passes behind the
/// title and comes round in front of it.
/// </summary>
public sealed class RingGlint : Component
{
    /// <summary>The spark drawn behind; its object's parent has the same placement as <see cref="Front"/>'s.</summary>
    public SpriteRenderer? Back;

    /// <summary>The spark drawn in front.</summary>
    public SpriteRenderer? Front;

    /// <summary>Semi-axes of the ellipse, in the sprites' parent space.</summary>
    public Vector2 Radii = new(470, 112);

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float Speed = 30f;

    /// <summary>Where on the ellipse the spark is, in degrees from the right end.</summary>
    public float Angle;

    public Color Color = Color.White;

    protected override void Frame()
    {
        if (Back == null || Front == null)
        {
            return;
        }
        Angle = (Angle + (Speed * GameTime.DeltaTime)) % 360f;
        var rad = Angle * MathF.PI / 180f;
        var sin = MathF.Sin(rad);
        var at = new Vector3(Radii.X * MathF.Cos(rad), Radii.Y * sin, 0f);
        Back.SceneObject.LocalPosition = at;
        Front.SceneObject.LocalPosition = at;
        // Brighter on the near side, like the ring itself.
        var lit = Color with { A = Color.A * (0.55f + (0.45f * Math.Clamp(-sin, 0f, 1f))) };
        var near = sin < 0f;
        Back.Color = near ? Color.Clear : lit;
        Front.Color = near ? lit : Color.Clear;
    }
}
