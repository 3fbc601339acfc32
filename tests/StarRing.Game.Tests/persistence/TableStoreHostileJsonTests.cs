using StarRing.Game.Tests.Persistence.Models;
using StarRing.Persistence;

namespace StarRing.Game.Tests.Persistence;

/// <summary>The public JSONTestSuite parsing cases, each dropped in as a data file and as the schema.</summary>
public sealed class TableStoreHostileJsonTests : TableStoreTest
{
    private static readonly string s_suite = JsonTestSuite.Folder;

    public static TheoryData<string> SuiteFiles() =>
        [.. Directory.GetFiles(s_suite, "*.json").Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(SuiteFiles))]
    public void The_readers_never_throw_and_never_lose_the_file(string name)
    {
        var bytes = File.ReadAllBytes(Path.Combine(s_suite, name));
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        DescribeModels();
        WriteRaw("Heroes", bytes);

        Common.GetTxtFileToList<Hero>("Heroes", "");
        Common.GetTxtFileToModel<Hero>("Heroes", "");
        AssertKept("Heroes", bytes, name);
        Common.JsonToList<Hero>(text);
        Common.JsonToModel<Hero>(text);
        Common.JsonToListOnSingleLayer<Hero>(text);
        Common.ToType(text, typeof(Hero));

        WriteRaw("AllTablesAttrV1", bytes);
        Common.GetTableStructData();
        Common.GetTablesID();
        Common.ObjectToJson(new Hero());
        AssertKept("AllTablesAttrV1", bytes, name);
        Common.UpdateColumnData<Hero>(1005, 1008, "Heroes", "");
    }

    /// <summary>
    /// The bytes are still in the file, or in the one copy it was moved aside to; text that is not JSON always is
    /// moved aside, so the next save cannot replace it.
    /// </summary>
    private void AssertKept(string save, byte[] bytes, string name)
    {
        var copies = CorruptCopiesOf(save).Select(c => Path.Combine(DataDir, c)).Append(PathOf(save));
        var blank = JsonTestSuite.Content(bytes).IndexOfAnyExcept(" \t\r\n"u8) < 0;
        Assert.True(blank || copies.Any(f => File.Exists(f) && File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes)));
        var rejected = name.StartsWith("n_", StringComparison.Ordinal) && !blank;
        Assert.InRange(CorruptCopiesOf(save).Length, rejected ? 1 : 0, 1);
    }
}
