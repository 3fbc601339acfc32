using System.Globalization;
using StarRing.Battle;
using StarRing.Content;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Runs;

namespace StarRing.Screens;

/// <summary>One row of the run history: the whole row opens the run's results page, its play button watches the
/// replay. The rows are made once and show whichever runs the list has scrolled to.</summary>
public sealed class HistoryRow : Component
{
    public Button Open = null!;
    public Button Watch = null!;
    public Label Date = null!;
    public Label Mark = null!;
    public Label Time = null!;
    public Label Level = null!;
    public Label Score = null!;
    public Label Seed = null!;

    /// <summary>The run shown, or null for a row past the end of the list (hidden).</summary>
    public RunSummary? Run { get; private set; }

    public void Show(RunSummary? run)
    {
        Run = run;
        SceneObject.SetActive(run != null);
        if (run == null)
        {
            return;
        }
        var ci = CultureInfo.InvariantCulture;
        Date.Text = run.Started is { } started ? started.ToLocalTime().ToString("MM-dd HH:mm", ci) : "—";
        (Mark.Text, Mark.Color) = run switch
        {
            { Problem: not null } => ("无法读取", UiKit.Warning),
            { ForeignVersion: true } => ("其他版本", UiKit.TextDim),
            { Finished: false } => ("未完成", UiKit.Warning),
            { Daily: true } => ("每日", UiKit.Reached),
            _ => ("", UiKit.TextDim),
        };
        var readable = run.Problem == null;
        Time.Text = readable ? ResultsPage.Clock(run.Seconds) : "";
        Level.Text = readable ? run.Level.ToString(ci) : "";
        Score.Text = readable ? run.Score.ToString(ci) : "";
        Seed.Text = readable ? run.Seed.ToString(ci) : "";
        Watch.SceneObject.SetActive(run.Playable);
    }
}
