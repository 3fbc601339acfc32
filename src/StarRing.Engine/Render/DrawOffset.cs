using System.Numerics;
using StarRing.Engine.Scene;

namespace StarRing.Engine.Render;

/// <summary>
/// Shifts everything its object and the objects below it draw by <see cref="Offset"/> logical pixels. Drawing
/// only: transforms, bodies and pointer hit-tests stay where they are, so a screen shake or a sprite's recoil can
/// never change what the game does.
/// </summary>
public sealed class DrawOffset : Component
{
    public Vector2 Offset { get; set; }
}
