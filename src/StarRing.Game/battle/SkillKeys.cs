using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Engine.UI;

namespace StarRing.Battle;

/// <summary>
/// Keys for the three active-skill buttons: 1 or the pad's X for the ring blast, 2 or Y for the flame, 3 or RB for
/// the freeze (the order the HUD numbers them in). A press is a click on the button, once per press, so charges and
/// the rules of each skill stay the button's own; a hidden button (no charge left) takes no key. While the pause, an
/// offer, the advert or the end holds the battle the keys do nothing, as a click could not reach the buttons then.
/// </summary>
public sealed class SkillKeys : Component
{
    private static readonly (string Key, string Pad)[] s_keys = [("1", "Pad.X"), ("2", "Pad.Y"), ("3", "Pad.RB")];

    public PauseMenu Pause = null!;

    /// <summary>The buttons the keys press, in the order of <see cref="s_keys"/>.</summary>
    public Button[] Buttons = [];

    private readonly bool[] _held = new bool[s_keys.Length];
    private int _lastFrame = int.MinValue;

    protected override void Frame()
    {
        // A battle showing first or coming back from the home view takes keys held meanwhile as held, not as new
        // presses.
        var returned = _lastFrame != GameTime.FrameCount - 1;
        _lastFrame = GameTime.FrameCount;
        for (var i = 0; i < s_keys.Length; i++)
        {
            var down = IsDown(i);
            var pressed = down && !_held[i] && !returned;
            _held[i] = down;
            if (pressed && !Pause.IsPaused && !Pause.HeldOtherwise && Buttons[i].SceneObject.ActiveInHierarchy)
            {
                Buttons[i].OnPointerClick(default);
            }
        }
    }

    private static bool IsDown(int i) => Input.IsKeyDown(s_keys[i].Key) || Input.IsKeyDown(s_keys[i].Pad);
}
