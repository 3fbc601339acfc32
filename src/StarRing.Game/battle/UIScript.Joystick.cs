using System.Numerics;
using StarRing.Engine.Platform;
using StarRing.Engine.UI;

namespace StarRing.Battle;

// Touches that no control takes: they bring up and drive the joystick.
public sealed partial class UIScript
{
    /// <summary>A touch away from the edges brings the joystick up under the finger.</summary>
    public void OnPointerDown(PointerEvent e)
    {
        var x = e.Position.X;
        var y = e.Position.Y;
        float w = Screen.Width;
        float h = Screen.Height;
        if (x >= EdgeMargin && w - x >= EdgeMargin && y >= EdgeMargin && h - y >= EdgeMargin)
        {
            IsRocker = true;
            Rocker.SetActive(true);
            Rocker.LocalPosition = new Vector3((x * vector.X / w) - (vector.X / 2f), (y * vector.Y / h) - (vector.Y / 2f), 0f);
            return;
        }
        Log.Info("不行");
    }

    public void OnDrag(PointerEvent e)
    {
        if (IsRocker)
        {
            Rocker.GetComponent<RockerScript>()!.Drag(new Vector3(e.Position, 0f));
        }
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (IsRocker)
        {
            IsRocker = false;
            Rocker.GetComponent<RockerScript>()!.RockerOnPointerUp();
        }
    }
}
