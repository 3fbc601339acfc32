using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Lang;

namespace StarRing.Game.Tests.Content;

/// <summary>
/// Every caption the game shows, in every view and in both languages, laid out as the window draws it: it stays
/// inside its own box and inside the panel or button it is written on (the nearest picture behind it).
/// </summary>
public sealed class CaptionFitTests : HostTest
{
    // Half a logical pixel: rounding, not overflow.
    private const float Tolerance = 0.5f;

    // The logical screen in world space (the canvas is centred on the world origin); a panel parked off it is not shown.
    private static readonly RectF s_screen = new(-Screen.Width / 2f, -Screen.Height / 2f, Screen.Width, Screen.Height);

    // The advert view is reached by asking for an advert before it has loaded, which the game logs.
    [ExpectErrors("^请先加载广告$")]
    [Theory]
    [MemberData(nameof(ScreenTour.InBothLanguages), MemberType = typeof(ScreenTour))]
    public void No_caption_runs_out_of_its_box_or_off_what_it_is_written_on(string view, Language language)
    {
        using var host = StartHost();
        ScreenTour.Show(host, view, language);

        var layout = new TextLayout();
        var misfits = new List<string>();
        var captions = 0;
        foreach (var label in ScreenTour.ShownLabels())
        {
            var box = ScreenTour.Bounds(label.Rect);
            if (!Overlaps(box, s_screen))
            {
                continue;
            }
            captions++;
            var fontSize = ScreenTour.DrawnSize(label);
            layout.Layout(label.ShownSpan, fontSize, box.Width);
            var text = TextBounds(layout, label.Alignment, box);
            var where = $"\"{label.ShownSpan}\" ({label.SceneObject.Path}) at {fontSize:0.#} px, {text.Width:0.#} × {text.Height:0.#}";
            // A box narrower than a character is a point the text is centred on, with no width of its own.
            if (box.Width >= fontSize && (layout.Width > box.Width + Tolerance || layout.Height > box.Height + Tolerance))
            {
                misfits.Add($"{where}, overflows its {box.Width:0.#} × {box.Height:0.#} box");
            }
            if (Backing(label.SceneObject, fontSize) is { } backing && !Inside(text, ScreenTour.Bounds(backing.Rect)))
            {
                misfits.Add($"{where}, runs off {backing.SceneObject.Name} ({backing.Rect.Size.X:0.#} × {backing.Rect.Size.Y:0.#})");
            }
        }

        Assert.True(captions > 0, $"the {view} view showed no caption");
        Assert.True(misfits.Count == 0, string.Join('\n', misfits));
    }

    /// <summary>A caption the English table lacks is shown in Chinese: every one on every screen is in it.</summary>
    [ExpectErrors("^请先加载广告$")]
    [Theory]
    [MemberData(nameof(Views))]
    public void In_English_no_caption_is_left_in_Chinese(string view)
    {
        using var host = StartHost();
        ScreenTour.Show(host, view, Language.English);

        var chinese = ScreenTour.ShownLabels()
            .Where(l => l.Translatable && l.ShownSpan.ContainsAnyInRange(TextLayout.WideFrom, char.MaxValue))
            .Select(l => $"\"{l.ShownSpan}\" ({l.SceneObject.Path})");
        Assert.Empty(chinese);
    }

    public static TheoryData<string> Views => [.. ScreenTour.Views];

    /// <summary>The nearest shown picture above the caption in the hierarchy: the button or panel it sits on. A
    /// picture lower than the caption's line (a health bar with its tag beside it) is not something written on.</summary>
    private static Image? Backing(SceneObject caption, float lineHeight)
    {
        for (var o = caption.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<Image>() is { IsActiveAndEnabled: true } image && ScreenTour.Bounds(image.Rect).Height >= lineHeight)
            {
                return image;
            }
        }
        return null;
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
