using System.Numerics;
using StarRing.Engine.Scene;

namespace StarRing.Engine.UI;

/// <summary>
/// What a pointer handler is told. Positions are logical screen pixels (origin bottom-left, y up).
/// </summary>
/// <param name="Position">Where the pointer is now.</param>
/// <param name="Hit">The object under the pointer for a press or a release (null when nothing was hit); for a
/// drag, the object that was pressed.</param>
/// <param name="PressPosition">Where the press that this event belongs to began.</param>
/// <param name="Delta">How far the pointer moved since the previous event of the same press.</param>
public readonly record struct PointerEvent(Vector2 Position, SceneObject? Hit, Vector2 PressPosition, Vector2 Delta);
