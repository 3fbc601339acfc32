using StarRing.Lang;

namespace StarRing.Game.Tests.Lang;

public sealed class TextTableTests
{
    private static readonly TextTable s_table = new(Language.English,
    [
        ("得分", "Score"),
        ("屏障", "Barrier"),
        ("母体", "Boss"),
        ("敌人", "Foe"),
        ("继续", "Resume"),
        ("{0}级敌人", "Tier {0} foe"),
        ("致命一击：{0}", "Fatal hit: {0}"),
        ("{0}伤害Lv+1", "{0} damage Lv+1"),
        ("{0}对{1}", "{1} against {0}"),
        ("还差{0}", "{0} short"),
        ("每击 {0}\n伤害 {1}", "Per hit {0}\nDamage {1}"),
        ("，", ", "),
        ("{0} 级每秒 {1}", "{1}/s at level {0}"),
    ]);

    public static TheoryData<string, string> Cases => new()
    {
        { "继续", "Resume" },                                  // a whole text
        { "还差40", "40 short" },                              // a pattern around a number
        { "屏障伤害Lv+1", "Barrier damage Lv+1" },             // a pattern around a name, the name translated in turn
        { "致命一击：8级敌人", "Fatal hit: Tier 8 foe" },      // two patterns match; the longer fixed text wins
        { "母体对屏障", "Barrier against Boss" },              // the slots in another order
        { "得分  120", "Score  120" },                         // a word inside a text it has no entry for
        { "屏障 6%", "Barrier 6%" },
        { "得分  未知", "Score  未知" },                        // what the table does not know stays as written
        { "无人知晓", "无人知晓" },
        { "1:23", "1:23" },
        { "每击 3\n伤害 5", "Per hit 3\nDamage 5" },         // a pattern of two lines
        { "还差40\n致命一击：8级敌人\n得分  120",            // lines joined into one text: each line on its own,
            "40 short\nFatal hit: Tier 8 foe\nScore  120" },  // no slot reaching into the next line
        { "0 级每秒 40，10 级每秒 80，母体", "40/s at level 0, 80/s at level 10, Boss" }, // a list: item by item
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_text_is_read_whole_then_by_pattern_then_line_by_line_then_word_by_word(string chinese, string shown) =>
        Assert.Equal(shown, s_table.Translate(chinese));

    [Fact]
    public void A_text_without_Chinese_is_given_back_itself()
    {
        var text = "Lv 5";
        Assert.Same(text, s_table.Translate(text));
    }

    public static TheoryData<string, string, string> Faults => new()
    {
        { "重复", "Twice", "is in the table twice" },
        { "{0}分", "{1} points", "does not use each slot" },
        { "{0}分{1}", "{0} points", "does not use each slot" },
        { "{1}分{0}", "{0} points {1}", "in order" },
        { "{x}分", "{x} points", "not {N}" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_entry_is_refused_when_the_table_is_built(string chinese, string shown, string fault)
    {
        (string, string)[] entries = chinese == "重复" ? [(chinese, shown), (chinese, shown)] : [(chinese, shown)];
        var e = Assert.Throws<ArgumentException>(() => new TextTable(Language.English, entries));
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_table_without_an_entry_for_the_clause_break_keeps_it()
    {
        var table = new TextTable(Language.English, [("得分", "Score")]);
        Assert.Equal("Score，Score", table.Translate("得分，得分"));
    }

    /// <summary>The tour of the screens shows only the cards one battle happens to offer; every kind of card line is
    /// read here.</summary>
    [Fact]
    public void Every_level_up_card_line_reads_in_English()
    {
        var table = new TextTable(Language.English, English.Entries);
        var lines = Battle.OfferTextTests.Cards.SelectMany(row => new[] { row.Data.Item8, row.Data.Item9 });
        var chinese = lines.Select(table.Translate).Where(l => l.Any(c => c >= Engine.UI.TextLayout.WideFrom));
        Assert.Empty(chinese);
    }

    [Fact]
    public void The_English_table_builds_and_has_no_Chinese_in_what_it_shows()
    {
        _ = new TextTable(Language.English, English.Entries);
        var chinese = English.Entries.Where(e => e.English.Any(c => c >= Engine.UI.TextLayout.WideFrom)).Select(e => e.English);
        Assert.Empty(chinese);
    }
}
