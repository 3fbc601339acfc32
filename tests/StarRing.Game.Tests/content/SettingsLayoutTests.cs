/*
 * Opens each of the two views, gathers its settings sheet, backing, title and Done button as one
 * tuple, and compares their screen bounds. Home and Pause hide the difference in structure: on the
 * home page the fixed parts hang under SetUpPel, while the pause sheet's own object is the
 * backing. The checks that follow are then the same for both views.
 */
using StarRing.Battle;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Lang;
using StarRing.Screens;

namespace StarRing.Game.Tests.Content;

/// <summary>Both settings panels hold every row on their backing, between the title and the button that closes
/// them, none over another: a row added to the panel must find its room in both.</summary>
public sealed class SettingsLayoutTests : HostTest
{
    [Theory]
    [InlineData("settings")]
    [InlineData("pause-settings")]
    public void Every_row_sits_on_the_panel_between_its_title_and_its_button_and_none_overlaps_another(string view)
    {
        using var host = StartHost();
        ScreenTour.Show(host, view, Language.Chinese);
        var (sheet, backing, title, done) = view == "settings"
            ? Home(host.Find<HomePage>()!)
            : Pause(host.Find<PauseMenu>()!);

        // Rows are recognised by name alone, so a new row whose name does not end in "Row" escapes
        // every check below.
        var rows = sheet.SceneObject.Children.Where(c => c.Name.EndsWith("Row", StringComparison.Ordinal)).ToList();
        // Five switches, the two volumes side by side, the speed, the margins' switch and the language.
        Assert.Equal(10, rows.Count);
        var boxes = rows.Select(r => (r.Name, Box: ScreenTour.Bounds(r.GetComponent<UIRect>()!))).ToList();
        var panel = ScreenTour.Bounds(backing);
        // Y grows upward and a box's Y is its lower edge, so the room for rows runs from the Done
        // button's upper edge to the title's lower edge.
        var top = ScreenTour.Bounds(title).Y;
        var bottom = ScreenTour.Bounds(done).Y + ScreenTour.Bounds(done).Height;
        foreach (var (name, box) in boxes)
        {
            Assert.True(box.Y + box.Height <= top + 0.5f && box.Y >= bottom - 0.5f, $"{name} is not between the title and the button");
            Assert.True(box.X >= panel.X - 0.5f && box.X + box.Width <= panel.X + panel.Width + 0.5f, $"{name} runs off the panel");
        }
        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
            {
                // Two boxes are apart if a gap separates them along either axis; the half unit of
                // slack lets rows touch, or overlap by a rounding error.
                var (a, b) = (boxes[i].Box, boxes[j].Box);
                var apart = a.X + a.Width <= b.X + 0.5f || b.X + b.Width <= a.X + 0.5f
                    || a.Y + a.Height <= b.Y + 0.5f || b.Y + b.Height <= a.Y + 0.5f;
                Assert.True(apart, $"{boxes[j].Name} overlaps {boxes[i].Name}");
            }
        }
    }

    private static (SettingsSheet, UIRect, UIRect, UIRect) Home(HomePage home) =>
        (home.Settings, Rect(home.SetUpPel, "Backing"), Rect(home.SetUpPel, "Title"), Rect(home.SetUpPel, "Done"));

    private static (SettingsSheet, UIRect, UIRect, UIRect) Pause(PauseMenu pause) =>
        (pause.Sheet, pause.Sheet.SceneObject.GetComponent<UIRect>()!, Rect(pause.Sheet.SceneObject, "Title"), Rect(pause.Sheet.SceneObject, "Done"));

    private static UIRect Rect(SceneObject parent, string child) => parent.FindChild(child)!.GetComponent<UIRect>()!;
}
