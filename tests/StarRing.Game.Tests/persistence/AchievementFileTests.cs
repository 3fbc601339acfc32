/*
 * Covers how the achievement record travels between its JSON file and memory through
 * AchievementFile's Read, Save and EnsureExists. Most tests put hand-written JSON in the save
 * folder, read it and compare the scores and the skill map, including the map's order. One saves a
 * record and reads it back. Incomplete files must be filled in on reading only, without rewriting
 * the file or setting a corrupt copy aside.
 */
using StarRing.Persistence;

namespace StarRing.Game.Tests.Persistence;

public sealed class AchievementFileTests : SaveFolderTest
{
    private static readonly string[] s_sixSkills = ["Halo", "Circle", "Darts", "Bull", "AirRaid", "Crescent"];

    [Fact]
    public void Reader_takes_the_root_members_by_position_and_keys_skills_by_their_code_name()
    {
        // The member names "Best" and "Won" differ from those the writer uses, so only their
        // position can identify them. The score keys are out of order and a fourth one is present:
        // ranks 1, 2, 3 give 30, 20, 10, and the 5 is dropped.
        Common.SaveTxtFile(
            """{"Best":{"3":10,"1":30,"2":20,"4":5},"Won":{"x":{"CodeName":"Bull","IsReach":true},"y":{"IsReach":false,"CodeName":"Halo"}}}""",
            "Achievement", "");

        var record = AchievementFile.Read();

        Assert.Equal([30, 20, 10], record.Scoreboard);
        // The file's skills first, in its order; the ones it does not list follow, not reached.
        Assert.Equal(
            [new("Bull", true), new("Halo", false), new("Circle", false), new("Darts", false), new("AirRaid", false), new("Crescent", false)],
            record.SkillMaxed);
        Assert.Empty(CorruptCopiesOf("Achievement"));
    }

    [Fact]
    public void Writer_output_reads_back_as_the_same_record_in_the_same_order()
    {
        // The skills are deliberately not in the usual order, and one score is negative, so a
        // reader that sorted or reset them would fail the comparison.
        var record = new Achievement
        {
            Scoreboard = [300, 250, -1],
            SkillMaxed = new OrderedDictionary<string, bool>
            {
                ["Crescent"] = true, ["Halo"] = false, ["Circle"] = false, ["Darts"] = true, ["Bull"] = false, ["AirRaid"] = false,
            },
        };

        AchievementFile.Save(record);
        var read = AchievementFile.Read();

        Assert.StartsWith(
            """{"Scoreboard":{"1":300,"2":250,"3":-1},"SkillMaxed":{"Crescent":{"IsReach":true,"CodeName":"Crescent"},"Halo":{"IsReach":false,"CodeName":"Halo"},""",
            File.ReadAllText(PathOf("Achievement")), StringComparison.Ordinal);
        Assert.Equal(record.Scoreboard, read.Scoreboard);
        Assert.Equal(record.SkillMaxed, read.SkillMaxed);
    }

    [Theory]
    [InlineData("""{"Scoreboard":{"1":90},"SkillMaxed":{"Halo":{"IsReach":true,"CodeName":"Halo"}}}""", new[] { 90, 0, 0 }, "Halo")]
    [InlineData("""{"Scoreboard":{"3":7,"1":90}}""", new[] { 90, 0, 7 }, "")]
    [InlineData("""{}""", new[] { 0, 0, 0 }, "")]
    [InlineData("""{"S":{},"K":{"Circle":{"CodeName":"Circle"},"Bull":{"IsReach":true}}}""", new[] { 0, 0, 0 }, "Bull")]
    public void A_file_missing_scores_or_skills_reads_them_as_0_and_not_reached_and_stays_as_it_is(
        string content, int[] scores, string reached)
    {
        Common.SaveTxtFile(content, "Achievement", "");

        var record = AchievementFile.Read();
        // EnsureExists must leave an existing file alone even when it is incomplete; the content
        // comparison below would catch it writing defaults.
        AchievementFile.EnsureExists();

        Assert.Equal(scores, record.Scoreboard);
        Assert.Equal(s_sixSkills.Order(), record.SkillMaxed.Keys.Order());
        // An empty reached name matches no key, so those rows require false for the whole map.
        Assert.All(record.SkillMaxed, kv => Assert.Equal(kv.Key == reached, kv.Value));
        Assert.Equal(content, File.ReadAllText(PathOf("Achievement")));
        Assert.Empty(CorruptCopiesOf("Achievement"));
    }

    [Fact]
    public void A_skill_the_game_does_not_know_is_kept_alongside_the_six()
    {
        Common.SaveTxtFile("""{"S":{"1":1,"2":1,"3":1},"K":{"Volley":{"IsReach":true,"CodeName":"Volley"}}}""", "Achievement", "");

        var record = AchievementFile.Read();

        Assert.Equal(["Volley", .. s_sixSkills], record.SkillMaxed.Keys);
        Assert.True(record.SkillMaxed["Volley"]);
    }
}
