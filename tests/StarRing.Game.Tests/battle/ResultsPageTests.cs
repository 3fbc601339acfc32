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
        host.Click(page.OpenButton!);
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
        Assert.Equal("种子  " + record.RunSeed.ToString(CultureInfo.InvariantCulture), page.Seed.Text);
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
        host.Click(page.OpenButton!);
        host.Step();
        hud.RestartClick();
        host.Step();
        EndTheBattle(host, hud);
        Assert.True(endPanel.ActiveSelf);
        Assert.False(page.IsOpen);

        host.Click(page.OpenButton!);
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
