using System.Globalization;
using System.Text.Json;
using StarRing.Battle;
using StarRing.Content;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Frame.Views;
using StarRing.Persistence;
using StarRing.Runs;

namespace StarRing.Screens;

/// <summary>
/// The run history, "HistoryView": the runs kept in "runs/" (see <see cref="RunSummary"/>, read again at every
/// opening), sortable by date, time survived, level and score (a click on a column's head; a second click turns the
/// order round), a page of rows at a time. A row opens its run's results page; its play button asks the game's owner
/// (the desktop loop) to show the run's replay in the window (<see cref="RunRecorder.WatchRequest"/>).
/// </summary>
public sealed class HistoryView : BaseUI
{
    public const int RowsShown = 8;

    /// <summary>The column heads, in <see cref="RunSort"/> order.</summary>
    public Button[] Heads = [];
    public HistoryRow[] Rows = [];
    public Button ReturnBtn = null!;
    public Button UpBtn = null!;
    public Button DownBtn = null!;
    public Label PageText = null!;
    public Label Empty = null!;
    public Label Note = null!;

    /// <summary>Everything of the list, hidden while a run's results page shows in its place.</summary>
    public SceneObject List = null!;
    public ResultsPage Results = null!;

    private static readonly string[] s_heads = ["日期", "时间", "等级", "得分"];

    public List<RunSummary> Runs { get; private set; } = [];
    public RunSort SortBy { get; private set; } = RunSort.Date;
    public bool Descending { get; private set; } = true;

    /// <summary>The index of the run in the first row.</summary>
    public int First { get; private set; }

    public override void OnInit()
    {
        for (var i = 0; i < Heads.Length; i++)
        {
            var by = (RunSort)i;
            Heads[i].AddListener(() => SortClick(by));
        }
        foreach (var row in Rows)
        {
            row.Open.AddListener(() => OpenRun(row.Run));
            row.Watch.AddListener(() => WatchRun(row.Run));
        }
        ReturnBtn.AddListener(ReturnBtnClick);
        UpBtn.AddListener(() => Scroll(-RowsShown));
        DownBtn.AddListener(() => Scroll(RowsShown));
        Results.Back.AddListener(ClearResults);
    }

    public override void OnOpen(object[] data)
    {
        Runs = RunRecorder.Listing();
        SortBy = RunSort.Date;
        Descending = true;
        First = 0;
        Note.Text = "";
        Results.Close();
        ShowList();
    }

    public override void OnClose()
    {
    }

    /// <summary>Sorts by a column; the column already sorted by turns its order round. Highest (or newest) first
    /// at the first click, which is what a player looking for their best wants.</summary>
    public void SortClick(RunSort by)
    {
        Descending = by != SortBy || !Descending;
        SortBy = by;
        First = 0;
        ShowList();
    }

    public void Scroll(int rows)
    {
        First = Math.Clamp(First + rows, 0, Math.Max(0, Runs.Count - RowsShown));
        ShowList();
    }

    /// <summary>The run's results page, fed from its record. A record that cannot be read opens the page all the
    /// same, saying so, so that the way back is where it always is.</summary>
    public void OpenRun(RunSummary? run)
    {
        if (run == null)
        {
            return;
        }
        var record = RunRecord.Read(run.File, out var error);
        BattleTally tally;
        ResultsPage.Figures figures;
        try
        {
            tally = record != null ? BattleTally.FromOutcome(record.Outcome) : new BattleTally();
            figures = record == null
                ? new ResultsPage.Figures("—", "无法读取", "—", 0, run.Seed, false)
                : new ResultsPage.Figures(run.Score.ToString(CultureInfo.InvariantCulture), When(run), run.Level.ToString(CultureInfo.InvariantCulture),
                    Energy(record.Outcome), record.RunSeed, record.Daily);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            error = e.Message;
            tally = new BattleTally();
            figures = new ResultsPage.Figures("—", "无法读取", "—", 0, run.Seed, false);
        }
        if (error != null)
        {
            Engine.Platform.Log.Warning($"the run record {Path.GetFileName(run.File)} cannot be shown ({error})");
        }
        Results.Show(figures, tally);
    }

    /// <summary>Asks for the run's replay in the window; not while a battle waits paused (watching starts the
    /// game afresh, which would end it) or a save waits to be written, nor inside a replay.</summary>
    public void WatchRun(RunSummary? run)
    {
        var recorder = RunRecorder.Current;
        if (run is not { Playable: true } || recorder == null || recorder.Replaying)
        {
            return;
        }
        if (recorder.BattleOpen)
        {
            Note.Text = "暂停中的战斗结束后才能观看回放";
            return;
        }
        if (Common.SavesPending)
        {
            Note.Text = "存档尚未写入，暂时不能观看回放";
            return;
        }
        recorder.WatchRequest = run.File;
    }

    public void ReturnBtnClick()
    {
        UIManager.instance.CloseView("HistoryView");
        UIManager.instance.OpenView("HomePage", []);
    }

    private void ShowList()
    {
        RunSummary.Sort(Runs, SortBy, Descending);
        for (var i = 0; i < Heads.Length; i++)
        {
            var caption = UiKit.CaptionOf(Heads[i])!;
            var sorted = (RunSort)i == SortBy;
            caption.Text = s_heads[i] + (sorted ? (Descending ? " ▼" : " ▲") : "");
            caption.Color = sorted ? UiKit.Accent : UiKit.Text;
        }
        for (var i = 0; i < Rows.Length; i++)
        {
            Rows[i].Show(First + i < Runs.Count ? Runs[First + i] : null);
        }
        Empty.SceneObject.SetActive(Runs.Count == 0);
        PageText.Text = Runs.Count == 0
            ? ""
            : (First + 1).ToString(CultureInfo.InvariantCulture) + "–" + Math.Min(Runs.Count, First + RowsShown).ToString(CultureInfo.InvariantCulture)
                + " / " + Runs.Count.ToString(CultureInfo.InvariantCulture);
        UpBtn.Interactable = First > 0;
        DownBtn.Interactable = First + RowsShown < Runs.Count;
    }

    /// <summary>The page's pieces go when it closes: nothing of a past run stays in the scene.</summary>
    private void ClearResults() => Results.Clear();

    private static string When(RunSummary run) =>
        (run.Started is { } started ? started.ToLocalTime().ToString("MM-dd HH:mm", CultureInfo.InvariantCulture) : "")
        + (run.Finished ? "" : "  未完成");

    private static int Energy(string outcome)
    {
        using var document = JsonDocument.Parse(outcome);
        return document.RootElement.TryGetProperty("energy", out var energy) && energy.TryGetInt32(out var value) ? value : 0;
    }
}
