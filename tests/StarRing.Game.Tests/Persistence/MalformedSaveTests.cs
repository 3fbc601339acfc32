/*
 * Writes damaged content as a settings or achievement save, reads it through the game's own
 * reader, and checks both the result and what is left on disk. A rejected file must survive byte
 * for byte under a new name, with one warning that names both files. The two readers leave
 * different things behind: a rejected settings file is simply gone from its place, while the
 * achievement file is there again with the defaults.
 */
using System.Text;
using StarRing.Engine.Platform;
using StarRing.Persistence;

namespace StarRing.Game.Tests.Persistence;

public sealed class MalformedSaveTests : SaveFolderTest
{
    /// <summary>
    /// Encoded as UTF-8 this becomes the bytes EF BB BF at the head of the file.
    /// </summary>
    private const string Bom = "\uFEFF";

    public static TheoryData<string, string, bool> Files => new()
    {
        // Settings file: content, and whether it is moved aside.
        { "Config", "", false },
        { "Config", """{"Hurt":"0","Mu""", true },
        { "Config", Bom + DefaultSaves.Config, true },
        { "Config", "Hurt=0\nMusic=1", true },
        { "Config", "   ", true },
        { "Config", """{"Hurt":"0","Hurt":"1"}""", true },
        { "Config", """{"Hurt":"0","\u0048urt":"1"}""", true },
        { "Config", """{"Hurt":99999999999999999999}""", true },
        { "Config", """{"Hurt":1e999}""", true },
        { "Config", """{"Hurt":"0"}{}""", true },
        { "Config", """{"Hurt":"0",}""", true },
        { "Config", """{"Hurt":"0"/*note*/}""", true },
        { "Config", "5", true },
        { "Config", "[]", true },
        { "Config", "\"x\"", true },
        { "Config", "{\"Hurt\":\"\u0001\"}", true },
        // Achievement file. Missing scores and skills are no fault (see AchievementFileTests); wrong kinds are.
        { "Achievement", "", false },
        { "Achievement", DefaultSaves.Achievement[..^3], true },
        { "Achievement", Bom + DefaultSaves.Achievement, true },
        { "Achievement", "scores: 1 2 3", true },
        { "Achievement", """{"S":{"1":1,"1":2,"2":0,"3":0},"K":{}}""", true },
        { "Achievement", """{"S":{"1":1e999,"2":0,"3":0},"K":{}}""", true },
        { "Achievement", """{"S":{"1":2147483648,"2":0,"3":0},"K":{}}""", true },
        { "Achievement", """{"S":{"1":"10","2":0,"3":0},"K":{}}""", true },
        { "Achievement", """{"S":{"1":1.5,"2":0,"3":0},"K":{}}""", true },
        { "Achievement", """{"S":{"1":0,"2":0,"3":0},"K":{"Halo":{"IsReach":"false","CodeName":"Halo"}}}""", true },
        { "Achievement", """{"S":{"1":0,"2":0,"3":0},"K":{"Halo":{"IsReach":false,"CodeName":7}}}""", true },
        { "Achievement", """{"S":{"1":0,"2":0,"3":0},"K":{"Halo":true}}""", true },
        { "Achievement", """{"S":{"1":0,"2":0,"3":0},"K":{"a":{"IsReach":false,"CodeName":"Halo"},"b":{"IsReach":true,"CodeName":"Halo"}}}""", true },
        { "Achievement", """{"S":[0,0,0],"K":{}}""", true },
        { "Achievement", "[]", true },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void An_unreadable_save_is_moved_aside_intact_and_the_reader_gives_what_a_missing_file_gives(
        string name, string content, bool movedAside)
    {
        var bytes = Encoding.UTF8.GetBytes(content);
        WriteRaw(name, bytes);

        if (name == "Config")
        {
            // Starts empty, so anything the reader salvaged from a bad file would show up here.
            var map = new OrderedDictionary<string, string>();
            Common.DicDataRead(ref map, name, "");
            Assert.Empty(map);
            Assert.Equal(!movedAside, File.Exists(PathOf(name)));
        }
        else
        {
            var record = AchievementFile.Read();
            // Comparing as JSON checks scores, skills and their order in one go.
            Assert.Equal(DefaultSaves.Achievement, AchievementFile.ToJson(record));
            // Holds for the empty file too: it is not moved aside, yet the defaults are written
            // over it.
            Assert.Equal(DefaultSaves.Achievement, File.ReadAllText(PathOf(name)));
        }

        var copies = CorruptCopiesOf(name);
        if (movedAside)
        {
            var copy = Assert.Single(copies);
            // The braces are doubled because the string is interpolated; the pattern itself asks
            // for eight digits, a dash and six digits.
            Assert.Matches($@"^{name}\.corrupt-\d{{8}}-\d{{6}}\.txt$", copy);
            // Compares bytes and not text, because ReadAllText would swallow a byte order mark and
            // hide its loss.
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(DataDir, copy)));
            var warning = Assert.Single(LogAt(LogLevel.Warning)).Message;
            Assert.Contains(name + ".txt", warning, StringComparison.Ordinal);
            Assert.Contains(copy, warning, StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(copies);
            Assert.Empty(LogAt(LogLevel.Warning));
        }
    }

    /// <summary>
    /// Two reads in quick succession may come to the same digits for the copy's name, and the
    /// second must then still find a name of its own.
    /// </summary>
    [Fact]
    public void A_second_corrupt_file_never_replaces_the_first()
    {
        var map = new OrderedDictionary<string, string>();
        WriteRaw("Config", "first"u8.ToArray());
        Common.DicDataRead(ref map, "Config", "");
        WriteRaw("Config", "second"u8.ToArray());
        Common.DicDataRead(ref map, "Config", "");

        // Sorted by content, so the order in which the folder lists the copies does not matter.
        var kept = CorruptCopiesOf("Config").Select(f => File.ReadAllText(Path.Combine(DataDir, f))).Order();

        Assert.Equal(["first", "second"], kept);
    }
}
