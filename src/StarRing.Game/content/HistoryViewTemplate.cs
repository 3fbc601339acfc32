using System.Numerics;
using StarRing.Art;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Screens;

namespace StarRing.Content;

/// <summary>
/// The run history, "HistoryView": the night sky, the title, a row of column heads (date, time survived, level and
/// score sort; the seed does not), <see cref="HistoryView.RowsShown"/> rows, the page buttons and the way home. A
/// row is a button the width of the list, its figures in the heads' columns and a play button at its end; the
/// results page waits hidden in the list's place.
/// </summary>
public static class HistoryViewTemplate
{
    public const float RowHeight = 136f;
    public const float RowStep = 146f;
    public const float FirstRowY = 540f;

    private const float Width = 960f;

    // The columns' centres and widths, left to right: date, time, level, score, seed, and the play button.
    private static readonly (float X, float Width)[] s_columns = [(-350f, 250f), (-160f, 130f), (-45f, 100f), (85f, 160f), (260f, 190f), (415f, 120f)];

    public static void Build(SceneObject root)
    {
        UiKit.NightSkyView(root);
        var view = root.AddComponent<HistoryView>();
        var list = UiKit.Node(root, "List", new Vector2(1080f, 1920f), Vector2.Zero).SceneObject;
        view.List = list;
        UiKit.Title(list, "Title", "战绩记录", new Vector2(0f, 820f));

        string[] heads = ["日期", "时间", "等级", "得分"];
        view.Heads = new Button[heads.Length];
        for (var i = 0; i < heads.Length; i++)
        {
            var (x, w) = s_columns[i];
            view.Heads[i] = UiKit.SecondaryButton(list, "Head" + i, heads[i], new Vector2(w - 8f, 100f), new Vector2(x, 680f));
            UiKit.CaptionOf(view.Heads[i])!.FontSize = UiKit.SmallSize;
        }
        UiKit.Label(list, "SeedHead", "种子", UiKit.SmallSize, new Vector2(s_columns[4].Width, 100f), new Vector2(s_columns[4].X, 680f), UiKit.TextDim);

        view.Rows = new HistoryRow[HistoryView.RowsShown];
        for (var i = 0; i < view.Rows.Length; i++)
        {
            view.Rows[i] = BuildRow(list, i);
        }

        view.Empty = UiKit.Label(list, "Empty", "还没有战绩：打完一局就会记在这里", UiKit.BodySize, new Vector2(900f, 80f), new Vector2(0f, 300f), UiKit.TextDim);
        view.Note = UiKit.Label(list, "Note", "", UiKit.SmallSize, new Vector2(960f, 60f), new Vector2(0f, -600f), UiKit.Warning);
        view.PageText = UiKit.Label(list, "Page", "", UiKit.SmallSize, new Vector2(400f, 60f), new Vector2(0f, -680f), UiKit.TextDim);
        var pageButton = new Vector2(250f, UiKit.ButtonHeight);
        view.UpBtn = UiKit.SecondaryButton(list, "UpBtn", "上一页", pageButton, new Vector2(-345f, -800f));
        view.ReturnBtn = UiKit.SecondaryButton(list, "ReturnBtn", "返回", new Vector2(360f, UiKit.ButtonHeight), new Vector2(0f, -800f), HudArt.Home);
        view.DownBtn = UiKit.SecondaryButton(list, "DownBtn", "下一页", pageButton, new Vector2(345f, -800f));

        view.Results = ResultsPanel.Build(root, list);
        FocusKit.Screen(list, view.ReturnBtn, view.Rows[0].Open, view.ReturnBtn);
    }

    private static HistoryRow BuildRow(SceneObject list, int index)
    {
        var open = UiKit.SecondaryButton(list, "Row" + index, "", new Vector2(Width, RowHeight), new Vector2(0f, FirstRowY - (index * RowStep)));
        var o = open.SceneObject;
        var row = o.AddComponent<HistoryRow>();
        row.Open = open;
        row.Date = Cell(o, "Date", 0, 24f, UiKit.SmallSize);
        row.Mark = Cell(o, "Mark", 0, -32f, UiKit.SmallSize);
        row.Time = Cell(o, "Time", 1, 0f, UiKit.SmallSize);
        row.Level = Cell(o, "Level", 2, 0f, UiKit.SmallSize);
        row.Score = Cell(o, "Score", 3, 0f, UiKit.SmallSize);
        row.Seed = Cell(o, "Seed", 4, 0f, UiKit.SmallSize);
        row.Seed.Color = UiKit.TextDim;
        row.Watch = UiKit.IconButton(o, "Watch", UiArt.Play, new Vector2(s_columns[5].X, 0f), 104f);
        return row;
    }

    private static Label Cell(SceneObject row, string name, int column, float y, float size) =>
        UiKit.Label(row, name, "", size, new Vector2(s_columns[column].Width, 56f), new Vector2(s_columns[column].X, y), UiKit.Text);
}
