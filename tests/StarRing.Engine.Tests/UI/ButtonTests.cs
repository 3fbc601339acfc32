/*
 * Checks buttons from pointer input to listener calls and drawn colour. Clicks and presses go
 * through the helpers of UiFixture, and the look is read from a freshly built draw list, since the
 * tint never reaches the image's own colour. The remaining tests cover listeners that change the
 * list or throw during a click.
 */
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using static StarRing.Engine.Tests.UI.UiFixture;

namespace StarRing.Engine.Tests.UI;

public sealed class ButtonTests : EngineTest
{
    private static Button MakeButton(string name = "Start")
    {
        var image = Box(name, w: 300, h: 120);
        image.Color = new Color(0.2f, 0.4f, 1f);
        return image.SceneObject.AddComponent<Button>();
    }

    /// <summary>
    /// Takes the first item of the list, so it gives the button's colour only while nothing else is
    /// drawn before it.
    /// </summary>
    private static Color DrawnColor()
    {
        var list = new DrawList();
        DrawListBuilder.Build(StarRing.Engine.Scene.Scene.Current, list);
        return list.Items[0].Color;
    }

    [Fact]
    public void A_click_at_the_centre_calls_every_listener_once_and_a_caption_does_not_get_in_the_way()
    {
        var button = MakeButton();
        var caption = new SceneObject("Text", button.SceneObject).AddComponent<Label>();
        caption.Text = "开始 Start";
        // The caption covers the whole button, so the click at the centre lands on both.
        caption.Rect.Size = new(300, 120);
        var calls = new List<string>();
        button.AddListener(() => calls.Add("first"));
        button.AddListener(() => calls.Add("second"));

        Click(ScreenSpace.WorldToScreen(button.GetComponent<UIRect>()!.WorldCenter));

        Assert.Equal(["first", "second"], calls);
    }

    [Fact]
    public void A_button_that_is_not_interactable_swallows_clicks_and_looks_greyed()
    {
        var button = MakeButton();
        var clicks = 0;
        button.AddListener(() => clicks++);
        button.Interactable = false;

        Click(At(0, 0));

        Assert.Equal(0, clicks);
        // The image is built with a red of 0.2, so a lower value shows that the drawn colour was
        // dimmed.
        Assert.True(DrawnColor().R < 0.2f);
    }

    [Fact]
    public void Held_down_the_image_is_darker_and_it_recovers_on_release_or_when_hidden()
    {
        var button = MakeButton();
        var normal = DrawnColor();

        Down(At(0, 0));
        var held = DrawnColor();
        Up(At(500, 500));
        var released = DrawnColor();
        Down(At(0, 0));
        // Hiding the button while it is held must end the press by itself: no release follows, yet
        // the colour has to be normal when it is shown again.
        button.SceneObject.SetActive(false);
        button.SceneObject.SetActive(true);

        Assert.True(held.B < normal.B && held.R < normal.R);
        Assert.Equal(normal, released);
        Assert.Equal(normal, DrawnColor());
        Assert.Equal(new Color(0.2f, 0.4f, 1f), button.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void Listeners_changed_during_a_click_take_effect_from_the_next_click()
    {
        var button = MakeButton();
        var calls = new List<string>();
        // The first click still runs the listeners it started with, so "old" is called even though
        // it has just been removed. "new" is first heard on the second click.
        button.AddListener(() =>
        {
            calls.Add("rebind");
            button.RemoveAllListeners();
            button.AddListener(() => calls.Add("new"));
        });
        button.AddListener(() => calls.Add("old"));

        Click(At(0, 0));
        Click(At(0, 0));

        Assert.Equal(["rebind", "old", "new"], calls);
    }

    [Fact, ExpectErrors("Button.click listener failed")]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        var button = MakeButton();
        var calls = 0;
        button.AddListener(() => throw new InvalidOperationException("boom"));
        button.AddListener(() => calls++);

        Click(At(0, 0));

        Assert.Equal(1, calls);
        // The log entry must carry both the object's name and the exception's message, so that the
        // failing button can be traced.
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Start") && e.Message.Contains("boom"));
    }
}
