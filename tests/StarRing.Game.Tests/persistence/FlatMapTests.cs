/*
 * Covers the flat string map behind the settings and stats files: DicToJson writes it, DicDataRead
 * fills it from a save file and IntValue reads one entry as a number. Tests write JSON into the
 * save folder, read it into an ordered map and compare keys, values and order. Nested JSON is
 * flattened to one level, and stats out of range are corrected in memory with a warning. The file
 * on disk must stay as it was, with no corrupt copy made of readable input.
 */
using StarRing.Engine.Platform;
using StarRing.Persistence;

namespace StarRing.Game.Tests.Persistence;

public sealed class FlatMapTests : SaveFolderTest
{
    [Fact]
    public void Writer_keeps_the_order_keys_entered_the_map_and_writes_an_empty_map_as_braces()
    {
        var settings = new OrderedDictionary<string, string> { ["Hurt"] = "0", ["Music"] = "1", ["Rocker"] = "0" };
        var unsorted = new OrderedDictionary<string, string> { ["b"] = "2", ["a"] = "1" };
        // Assigning to a key already present changes its value but keeps its place, so b is still
        // written before a.
        unsorted["b"] = "3";

        Assert.Equal("""{"Hurt":"0","Music":"1","Rocker":"0"}""", Common.DicToJson(settings));
        Assert.Equal("""{"b":"3","a":"1"}""", Common.DicToJson(unsorted));
        Assert.Equal("{}", Common.DicToJson([]));
    }

    /// <summary>
    /// The expected texts are raw strings, so a \n there is a backslash and a letter as they stand
    /// in the file. The key holds a quote as well, to show that keys are escaped like values.
    /// </summary>
    [Theory]
    [InlineData("say \"hi\"", """{"k\"":"say \"hi\""}""")]
    [InlineData("C:\\saves\\", """{"k\"":"C:\\saves\\"}""")]
    [InlineData("line\nbreak\ttab\r", """{"k\"":"line\nbreak\ttab\r"}""")]
    [InlineData("\u0001\u001f\b\f", """{"k\"":"\u0001\u001f\b\f"}""")]
    [InlineData("é ✓ \u2028", "{\"k\\\"\":\"é ✓ \u2028\"}")]
    public void Writer_escapes_hand_edited_text_so_the_next_read_gets_it_back(string value, string json)
    {
        var map = new OrderedDictionary<string, string> { ["k\""] = value };

        Assert.Equal(json, Common.DicToJson(map));
        Common.SaveTxtFile(Common.DicToJson(map), "Config", "");
        var read = new OrderedDictionary<string, string>();
        Common.DicDataRead(ref read, "Config", "");

        Assert.Equal(value, Assert.Single(read, e => e.Key == "k\"").Value);
        Assert.Empty(CorruptCopiesOf("Config"));
    }

    /// <summary>
    /// Containers leave their own key empty and their members become keys beside it; an array
    /// leaves its last element, so [1,"two",3] gives 3. Null reads as empty text, 1E2 as 100 and -0
    /// as 0. When x occurs twice, the later value 2 wins but the key keeps its first place, ahead
    /// of b.
    /// </summary>
    [Theory]
    [InlineData("""{"Energy":"250","Move":"3"}""", "Energy=250 Move=3")]
    [InlineData("""{"a":{"b":7},"c":true}""", "a= b=7 c=True")]
    [InlineData("""{"k":[1,"two",3],"m":[]}""", "k=3 m=")]
    [InlineData("""{"k":null,"m":"x","n":false}""", "k= m=x n=False")]
    [InlineData("""{"i":-12,"z":-0,"f":1.5,"e":1E2,"big":9223372036854775807}""", "i=-12 z=0 f=1.5 e=100 big=9223372036854775807")]
    [InlineData("""{"a":{"x":"1"},"b":{"x":"2","y":{}}}""", "a= x=2 b= y=")]
    [InlineData("{\r\n  \"Hurt\" : \"1\" ,\t\"u\":\"\\u0041\\n\"\n}", "Hurt=1 u=A\n")]
    public void Reader_turns_every_member_name_into_a_key_and_gives_it_the_value_that_follows(string json, string expected)
    {
        Common.SaveTxtFile(json, "MainStats", "");
        var map = new OrderedDictionary<string, string>();

        Common.DicDataRead(ref map, "MainStats", "");

        Assert.Equal(expected, string.Join(' ', map.Select(e => e.Key + "=" + e.Value)));
        Assert.Empty(CorruptCopiesOf("MainStats"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_or_empty_file_adds_nothing_and_is_not_moved_aside(bool emptyFileExists)
    {
        if (emptyFileExists)
        {
            WriteRaw("Config", []);
        }
        var map = new OrderedDictionary<string, string>();

        Common.DicDataRead(ref map, "Config", "");

        Assert.Empty(map);
        // An empty file stays under its own name, and reading a missing one does not create it.
        Assert.Equal(emptyFileExists ? ["Config.txt"] : [], FilesInDataDir());
    }

    /// <summary>
    /// 2147483648 is one above the largest int and counts as 0, not as the nearest bound. The
    /// leading space in " 5" is refused too, so the text must be the bare number.
    /// </summary>
    [Theory]
    [InlineData("7", 7, false)]
    [InlineData("-3", -3, false)]
    [InlineData("2147483647", int.MaxValue, false)]
    [InlineData("2147483648", 0, true)]
    [InlineData("", 0, true)]
    [InlineData("1.5", 0, true)]
    [InlineData(" 5", 0, true)]
    [InlineData("True", 0, true)]
    public void IntValue_reads_32_bit_integers_and_counts_anything_else_as_zero_with_a_warning(
        string text, int expected, bool warns)
    {
        var map = new OrderedDictionary<string, string> { ["Energy"] = text };

        Assert.Equal(expected, Common.IntValue(map, "Energy"));
        // A key the map does not hold also gives 0 but without a warning, which is why the list
        // below has at most the one for Energy.
        Assert.Equal(0, Common.IntValue(map, "Move"));

        var warnings = LogAt(LogLevel.Warning).Select(e => e.Message).ToList();
        if (warns)
        {
            var warning = Assert.Single(warnings);
            Assert.Contains("\"Energy\"", warning, StringComparison.Ordinal);
            Assert.Contains($"\"{text}\"", warning, StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(warnings);
        }
    }

    /// <summary>
    /// In the first row the two negatives rise to 0 and EXP 11 drops to 10, making three warnings.
    /// In the second, 99999999999 does not fit an int and becomes 2147483647. The third sits
    /// exactly on the upper bounds and must pass unchanged and silent.
    /// </summary>
    [Theory]
    [InlineData("""{"Energy":"-2147483196","Move":"-5","EXP":"11","Hurt":"10","Hp":"0"}""",
        """{"Energy":"0","Move":"0","EXP":"10","Hurt":"10","Hp":"0"}""", 3)]
    [InlineData("""{"Energy":"99999999999","Move":"0","EXP":"0","Hurt":"0","Hp":"0"}""",
        """{"Energy":"2147483647","Move":"0","EXP":"0","Hurt":"0","Hp":"0"}""", 1)]
    [InlineData("""{"Energy":"2147483647","Move":"0","EXP":"0","Hurt":"0","Hp":"10"}""",
        """{"Energy":"2147483647","Move":"0","EXP":"0","Hurt":"0","Hp":"10"}""", 0)]
    public void Stats_out_of_range_read_as_the_nearest_bound_with_a_warning_and_the_file_is_left_as_it_is(
        string saved, string read, int warnings)
    {
        WriteRaw("MainStats", System.Text.Encoding.UTF8.GetBytes(saved));
        var map = new OrderedDictionary<string, string>();

        Common.DicDataRead(ref map, "MainStats", "");

        Assert.Equal(read, Common.DicToJson(map));
        Assert.Equal(warnings, LogAt(LogLevel.Warning).Count());
        // Only the map is corrected; reading must not write the corrected values back to the file.
        Assert.Equal(saved, File.ReadAllText(PathOf("MainStats")));
    }
}
