/*
 * Checks how AchievementFile turns saved JSON into a record and back, through real files in the
 * test's own data folder. The cases cover unfamiliar member names, a full round trip, and a good
 * file that must be left alone.
 */
using StarRing.Persistence;

namespace StarRing.Game.Tests.Persistence;

public sealed class AchievementFileTests : SaveFolderTest
{
    [Fact]
    public void Reader_takes_the_root_members_by_position_and_keys_skills_by_their_code_name()
    {
        // The root names are unfamiliar, the ranks are out of order and there is a fourth one.
        Common.SaveTxtFile(
            """{"Best":{"3":10,"1":30,"2":20,"4":5},"Won":{"x":{"CodeName":"Halo","IsReach":true},"y":{"IsReach":false,"CodeName":"Bull"}}}""",
            "Achievement", "");

        var record = AchievementFile.Read();

        // Scores follow the rank keys 1, 2, 3 and not the order in the file; the 5 under rank 4 is
        // dropped.
        Assert.Equal([30, 20, 10], record.Scoreboard);
        // The outer keys x and y are ignored, and the order of the file is kept.
        Assert.Equal([new("Halo", true), new("Bull", false)], record.SkillMaxed);
        Assert.Empty(CorruptCopiesOf("Achievement"));
    }

    [Fact]
    public void Writer_output_reads_back_as_the_same_record_in_the_same_order()
    {
        var record = new Achievement
        {
            Scoreboard = [300, 250, -1],
            SkillMaxed = new OrderedDictionary<string, bool> { ["Crescent"] = true, ["Halo"] = false },
        };

        AchievementFile.Save(record);
        var read = AchievementFile.Read();

        // The exact text also pins the order of the members, which comparing the records alone
        // might not show.
        Assert.Equal(
            """{"Scoreboard":{"1":300,"2":250,"3":-1},"SkillMaxed":{"Crescent":{"IsReach":true,"CodeName":"Crescent"},"Halo":{"IsReach":false,"CodeName":"Halo"}}}""",
            File.ReadAllText(PathOf("Achievement")));
        Assert.Equal(record.Scoreboard, read.Scoreboard);
        Assert.Equal(record.SkillMaxed, read.SkillMaxed);
    }

    [Fact]
    public void EnsureExists_leaves_a_good_file_as_it_is()
    {
        const string Good = """{"Scoreboard":{"1":40,"2":0,"3":0},"SkillMaxed":{}}""";
        Common.SaveTxtFile(Good, "Achievement", "");

        AchievementFile.EnsureExists();

        Assert.Equal(Good, File.ReadAllText(PathOf("Achievement")));
        Assert.Empty(AchievementFile.Read().SkillMaxed);
    }
}
