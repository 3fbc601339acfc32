/*
 * Drives the battle's joystick with touches, keys and a gamepad stick, and checks the steering
 * vector it gives, SmallRectVector, which reaches a length of 100 at full push. OpenBattle enters
 * a battle from the home page and hands the test its RockerScript. A touch steers in stages: the
 * press shows the joystick, the first drag sets an anchor, and later drags steer by their offset
 * from that anchor. Keys and stick take effect when the host steps; a touch outranks keys, and
 * keys outrank the stick.
 */
using System.Numerics;
using StarRing.Battle;
using StarRing.Engine.Render;
using StarRing.Engine.UI;
using StarRing.Screens;
using StarRing.Testing;

namespace StarRing.Game.Tests.Battle;

public sealed class RockerTests : HostTest
{
    /// <summary>
    /// Needs a started host that is showing the home page, because the path looked up belongs to
    /// the battle view which the start button opens.
    /// </summary>
    private static RockerScript OpenBattle(GameHost host)
    {
        host.Click(host.Find<HomePage>()!.StartGameBtn);
        host.Step();
        return host.Find("MainCanvas/MainView(Clone)/UI/Rocker")!.GetComponent<RockerScript>()!;
    }

    /// <summary>
    /// The screen is 1080 by 1920, so 981 and 1821 lie 99 px from the far edges just as 99 does
    /// from the near ones. The other coordinate stays central, so one edge alone decides each case.
    /// </summary>
    [Theory]
    [InlineData(99f, 960f)]
    [InlineData(981f, 960f)]
    [InlineData(540f, 99f)]
    [InlineData(540f, 1821f)]
    public void A_touch_within_99_px_of_an_edge_only_logs_and_its_drag_and_release_are_ignored(float x, float y)
    {
        using var host = StartHost();
        var rocker = OpenBattle(host);
        // Messages logged while the battle opened are skipped, so the match below has to come from
        // this touch.
        var before = host.Log.Count;

        host.PointerDown(x, y);
        host.Drag(x + 10f, y);
        // An accepted touch would have anchored on the drag before and would give (50, 0) here;
        // after a single drag the vector is zero either way and would prove nothing.
        host.Drag(x + 60f, y);

        Assert.Contains("不行", host.Log.Skip(before));
        Assert.False(rocker.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, rocker.SmallRectVector);
        host.PointerUp(x + 60f, y);
        Assert.Equal(Vector3.Zero, rocker.locat);
    }

    [Fact]
    public void A_touch_exactly_100_px_from_an_edge_brings_the_joystick_up_under_it()
    {
        using var host = StartHost();
        var rocker = OpenBattle(host);

        host.PointerDown(100f, 100f);

        Assert.True(rocker.SceneObject.ActiveSelf);
        // The screen-fixed layer is centred on the screen: pixel (100, 100) is (−440, −860) there.
        Assert.Equal(new Vector3(-440f, -860f, 0f), rocker.SceneObject.LocalPosition);
        Assert.True(rocker.SceneObject.GetComponentInParent<UIScript>()!.IsRocker);
    }

    [Fact]
    public void The_first_drag_only_anchors_then_the_knob_follows_clamped_to_100_and_release_recentres()
    {
        using var host = StartHost();
        var rocker = OpenBattle(host);
        host.PointerDown(500f, 900f);

        host.Drag(520f, 880f);
        Assert.Equal(Vector2.Zero, rocker.SmallRectVector);

        // The anchor is the first drag's point (520, 880), not the press at (500, 900): 820 − 520
        // = 300, cut to 100.
        host.Drag(820f, 880f);
        Assert.Equal(new Vector2(100f, 0f), rocker.SmallRectVector);
        Assert.Equal(new Vector3(100f, 0f, 0f), rocker.dis);

        // 550 − 520 = 30 and 920 − 880 = 40, so the anchor stayed put while the knob was clamped.
        host.Drag(550f, 920f);
        Assert.Equal(new Vector2(30f, 40f), rocker.SmallRectVector);

        host.PointerUp(550f, 920f);
        Assert.Equal(Vector2.Zero, rocker.SmallRectVector);
        Assert.Equal(Vector3.Zero, rocker.locat);
        Assert.False(rocker.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Lifting_the_finger_on_the_knob_releases_the_joystick_and_leaves_the_hud_flag_alone()
    {
        using var host = StartHost();
        var rocker = OpenBattle(host);
        // Keys bring the joystick up with no touch, so a press can land on its knob.
        host.Key("W", true);
        host.Step();
        // The held key has pushed the knob off centre, so its world position is turned into the
        // screen pixels that PointerDown takes.
        var knob = ScreenSpace.WorldToScreen(rocker.smallRect.WorldCenter);

        host.PointerDown(knob.X, knob.Y);
        host.PointerUp(knob.X, knob.Y);

        // W is still down, so the checks read the state straight after the release, before another
        // step handles the key again.
        Assert.False(rocker.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, rocker.smallRect.SceneObject.LocalPosition);
        Assert.False(rocker.SceneObject.GetComponentInParent<UIScript>()!.IsRocker);
    }

    [Fact]
    public void The_visibility_setting_hides_both_images_and_showing_again_gives_the_base_134_of_255()
    {
        // Written before the host starts, so that the battle opens with the setting; "1" hides the
        // joystick.
        File.WriteAllText(Path.Combine(DataDir, "Config.txt"), """{"Hurt":"0","Music":"0","Rocker":"1"}""");
        using var host = StartHost();
        var rocker = OpenBattle(host);
        var baseImage = rocker.bigRect.GetComponent<Image>()!;
        var knobImage = rocker.smallRect.GetComponent<Image>()!;
        Assert.Equal(0f, baseImage.Color.A);
        Assert.Equal(0f, knobImage.Color.A);

        // Hidden, it still steers.
        host.PointerDown(540f, 960f);
        host.Drag(540f, 960f);
        host.Drag(540f, 1010f);
        Assert.Equal(new Vector2(0f, 50f), rocker.SmallRectVector);

        // The argument says whether to hide, so false shows: the base rises from 0 to 134/255,
        // about 0.53, and the knob to 1.
        rocker.IsRocker(false);
        Assert.Equal(134f / 255f, baseImage.Color.A);
        Assert.Equal(1f, knobImage.Color.A);
        Assert.Equal((1f, 1f, 1f), (baseImage.Color.R, baseImage.Color.G, baseImage.Color.B));

        // A base that is already showing keeps its alpha.
        baseImage.Color = baseImage.Color.WithAlpha(0.3f);
        rocker.IsRocker(false);
        Assert.Equal(0.3f, baseImage.Color.A);
    }

    /// <summary>
    /// Two perpendicular keys give 100/√2 ≈ 70.71 on each axis, which keeps the length at 100
    /// instead of 141. Opposite keys cancel, and that zero must stay zero instead of being
    /// stretched to full length.
    /// </summary>
    [Theory]
    [InlineData(new[] { "W" }, 0f, 100f)]
    [InlineData(new[] { "Left" }, -100f, 0f)]
    [InlineData(new[] { "W", "D" }, 70.71068f, 70.71068f)]
    [InlineData(new[] { "S", "Left" }, -70.71068f, -70.71068f)]
    [InlineData(new[] { "A", "D" }, 0f, 0f)]
    public void Held_keys_steer_with_a_full_length_vector(string[] keys, float x, float y)
    {
        using var host = StartHost();
        var rocker = OpenBattle(host);

        foreach (var key in keys)
        {
            host.Key(key, true);
        }
        host.Step();

        var v = rocker.SmallRectVector;
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
        // Shown on the knob too, and gone when the keys are let go.
        Assert.Equal(v, new Vector2(rocker.smallRect.SceneObject.LocalPosition.X, rocker.smallRect.SceneObject.LocalPosition.Y));
        foreach (var key in keys)
        {
            host.Key(key, false);
        }
        host.Step();
        Assert.Equal(Vector2.Zero, rocker.SmallRectVector);
        Assert.False(rocker.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The vector is the deflection times 100, capped at length 100: 0.5 gives 50 and −2 gives
    /// −100. A push of (0.1, 0.1), about 0.14 long, counts as rest, and W replaces a full left push
    /// instead of adding to it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, new string[0], 50f, 0f)]
    [InlineData(0f, -2f, new string[0], 0f, -100f)]
    [InlineData(0.1f, 0.1f, new string[0], 0f, 0f)]
    [InlineData(-1f, 0f, new[] { "W" }, 0f, 100f)]
    public void A_gamepad_stick_steers_by_its_deflection_unless_keys_are_held(float sx, float sy, string[] keys, float x, float y)
    {
        using var host = StartHost();
        var rocker = OpenBattle(host);

        Engine.Platform.Input.SetStick(new Vector2(sx, sy));
        foreach (var key in keys)
        {
            host.Key(key, true);
        }
        host.Step();

        Assert.Equal(x, rocker.SmallRectVector.X, 3);
        Assert.Equal(y, rocker.SmallRectVector.Y, 3);
    }

    [Fact]
    public void A_touch_takes_over_from_the_keys()
    {
        using var host = StartHost();
        var rocker = OpenBattle(host);
        host.Key("W", true);
        host.Step();

        host.PointerDown(540f, 960f);
        host.Step();
        // W is still held, yet a touch that has not been dragged already silences it.
        Assert.Equal(Vector2.Zero, rocker.SmallRectVector);
        host.Drag(540f, 960f);
        host.Drag(570f, 960f);
        Assert.Equal(new Vector2(30f, 0f), rocker.SmallRectVector);

        host.PointerUp(570f, 960f);
        // The release hands steering back to W at once, with no step in between.
        Assert.Equal(new Vector2(0f, 100f), rocker.SmallRectVector);
    }
}
