/*
 * Builds the controls hint under a UI root and follows it through its life: full alpha, fade,
 * removal. Seconds moves the clock in coarse steps of a tenth, so checks of timing leave room
 * around each boundary. Whether the hint has been shown is remembered outside the object, in state
 * that GameStatics.ResetAll clears, and the base class does that before each test.
 */
using System.Numerics;
using StarRing.Effects;
using StarRing.Engine;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Frame;
using StarRing.Game.Tests.Frame;

namespace StarRing.Game.Tests.Effects;

public sealed class ControlsHintTests : FrameTest
{
    private readonly SceneObject _ui;

    public ControlsHintTests()
    {
        _ui = new SceneObject("UI", Canvas);
        _ui.AddComponent<UIRect>().StretchToParent = true;
    }

    private static void Seconds(float seconds)
    {
        // Rounding keeps a float product such as 4.9999995 from losing a frame; 0.5 seconds gives
        // 5 frames.
        for (var i = 0; i < (int)MathF.Round(seconds * 10f); i++)
        {
            GameLoop.RunFrame(0.1f);
        }
    }

    [Fact]
    public void The_hint_shows_for_a_few_seconds_then_fades_and_goes()
    {
        var hint = ControlsHint.Build(_ui);
        var group = hint.GetComponent<CanvasGroup>()!;

        Seconds(hint.ShowSeconds - 0.5f);
        Assert.Equal(1f, group.Alpha);

        // The first half second uses up the rest of the showing time, and the remainder reaches
        // the middle of the fade. The wide range around 0.5 absorbs the steps of a tenth.
        Seconds(0.5f + (hint.FadeSeconds / 2f));
        Assert.InRange(group.Alpha, 0.3f, 0.7f);

        Seconds(hint.FadeSeconds);
        Assert.False(hint.SceneObject.Exists);
    }

    [Fact]
    public void It_draws_above_the_world_and_lets_touches_through_to_what_is_under_it()
    {
        var world = new SceneObject("Role", Canvas).AddComponent<SpriteRenderer>();
        world.Order = 100;
        var under = new SceneObject("TouchArea", _ui);
        under.AddComponent<UIRect>().StretchToParent = true;
        // This image fills the same root and takes touches, so it must be what the hit test finds
        // even at the hint's own centre.
        under.AddComponent<Image>().Order = 140;
        under.SetAsLastSibling();
        var hint = ControlsHint.Build(_ui);
        Seconds(0.1f);

        var graphics = new List<Graphic>();
        hint.SceneObject.GetComponentsInChildren(graphics);
        Assert.NotEmpty(graphics);
        Assert.All(graphics, g => Assert.True(g.Order > world.Order && !g.RaycastTarget));

        var centre = ScreenSpace.WorldToScreen(hint.SceneObject.GetComponent<UIRect>()!.WorldCenter);
        Assert.Same(under, PointerRouter.HitTest(centre));
    }

    [Fact]
    public void Only_the_first_battle_of_a_run_shows_it()
    {
        var first = ControlsHint.Build(_ui);
        Seconds(10f);
        Assert.False(first.SceneObject.Exists);

        // The second hint is built but is gone within one frame, far sooner than its showing time
        // would allow.
        var again = ControlsHint.Build(_ui);
        Seconds(0.1f);
        Assert.False(again.SceneObject.Exists);

        GameStatics.ResetAll();
        var nextRun = ControlsHint.Build(_ui);
        Seconds(0.1f);
        Assert.True(nextRun.SceneObject.Exists);
    }

    [Fact]
    public void Its_clock_runs_only_while_the_battle_is_on_screen()
    {
        var battle = new SceneObject("MainView(Clone)", Canvas);
        battle.SetActive(false);
        var hint = ControlsHint.Build(new SceneObject("UI", battle));

        // The 20 seconds pass while the parent is inactive. Had they counted, the hint would be
        // gone after the one visible second.
        Seconds(20f);
        battle.SetActive(true);
        Seconds(1f);

        Assert.True(hint.SceneObject.Exists);
        Assert.Equal(1f, hint.GetComponent<CanvasGroup>()!.Alpha);
    }
}
