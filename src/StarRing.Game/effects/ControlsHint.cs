using System.Numerics;
using StarRing.Content;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Engine.UI;
using StarRing.Frame;

namespace StarRing.Effects;

/// <summary>
/// The few words that open the first battle of a run: how to steer and how to leave. It stays for
/// <see cref="ShowSeconds"/>, fades over <see cref="FadeSeconds"/> and removes itself; a battle view built again
/// later in the same run shows none. Its clock counts only while the battle is on screen, so a view made hidden
/// keeps the hint for when it first opens.
/// </summary>
public sealed class ControlsHint : Component
{
    public const string KeysLine = "W A S D / 方向键  移动";
    public const string PointerLine = "按住鼠标拖动  摇杆移动    Esc  暂停";

    /// <summary>Above the world, the player (100) included; under the joystick (200).</summary>
    public const int Order = 150;

    private static bool s_shownThisRun;

    public float ShowSeconds = 4f;

    public float FadeSeconds = 1f;

    public CanvasGroup? group;

    private float _elapsed;

    internal static void Reset() => s_shownThisRun = false;

    /// <summary>Adds the hint under the battle's screen-fixed layer, in the upper part of the screen where it covers
    /// neither the player at the centre nor the joystick below.</summary>
    public static ControlsHint Build(SceneObject uiLayer)
    {
        var panel = UiKit.Panel(uiLayer, "ControlsHint", new Vector2(920f, 210f), new Vector2(0f, 500f));
        var root = panel.SceneObject;
        var group = root.AddComponent<CanvasGroup>();
        // The hint must never eat the first touch of a battle.
        group.BlocksRaycasts = false;
        panel.RaycastTarget = false;
        panel.Order = Order;
        var rim = root.FindChild("Rim")?.GetComponent<Image>();
        if (rim != null)
        {
            rim.Order = Order;
        }

        Line(root, "Keys", KeysLine, new Vector2(0f, 40f), UiKit.Text);
        Line(root, "Pointer", PointerLine, new Vector2(0f, -42f), UiKit.TextDim);

        var hint = root.AddComponent<ControlsHint>();
        hint.group = group;
        return hint;
    }

    protected override void FirstTick()
    {
        if (s_shownThisRun)
        {
            SceneObject.Destroy();
            return;
        }
        s_shownThisRun = true;
        group ??= GetComponent<CanvasGroup>();
    }

    protected override void Frame()
    {
        _elapsed += GameTime.DeltaTime;
        var fade = _elapsed - ShowSeconds;
        if (fade <= 0f)
        {
            return;
        }
        var alpha = FadeSeconds > 0f ? 1f - (fade / FadeSeconds) : 0f;
        if (alpha <= 0f)
        {
            SceneObject.Destroy();
            alpha = 0f;
        }
        if (group != null)
        {
            group.Alpha = alpha;
        }
    }

    private static void Line(SceneObject parent, string name, string text, Vector2 at, Color color)
    {
        var label = UiKit.Label(parent, name, text, UiKit.BodySize, new Vector2(880f, 70f), at, color);
        label.Order = Order + 1;
    }
}
