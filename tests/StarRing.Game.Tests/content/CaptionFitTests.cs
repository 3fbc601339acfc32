using System.Numerics;
using StarRing.Battle;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Game.Tests.Battle;
using StarRing.Screens;
using StarRing.Sdk.Ads;
using StarRing.Testing;
using EngineScene = StarRing.Engine.Scene.Scene;

namespace StarRing.Game.Tests.Content;

/// <summary>
/// Every caption the game shows, in every view, laid out as the window draws it: it stays inside its own box and
/// inside the panel or button it is written on (the nearest picture behind it).
/// </summary>
public sealed class CaptionFitTests : HostTest
{
    // Half a logical pixel: rounding, not overflow.
    private const float Tolerance = 0.5f;

    // The logical screen in world space (the canvas is centred on the world origin); a panel parked off it is not shown.
    private static readonly RectF s_screen = new(-Screen.Width / 2f, -Screen.Height / 2f, Screen.Width, Screen.Height);

    public static TheoryData<string> Views => ["home", "property", "achievements", "battle", "level-up", "end", "results", "advert"];

    // The advert view is reached by asking for an advert before it has loaded, which the game logs.
    [ExpectErrors("^请先加载广告$")]
    [Theory]
    [MemberData(nameof(Views))]
    public void No_caption_runs_out_of_its_box_or_off_what_it_is_written_on(string view)
    {
        using var host = StartHost();
        Show(host, view);

        var layout = new TextLayout();
        var misfits = new List<string>();
        var captions = 0;
        foreach (var label in ShownLabels())
        {
            var box = Bounds(label.Rect);
            if (!Overlaps(box, s_screen))
            {
                continue;
            }
            captions++;
            var m = label.SceneObject.WorldMatrix;
            var fontSize = label.FontSize * MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22));
            layout.Layout(label.TextSpan, fontSize, box.Width);
            var text = TextBounds(layout, label.Alignment, box);
            var where = $"\"{label.Text}\" ({label.SceneObject.Path}) at {fontSize:0.#} px, {text.Width:0.#} × {text.Height:0.#}";
            // A box narrower than a character is a point the text is centred on, with no width of its own.
            if (box.Width >= fontSize && (layout.Width > box.Width + Tolerance || layout.Height > box.Height + Tolerance))
            {
                misfits.Add($"{where}, overflows its {box.Width:0.#} × {box.Height:0.#} box");
            }
            if (Backing(label.SceneObject) is { } backing && !Inside(text, Bounds(backing.Rect)))
            {
                misfits.Add($"{where}, runs off {backing.SceneObject.Name} ({backing.Rect.Size.X:0.#} × {backing.Rect.Size.Y:0.#})");
            }
        }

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
                b.Hud.BloodLoss(b.HpBar.Value);
                break;
            case "results":
                var fought = BattleFixture.Open(host);
                host.RunSeconds(20f);
                fought.Hud.BloodLoss(fought.HpBar.Value);
                host.RunSeconds(UIScript.DeathSeconds + UIScript.EndRiseSeconds + 0.2f);
                host.Click(fought.Hud.End.GetComponent<ResultsPage>()!.OpenButton!);
                break;
            case "advert":
                var battle = BattleFixture.Open(host);
                battle.Hud.AddRold(520);
                host.Click(battle.Hud.AllMoveUpBtn);
                host.RunSeconds(AdSdk.LoadSeconds + 0.5f);
                Assert.True(host.Find<AdOverlay>()!.SceneObject.ActiveInHierarchy);
                break;
        }
        host.Step(2);
    }

    private static IEnumerable<Label> ShownLabels()
    {
        var labels = new List<Label>();
        foreach (var root in EngineScene.Current.Roots)
        {
            root.GetComponentsInChildren(labels);
        }
        return labels.Where(l => l.IsActiveAndEnabled && !l.TextSpan.IsEmpty && l.Color.A > 0f);
    }

    /// <summary>The nearest shown picture above the caption in the hierarchy: the button or panel it sits on.</summary>
    private static Image? Backing(SceneObject caption)
    {
        for (var o = caption.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<Image>() is { IsActiveAndEnabled: true } image)
            {
                return image;
            }
        }
        return null;
    }

    private static RectF Bounds(UIRect rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static RectF TextBounds(TextLayout layout, TextAlign align, RectF box)
    {
        var top = layout.LineOrigin(0, align, box.X, box.Y, box.X + box.Width, box.Y + box.Height).Y;
        float left = float.MaxValue, right = float.MinValue;
        for (var line = 0; line < layout.LineCount; line++)
        {
            var origin = layout.LineOrigin(line, align, box.X, box.Y, box.X + box.Width, box.Y + box.Height);
            left = MathF.Min(left, origin.X);
            right = MathF.Max(right, origin.X + layout.LineWidth(line));
        }
        return new RectF(left, top - layout.Height, right - left, layout.Height);
    }

    private static bool Overlaps(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - Tolerance && inner.Y >= outer.Y - Tolerance &&
        inner.X + inner.Width <= outer.X + outer.Width + Tolerance && inner.Y + inner.Height <= outer.Y + outer.Height + Tolerance;
}
