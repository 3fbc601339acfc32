using System.Numerics;
using StarRing.Engine.Platform;

namespace StarRing.Engine.Render;

/// <summary>
/// The one place that knows how world space sits on the logical screen: the main canvas spans the screen one unit
/// per pixel and is centred on the world origin, so a logical screen point is the world point plus half the screen.
/// Drawing looks straight down the z axis, so z never moves anything on screen.
/// </summary>
public static class ScreenSpace
{
    public static readonly Vector2 HalfScreen = new(Screen.Width / 2f, Screen.Height / 2f);

    public static Vector2 WorldToScreen(Vector3 world) => new(world.X + HalfScreen.X, world.Y + HalfScreen.Y);

    public static Vector2 WorldToScreen(Vector2 world) => world + HalfScreen;

    public static Vector2 ScreenToWorld(Vector2 screen) => screen - HalfScreen;

    /// <summary>The part of a world matrix that acts on the z = 0 plane as seen on screen: what a flat sprite or
    /// rectangle undergoes, tilts and mirrors from 3D rotations included.</summary>
    internal static Matrix3x2 Flatten(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>A point of an object's z = 0 plane, in logical screen pixels.</summary>
    internal static Vector2 LocalToScreen(in Matrix3x2 flat, float x, float y) =>
        new((x * flat.M11) + (y * flat.M21) + flat.M31 + HalfScreen.X, (x * flat.M12) + (y * flat.M22) + flat.M32 + HalfScreen.Y);
}
