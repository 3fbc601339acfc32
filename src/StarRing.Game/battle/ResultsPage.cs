using System.Globalization;
using System.Numerics;
using StarRing.Art;
using StarRing.Content;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Runs;

namespace StarRing.Battle;

/// <summary>
/// The results page of a battle: of the one just ended, opened from the end panel in place of it and closed back to
/// it, reading the battle's tally in memory (the record of the battle has just been written from the same tally); or
/// of a past battle, opened from the history with the figures and tally read back from its record. It draws its
/// charts afresh each time it opens; nothing here is per frame.
/// </summary>
public sealed class ResultsPage : Component
{
    /// <summary>Columns the damage chart gathers the battle's seconds into at most.</summary>
    public const int MaxColumns = 60;

    /// <summary>The kill bars: the tiers 1 to 11, then the parent body.</summary>
    public static readonly int[] KillFoes = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12];

    private const float Line = 5f;

    // Two pairs of skills share nearly one colour (the ring and the darts a light blue, the missiles and the flames
    // an orange); a deeper blue and a paler orange keep them apart in the chart.
    private static readonly Color s_ringTint = Color.FromHex("#3C7CFF");
    private static readonly Color s_missileTint = Color.FromHex("#FFC49E");

    /// <summary>The battle's HUD and the end panel's button that opens the page; null on the history's page.</summary>
    public UIScript? Hud;
    public Button? OpenButton;
    /// <summary>What the page stands in place of while it shows: the end panel, or the history's list.</summary>
    public SceneObject EndPanel = null!;
    public SceneObject Page = null!;
    public Button Back = null!;
    public Label Score = null!;
    public Label Best = null!;
    public Label Time = null!;
    public Label Level = null!;
    public Label Energy = null!;
    public Label Seed = null!;
    public Label ChartScale = null!;
    public Label Fatal = null!;
    public SceneObject Chart = null!;
    public SceneObject Legend = null!;
    public SceneObject Kills = null!;
    public SceneObject Recap = null!;

    /// <summary>The damage chart's pieces as last drawn, for a look at what it shows.</summary>
    public IReadOnlyList<Content.Chart.Block> Columns { get; private set; } = [];

    /// <summary>The kill bars' heights as last drawn, in <see cref="KillFoes"/> order.</summary>
    public IReadOnlyList<float> KillBars { get; private set; } = [];

    public bool IsOpen => Page.ActiveSelf;

    /// <summary>The figures at the top of the page; <see cref="Aside"/> is what stands beside the score.</summary>
    public sealed record Figures(string Score, string Aside, string Level, int Energy, int Seed, bool Daily);

    /// <summary>The battle just ended, from the end panel.</summary>
    public void Open()
    {
        var hud = Hud!;
        var recorder = RunRecorder.Current;
        // The best as the end panel shows it: the board as saved at the fatal hit, this battle included.
        Show(new Figures(hud.ScoreText.Text, hud.EndBest?.Text ?? "", hud.GoldNun.Text, hud.Energy, recorder?.RunSeed ?? 0, recorder?.Daily ?? false),
            recorder?.Tally ?? new BattleTally());
    }

    public void Show(Figures figures, BattleTally tally)
    {
        var ci = CultureInfo.InvariantCulture;
        Score.Text = "得分  " + figures.Score;
        Best.Text = figures.Aside;
        Time.Text = "坚持  " + Clock(tally.Time);
        Level.Text = "等级  " + figures.Level;
        Energy.Text = "获得能量  +" + figures.Energy.ToString(ci);
        Seed.Text = "种子  " + figures.Seed.ToString(ci) + (figures.Daily ? "  每日" : "");

        DrawDamage(tally);
        DrawKills(tally);
        DrawRecap(tally);
        EndPanel.SetActive(false);
        Page.SetActive(true);
    }

    public void Close()
    {
        Page.SetActive(false);
        EndPanel.SetActive(true);
    }

    /// <summary>Removes the charts' pieces.</summary>
    public void Clear()
    {
        Clear(Chart);
        Clear(Legend);
        Clear(Kills);
        Clear(Recap);
    }

    /// <summary>Whole seconds as minutes:seconds, "4:07".</summary>
    public static string Clock(double seconds)
    {
        var whole = (int)seconds;
        return (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The skill (or body, obstacle) colours, as the skills themselves are drawn.</summary>
    public static Color SourceColor(int source) => source switch
    {
        0 => SkillArt.HaloColor,
        1 => SkillArt.BeamColor,
        2 => SkillArt.FireColor,
        3 => s_ringTint,
        4 => SkillArt.LaserColor,
        5 => SkillArt.DartsColor,
        6 => s_missileTint,
        7 => SkillArt.AirRaidColor,
        8 => SkillArt.CrescentColor,
        9 => UiKit.Text,
        10 => UiKit.TextDim,
        _ => Color.FromHex("#5A6688"),
    };

    public static string SourceCaption(int source) => source switch
    {
        0 => "屏障",
        1 => "光束",
        2 => "荧焰",
        3 => "湮灭",
        4 => "星环",
        5 => "射击",
        6 => "导弹",
        7 => "空援",
        8 => "斩月",
        9 => "冲撞",
        10 => "障碍",
        _ => "其他",
    };

    public static string FoeCaption(int foe) => foe switch
    {
        0 => "树",
        >= 1 and <= 11 => foe.ToString(CultureInfo.InvariantCulture) + "级敌人",
        12 => "母体",
        13 => "敌人",
        _ => "障碍",
    };

    private void DrawDamage(BattleTally tally)
    {
        Clear(Chart);
        Clear(Legend);
        var sources = new List<int>();
        var series = new List<Func<int, double>>();
        for (var s = 0; s < BattleTally.SourceCount; s++)
        {
            if (tally.DealtBy(s) > 0)
            {
                var source = s;
                sources.Add(s);
                series.Add(second => tally.DealtIn(source, second));
            }
        }
        var size = ResultsPanel.ChartSize;
        Columns = Content.Chart.StackedColumns(series, tally.Seconds, size, MaxColumns, out var perColumn);
        foreach (var block in Columns)
        {
            // A hair of gap between columns keeps them apart where neighbours share a colour.
            Quad(Chart, size, block.Corner, block.Size - new Vector2(MathF.Min(2f, block.Size.X * 0.2f), 0f),
                SourceColor(sources[block.Series]));
        }
        ChartScale.Text = perColumn == 1 ? "每列 1 秒" : "每列 " + perColumn.ToString(CultureInfo.InvariantCulture) + " 秒";

        // The legend: three to a row (room for the longer English names), each a swatch and the skill's name with
        // its share of the damage.
        const int perRow = 3;
        var cell = new Vector2(size.X / perRow, 40f);
        for (var i = 0; i < sources.Count; i++)
        {
            var at = new Vector2(((i % perRow) + 0.5f) * cell.X - (size.X / 2f), 60f - ((i / perRow) * cell.Y));
            var swatch = UiKit.Node(Legend, "Swatch", new Vector2(24f), at - new Vector2((cell.X / 2f) - 20f, 0f)).SceneObject.AddComponent<Image>();
            swatch.Sprite = ProceduralArt.Panel(6);
            swatch.Color = SourceColor(sources[i]);
            swatch.RaycastTarget = false;
            swatch.Order = BattleHud.PanelOrder;
            var share = tally.TotalDealt > 0 ? (int)Math.Round(tally.DealtBy(sources[i]) * 100 / tally.TotalDealt) : 0;
            // Every source in the legend dealt something; a sliver is less than 1%, not none.
            var percent = share > 0 ? share.ToString(CultureInfo.InvariantCulture) + "%" : "<1%";
            var label = UiKit.Label(Legend, "Name", SourceCaption(sources[i]) + " " + percent,
                UiKit.SmallSize, new Vector2(cell.X - 44f, cell.Y), at + new Vector2(18f, 0f), UiKit.Text, TextAlign.MiddleLeft);
            label.Order = BattleHud.PanelOrder;
        }
    }

    private void DrawKills(BattleTally tally)
    {
        Clear(Kills);
        var size = ResultsPanel.KillsSize;
        var counts = new int[KillFoes.Length];
        for (var i = 0; i < KillFoes.Length; i++)
        {
            counts[i] = tally.Kills(KillFoes[i]);
        }
        // Room under the bars for the tier and over them for the count.
        const float caption = 40f;
        var bars = Content.Chart.Bars(counts, size.Y - (2f * caption));
        KillBars = bars;
        var width = size.X / KillFoes.Length;
        for (var i = 0; i < KillFoes.Length; i++)
        {
            var x = i * width;
            var parent = KillFoes[i] == 12;
            var colour = parent ? UiKit.Warning : UiKit.Accent.WithAlpha(0.55f + (0.04f * i));
            if (bars[i] > 0f)
            {
                Quad(Kills, size, new Vector2(x + 10f, caption), new Vector2(width - 20f, bars[i]), colour);
            }
            Text(Kills, size, parent ? "母体" : KillFoes[i].ToString(CultureInfo.InvariantCulture), new Vector2(x, 0f), new Vector2(width, caption), UiKit.TextDim);
            Text(Kills, size, counts[i].ToString(CultureInfo.InvariantCulture), new Vector2(x, caption + bars[i]), new Vector2(width, caption),
                counts[i] > 0 ? UiKit.Text : UiKit.TextDim);
        }
    }

    private void DrawRecap(BattleTally tally)
    {
        Clear(Recap);
        var size = ResultsPanel.RecapSize;
        var from = tally.Time - BattleTally.RecapSeconds;
        float X(double t) => (float)((t - from) / BattleTally.RecapSeconds * size.X);

        // A faint line for a full bar, so the health line reads against it.
        Quad(Recap, size, new Vector2(0f, size.Y - 1f), new Vector2(size.X, 2f), UiKit.TextDim.WithAlpha(0.3f));
        var points = new List<Vector2>();
        foreach (var (time, health) in tally.RecentHealth())
        {
            points.Add(new Vector2(Math.Max(0f, X(time)), Math.Clamp(health, 0f, 1f) * size.Y));
        }
        if (points.Count > 0)
        {
            points.Add(new Vector2(size.X, points[^1].Y));
        }
        foreach (var (corner, piece) in Content.Chart.Steps(points, Line))
        {
            Quad(Recap, size, corner, piece, BattleHud.HpColor);
        }

        // Each hit a red mark from the top down, as deep as the share of the bar it took.
        BattleTally.Hit? last = null;
        foreach (var hit in tally.RecentHits())
        {
            var depth = MathF.Max(6f, hit.Amount * size.Y);
            Quad(Recap, size, new Vector2(Math.Clamp(X(hit.Time) - 4f, 0f, size.X - 8f), size.Y - depth), new Vector2(8f, depth),
                UiKit.Warning.WithAlpha(0.8f));
            last = hit;
        }
        Fatal.Text = last is { } fatal && fatal.Health <= 0f
            ? "致命一击：" + (fatal.Foe < 0 ? "敌人" : FoeCaption(fatal.Foe))
            : "";
    }

    /// <summary>A plain rectangle in a chart, placed from the chart's lower left corner.</summary>
    private static void Quad(SceneObject chart, Vector2 size, Vector2 corner, Vector2 piece, Color colour)
    {
        var image = UiKit.Node(chart, "Piece", piece, corner + (piece / 2f) - (size / 2f)).SceneObject.AddComponent<Image>();
        image.Color = colour;
        image.RaycastTarget = false;
        image.Order = BattleHud.PanelOrder;
    }

    private static void Text(SceneObject chart, Vector2 size, string text, Vector2 corner, Vector2 box, Color colour)
    {
        var label = UiKit.Label(chart, "Figure", text, UiKit.SmallSize, box, corner + (box / 2f) - (size / 2f), colour);
        label.Order = BattleHud.PanelOrder;
    }

    private static void Clear(SceneObject area)
    {
        for (var i = area.Children.Count - 1; i >= 0; i--)
        {
            area.Children[i].DestroyNow();
        }
    }
}
