namespace StarRing.Engine.Render;

/// <summary>An axis-aligned rectangle: position of one corner, width and height.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height);
