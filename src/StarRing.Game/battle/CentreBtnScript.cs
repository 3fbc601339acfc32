using StarRing.Engine.Scene;
using StarRing.Engine.UI;

namespace StarRing.Battle;

/// <summary>The joystick's knob. A touch that starts on the knob ends with the joystick released, whichever
/// joystick sits above it.</summary>
public sealed class CentreBtnScript : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Taken so the press stays with the knob; pressing it does nothing by itself.</summary>
    public void OnPointerDown(PointerEvent e)
    {
    }

    public void OnPointerUp(PointerEvent e) => SceneObject.SendMessageUpwards("RockerOnPointerUp");
}
