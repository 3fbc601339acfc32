using System.Globalization;
using System.Numerics;
using System.Text.Json;
using StarRing.Battle;
using StarRing.Content;
using StarRing.Pilot;
using StarRing.Runs;
using StarRing.Screens;
using StarRing.Testing;

namespace StarRing.Game.Tests.Battle;

/// <summary>The results page after a real battle: its figures are the record's, its charts add up to what the
/// battle did, and the end panel's restart and way home still work around it.</summary>
public sealed class ResultsPageTests : HostTest
{
    private static void EndTheBattle(GameHost host, UIScript hud)
    {
        if (!hud.IsOver)
        {
            hud.BloodLoss(2f);
        }
        host.RunSeconds(UIScript.DeathSeconds + UIScript.EndRiseSeconds + 0.2f);
        Assert.True(hud.End.ActiveSelf);
    }

    [Fact]
    public void After_a_piloted_battle_the_page_shows_the_records_outcome_and_leads_back_to_restart_and_home()
    {
        using var host = StartHost(2);
        Autopilot.Enable();
        host.RunSeconds(3f);
        var hud = host.Find<UIScript>()!;
        host.RunSeconds(90f);
        EndTheBattle(host, hud);

        var page = hud.End.GetComponent<ResultsPage>()!;
        var endPanel = hud.End.FindChild("Panel")!;
        host.Click(page.OpenButton);
        host.Step();
        Assert.True(page.IsOpen);
        Assert.False(endPanel.ActiveSelf);
        // The world stays stopped behind the page: the battle is still over.
        Assert.True(hud.IsOver);

        var record = RunRecorder.Current!.LastRecord!;
        using var outcome = JsonDocument.Parse(record.Outcome);
        var o = outcome.RootElement;
        var seconds = (int)o.GetProperty("seconds").GetDouble();
        Assert.True(seconds >= 60, $"{seconds} s of battle");
        Assert.Equal("得分  " + o.GetProperty("score").GetInt32().ToString(CultureInfo.InvariantCulture), page.Score.Text);
        Assert.Equal($"坚持  {seconds / 60}:{seconds % 60:00}", page.Time.Text);
        Assert.Equal("等级  " + o.GetProperty("level").GetInt32().ToString(CultureInfo.InvariantCulture), page.Level.Text);
        Assert.Equal("获得能量  +" + o.GetProperty("energy").GetInt32().ToString(CultureInfo.InvariantCulture), page.Energy.Text);
        Assert.Equal("种子  2", page.Seed.Text);
        Assert.Equal(hud.EndBest!.Text, page.Best.Text);

        // The chart's columns hold every second of damage, by the record's per-second rows as by its total.
        var dealt = o.GetProperty("dealtTotal").GetDouble();
        var perSecond = o.GetProperty("dealtPerSecond").EnumerateObject().Sum(s => s.Value.EnumerateArray().Sum(v => v.GetDouble()));
        Assert.True(dealt > 0);
        Assert.Equal(dealt, page.Columns.Sum(b => b.Value), 6);
        Assert.Equal(perSecond, page.Columns.Sum(b => b.Value), 6);
        Assert.InRange(page.Columns.Max(b => b.Column) + 1, 2, ResultsPage.MaxColumns);

        // The kill bars stand in proportion to the record's kills per tier.
        var kills = o.GetProperty("kills");
        var counts = ResultsPage.KillFoes
            .Select(f => kills.TryGetProperty(BattleTally.FoeName(f), out var n) ? n.GetInt32() : 0).ToArray();
        Assert.True(counts.Sum() > 0);
        var most = Array.IndexOf(counts, counts.Max());
        for (var i = 0; i < counts.Length; i++)
        {
            Assert.Equal(counts[i] / (double)counts[most], page.KillBars[i] / page.KillBars[most], 4);
        }

        host.Click(page.Back);
        host.Step();
        Assert.False(page.IsOpen);
        Assert.True(endPanel.ActiveSelf);

        host.Click(hud.Restart);
        host.Step();
        Assert.False(hud.IsOver);
        host.RunSeconds(5f);
        Assert.False(hud.End.ActiveSelf);

        // A restart straight from the open page (the pilot's way) still brings the next end panel up, not the page.
        EndTheBattle(host, hud);
        host.Click(page.OpenButton);
        host.Step();
        hud.RestartClick();
        host.Step();
        EndTheBattle(host, hud);
        Assert.True(endPanel.ActiveSelf);
        Assert.False(page.IsOpen);

        host.Click(page.OpenButton);
        host.Step();
        host.Click(page.Back);
        host.Step();
        // The pilot would start the next battle from the home view at once.
        host.Find<Autopilot>()!.Enabled = false;
        host.Click(hud.Return1);
        host.Step(2);
        Assert.True(host.Find<HomePage>()!.SceneObject.ActiveInHierarchy);
    }
}

/// <summary>The charts' layout on its own: the stacked columns keep every second's damage and the tallest fills the
/// height; the bars keep the counts' proportions.</summary>
public sealed class ChartLayoutTests
{
    public static TheoryData<int, int> Spans => new()
    {
        { 0, 60 },   // nothing dealt yet: no columns
        { 7, 60 },   // fewer seconds than columns: one second each
        { 60, 60 },
        { 61, 60 },  // one over: two seconds a column, the last one short
        { 1799, 60 },
    };

    [Theory]
    [MemberData(nameof(Spans))]
    public void Stacked_columns_hold_every_second_once_and_the_tallest_fills_the_height(int seconds, int maxColumns)
    {
        // Three series with uneven rows, one of them empty, as a battle's skills are.
        Func<int, double>[] series = [s => (s % 5) + 1, _ => 0, s => s % 3 == 0 ? 10 : 0];
        var size = new Vector2(800f, 300f);

        var blocks = Chart.StackedColumns(series, seconds, size, maxColumns, out var perColumn);

        var total = Enumerable.Range(0, seconds).Sum(s => series.Sum(f => f(s)));
        Assert.Equal(total, blocks.Sum(b => b.Value), 9);
        Assert.DoesNotContain(blocks, b => b.Series == 1);
        if (seconds == 0)
        {
            Assert.Empty(blocks);
            return;
        }
        var columns = blocks.Max(b => b.Column) + 1;
        Assert.InRange(columns, 1, maxColumns);
        Assert.True(perColumn * columns >= seconds && perColumn * (columns - 1) < seconds);
        var heights = blocks.GroupBy(b => b.Column).Select(g => g.Sum(b => b.Size.Y)).ToList();
        Assert.Equal(size.Y, heights.Max(), 3);
        // Heights are in proportion to the sums, and each column's blocks sit one on another from the floor.
        var scale = blocks[0].Size.Y / blocks[0].Value;
        Assert.All(blocks, b => Assert.Equal(b.Value * scale, b.Size.Y, 3));
        foreach (var column in blocks.GroupBy(b => b.Column))
        {
            var y = 0f;
            foreach (var b in column)
            {
                Assert.Equal(y, b.Corner.Y, 3);
                Assert.Equal(column.Key * size.X / columns, b.Corner.X, 3);
                y += b.Size.Y;
            }
        }
    }

    [Theory]
    [InlineData(new[] { 383, 101, 0, 1 }, new[] { 100f, 101f * 100f / 383f, 0f, 100f / 383f })]
    [InlineData(new[] { 0, 0, 0 }, new[] { 0f, 0f, 0f })]
    [InlineData(new[] { 5 }, new[] { 100f })]
    public void Bars_are_in_proportion_to_the_counts_and_the_largest_fills_the_length(int[] counts, float[] expected)
    {
        var bars = Chart.Bars(counts, 100f);
        Assert.Equal(expected.Length, bars.Length);
        for (var i = 0; i < bars.Length; i++)
        {
            Assert.Equal(expected[i], bars[i], 3);
        }
    }

    [Fact]
    public void A_stepped_line_holds_each_value_until_the_next_point()
    {
        var pieces = Chart.Steps([new Vector2(0f, 100f), new Vector2(50f, 100f), new Vector2(80f, 40f)], 4f);

        // Flat, flat, then the drop at x = 80 from 100 to 40.
        Assert.Equal(3, pieces.Count);
        Assert.Equal(new Vector2(0f, 98f), pieces[0].Corner);
        Assert.Equal(new Vector2(78f, 38f), pieces[2].Corner);
        Assert.Equal(new Vector2(4f, 64f), pieces[2].Size);
    }
}
