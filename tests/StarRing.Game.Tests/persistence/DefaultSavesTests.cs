/*
 * Pins the built-in default saves to the format of the writers: reading a default and writing it
 * again must give the same bytes. Flat maps go through Common, the achievement record through
 * AchievementFile.
 */
using System.Text;
using StarRing.Persistence;

namespace StarRing.Game.Tests.Persistence;

public sealed class DefaultSavesTests : SaveFolderTest
{
    [Theory]
    [InlineData("Config", DefaultSaves.Config)]
    [InlineData("MainStats", DefaultSaves.MainStats)]
    public void A_flat_default_read_back_and_written_again_is_the_same_bytes(string name, string text)
    {
        // DicDataRead takes its text from the save folder, so the default is stored there first
        // and then overwritten by the rewritten map.
        Common.SaveTxtFile(text, name, "");
        var map = new OrderedDictionary<string, string>();
        Common.DicDataRead(ref map, name, "");

        Common.SaveTxtFile(Common.DicToJson(map), name, "");

        Assert.Equal(Encoding.ASCII.GetBytes(text), File.ReadAllBytes(PathOf(name)));
    }

    [Fact]
    public void With_no_file_the_achievement_default_is_written_byte_for_byte_and_the_writer_reproduces_it()
    {
        // No file exists yet, so this call has to create the default before Read is tested on it.
        AchievementFile.EnsureExists();
        var record = AchievementFile.Read();

        Assert.Equal(Encoding.ASCII.GetBytes(DefaultSaves.Achievement), File.ReadAllBytes(PathOf("Achievement")));
        Assert.Equal([0, 0, 0], record.Scoreboard);
        Assert.Equal(["Halo", "Circle", "Darts", "Bull", "AirRaid", "Crescent"], record.SkillMaxed.Keys);
        Assert.DoesNotContain(true, record.SkillMaxed.Values);
        Assert.Equal(DefaultSaves.Achievement, AchievementFile.ToJson(record));
    }
}
