using System.Numerics;
using StarRing.Content;
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Engine.UI;
using StarRing.Frame.Views;

namespace StarRing.Screens;

/// <summary>
/// The help page, reached from the home view: what a player needs to know, in pages behind tabs (the controls of
/// each device, level-ups and chests, the skills, energy and the four stats; see <see cref="HelpText"/>). Every
/// opening writes the texts again and lays each page out by the measured height of its lines, so the figures are
/// the game's of the moment and a longer translation pushes the blocks down rather than over each other. The back
/// button returns to the home view; Escape or the pad's B press it, as on every screen.
/// </summary>
public sealed class HelpPage : BaseUI
{
    /// <summary>Space between a heading and its lines, and between two blocks, in canvas units.</summary>
    public const float HeadingGap = 12f;
    public const float BlockGap = 44f;

    /// <summary>The tab buttons, one per page, in the order of <see cref="HelpText.Pages"/>.</summary>
    public List<Button> Tabs = [];

    /// <summary>The pages: each one's blocks as heading and lines, and its own object, of which one shows.</summary>
    public List<SceneObject> PageObjects = [];
    public List<List<(Label Heading, Label Body)>> Blocks = [];

    public Button Back = null!;

    /// <summary>The rectangle the pages are laid out in, from its top down.</summary>
    public UIRect Area = null!;

    /// <summary>The page showing.</summary>
    public int Current { get; private set; }

    private readonly TextLayout _layout = new();

    public override void OnInit()
    {
        Back.AddListener(BackClick);
        for (var i = 0; i < Tabs.Count; i++)
        {
            var page = i;
            Tabs[i].AddListener(() => ShowPage(page));
        }
    }

    public override void OnOpen(object[] data)
    {
        var pages = HelpText.Pages();
        for (var i = 0; i < pages.Count && i < Blocks.Count; i++)
        {
            UiKit.CaptionOf(Tabs[i])!.Text = pages[i].Tab;
            for (var k = 0; k < pages[i].Blocks.Count && k < Blocks[i].Count; k++)
            {
                Blocks[i][k].Heading.Text = pages[i].Blocks[k].Heading;
                Blocks[i][k].Body.Text = pages[i].Blocks[k].Body;
            }
        }
        ShowPage(Current);
    }

    public override void OnClose()
    {
    }

    /// <summary>Shows page <paramref name="page"/>, lays it out and marks its tab.</summary>
    public void ShowPage(int page)
    {
        Current = page;
        for (var i = 0; i < PageObjects.Count; i++)
        {
            PageObjects[i].SetActive(i == page);
            UiKit.SetPrimary(Tabs[i], i == page);
        }
        Layout(Blocks[page]);
    }

    public void BackClick()
    {
        UIManager.instance.CloseView("HelpPage");
        UIManager.instance.OpenView("HomePage", []);
    }

    /// <summary>Stacks the blocks from the top of the area: each heading, then its lines as tall as they wrap.</summary>
    private void Layout(List<(Label Heading, Label Body)> blocks)
    {
        var top = Area.Size.Y / 2f;
        foreach (var (heading, body) in blocks)
        {
            top = Place(heading, top) - HeadingGap;
            top = Place(body, top) - BlockGap;
        }
    }

    /// <summary>Sizes a label to the height of its text as shown (in the player's language) at its width and puts
    /// its top at <paramref name="top"/>; returns its bottom.</summary>
    private float Place(Label label, float top)
    {
        var rect = label.Rect;
        _layout.Layout(label.ShownSpan, label.FontSize, rect.Size.X);
        var height = MathF.Max(_layout.Height, label.FontSize) + 4f;
        rect.Size = new Vector2(rect.Size.X, height);
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, top - (height / 2f));
        return top - height;
    }
}
