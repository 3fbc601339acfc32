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

    private int _lastFrame = int.MinValue;

    protected override void Frame()
    {
        // A key pressed while the battle was away (at home) belongs to that screen, even when the battle is back
        // by the frame that sees the press.
        var returned = _lastFrame != GameTime.FrameCount - 1;
        _lastFrame = GameTime.FrameCount;
        if (returned || Pause.IsPaused || Pause.HeldOtherwise)
        {
            return;
        }
        for (var i = 0; i < s_keys.Length; i++)
        {
            if ((Input.WasPressed(s_keys[i].Key) || Input.WasPressed(s_keys[i].Pad)) && Buttons[i].SceneObject.ActiveInHierarchy)
            {
                Input.TakePress(s_keys[i].Key);
                Input.TakePress(s_keys[i].Pad);
                Buttons[i].OnPointerClick(default);
            }
        }
    }

    /// <summary>The key and the pad button that press the skill button at <paramref name="index"/>.</summary>
    public static (string Key, string Pad) KeysOf(int index) => s_keys[index];
}
