using StarRing.Effects;
using StarRing.Engine.Platform;
using StarRing.Game.Tests.Battle;
using StarRing.Persistence;

namespace StarRing.Game.Tests.Persistence;

/// <summary>The save files as the game in play writes them: a battle's end, a disk that stops taking writes.</summary>
public sealed class SavesInPlayTests : HostTest
{
    private string MainStatsPath => Path.Combine(DataDir, "MainStats.txt");

    // The battle's run record meets the same disk and waits for it in the same way.
    [ExpectErrors("^Cannot save (MainStats|run-.*).txt")]
    [Fact]
    public void A_battle_ended_while_the_disk_refuses_writes_shows_the_notice_and_is_saved_once_it_takes_them_again()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        File.WriteAllText(MainStatsPath, """{"Energy":"100","Move":"0","EXP":"0","Hurt":"0","Hp":"0"}""");
        var notice = host.Find<SaveNotice>()!;
        host.Step();
        Assert.False(notice.label!.Enabled);

        // The disk turns read-only mid-battle: the saves can still be read but none can be written.
        Common.WriteContent = (_, _) => throw new IOException("Read-only file system");
        b.Hud.Energy = 12;
        b.Hud.BloodLoss(2f);
        host.Step();

        Assert.True(notice.label.Enabled);
        Assert.Equal(SaveNotice.Text, notice.label.Text);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Cannot save MainStats.txt", StringComparison.Ordinal));

        Common.WriteContent = (stream, content) => stream.Write(content);
        host.RunSeconds(notice.RetrySeconds + 0.1f);

        Assert.Equal("""{"Energy":"112","Move":"0","EXP":"0","Hurt":"0","Hp":"0"}""", File.ReadAllText(MainStatsPath));
        Assert.False(Common.SavesPending);
        Assert.False(notice.label.Enabled);
    }

    [Fact]
    public void Banked_energy_stops_at_the_largest_a_save_holds_instead_of_turning_negative()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        File.WriteAllText(MainStatsPath, """{"Energy":"2147483600","Move":"0","EXP":"0","Hurt":"0","Hp":"0"}""");
        b.Hud.Energy = 500;

        b.Hud.SaveEnergy();

        Assert.Equal("""{"Energy":"2147483647","Move":"0","EXP":"0","Hurt":"0","Hp":"0"}""", File.ReadAllText(MainStatsPath));
    }
}
