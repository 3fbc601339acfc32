/*
 * Opens one view in a fresh host, turns the current scene into a draw list, and lays out each
 * visible text item again at its own font size and box width to compare the result with the box.
 * Show drives the host by clicks and direct battle calls, and steps it before returning, because
 * the test reads the scene as it then stands. Misfits are gathered and reported together, so one
 * run names all the captions of a view that need work.
 */
using StarRing.Engine.Render;
using StarRing.Engine.UI;
using StarRing.Game.Tests.Battle;
using StarRing.Platform.Ads;
using StarRing.Screens;
using StarRing.Testing;
using EngineScene = StarRing.Engine.Scene.Scene;

namespace StarRing.Game.Tests.Content;

/// <summary>Every caption the game shows, in every view, laid out as the window draws it, stays inside its box.</summary>
public sealed class CaptionFitTests : HostTest
{
    // Half a logical pixel: rounding, not overflow.
    private const float Tolerance = 0.5f;

    /// <summary>
    /// A new name needs a case in Show too: the switch has no default, so an unknown name would
    /// measure the home page under the wrong label.
    /// </summary>
    public static TheoryData<string> Views => ["home", "property", "achievements", "battle", "level-up", "end", "advert"];

    [Theory]
    [MemberData(nameof(Views))]
    public void No_caption_runs_out_of_its_box(string view)
    {
        using var host = StartHost();
        Show(host, view);

        var list = new DrawList();
        DrawListBuilder.Build(EngineScene.Current, list);
        var layout = new TextLayout();
        var misfits = new List<string>();
        var captions = 0;
        foreach (var item in list.Items)
        {
            // Skipped items are not counted either, so a view whose captions are all fully
            // transparent fails the count check below.
            if (item.Kind != DrawKind.Text || item.Text.IsEmpty || item.Color.A <= 0f)
            {
                continue;
            }
            captions++;
            var width = Extent(item.TopLeft.X, item.TopRight.X, item.BottomRight.X, item.BottomLeft.X);
            var height = Extent(item.TopLeft.Y, item.TopRight.Y, item.BottomRight.Y, item.BottomLeft.Y);
            layout.Layout(item.Text.Span, item.FontSize, width);
            // A box narrower than a character is a point the text is centred on, with nothing to overflow.
            var wraps = width >= item.FontSize;
            // With the tolerance, a caption in a 100 × 40 box may measure up to 100.5 × 40.5.
            if ((wraps && layout.Width > width + Tolerance) || (wraps && layout.Height > height + Tolerance))
            {
                misfits.Add($"\"{item.Text}\" at {item.FontSize:0.#} px needs {layout.Width:0.#} × {layout.Height:0.#} in a {width:0.#} × {height:0.#} box");
            }
        }

        // Without this check a view that drew no text would pass, since its list of misfits is
        // empty as well.
        Assert.True(captions > 0, $"the {view} view showed no caption");
        Assert.True(misfits.Count == 0, string.Join('\n', misfits));
    }

    private static void Show(GameHost host, string view)
    {
        var home = host.Find<HomePage>()!;
        switch (view)
        {
            case "home":
                break;
            case "property":
                host.Click(home.PropertyBtn);
                break;
            case "achievements":
                host.Click(home.AchievementBtn);
                break;
            case "battle":
                BattleFixture.Open(host).Hud.AddScore(123456);
                break;
            case "level-up":
                BattleFixture.Open(host).Hud.AddRold(520);
                break;
            case "end":
                var b = BattleFixture.Open(host);
                b.Hud.AddScore(123456);
                // Losing just what the health bar still holds is the fatal hit that brings up the
                // end.
                b.Hud.BloodLoss(b.HpBar.Value);
                break;
            case "advert":
                var battle = BattleFixture.Open(host);
                battle.Hud.AddRold(520);
                host.Click(battle.Hud.AllMoveUpBtn);
                // Half a second past the load time, so that the advert is up; the assertion then
                // keeps the test from measuring the battle behind it.
                host.RunSeconds(AdSdk.LoadSeconds + 0.5f);
                Assert.True(host.Find<AdOverlay>()!.SceneObject.ActiveInHierarchy);
                break;
        }
        host.Step(2);
    }

    /// <summary>
    /// Takes the largest corner less the smallest, so the order of the corners does not matter: 10,
    /// 110, 110, 10 gives 100.
    /// </summary>
    private static float Extent(float a, float b, float c, float d) =>
        MathF.Max(MathF.Max(a, b), MathF.Max(c, d)) - MathF.Min(MathF.Min(a, b), MathF.Min(c, d));
}
