/*
 * Checks that a label draws the translation given by the static Label.Table while its own Text
 * stays as written, and that the translation is kept between draws. Drawn builds the current scene
 * into one reused draw list and reads back the text of its single item. CountingTable gives a
 * fixed answer and counts the questions, so needless lookups show up even when the drawn text is
 * right.
 */
using System.Numerics;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;

namespace StarRing.Engine.Tests.UI;

public sealed class LabelTableTests : EngineTest
{
    private readonly DrawList _list = new();

    /// <summary>
    /// The table changes three times with no write to the label, so the label must notice a new
    /// table by itself, and a null table brings back its own text.
    /// </summary>
    [Fact]
    public void A_label_draws_its_text_through_the_table_and_a_new_table_reaches_it_at_once()
    {
        var label = Caption("开始");
        Assert.Equal("开始", Drawn());

        var table = new CountingTable("Start");
        Label.Table = table;
        Assert.Equal(("Start", "Start"), (Drawn(), label.ShownSpan.ToString()));
        Assert.Equal("开始", label.Text);

        Label.Table = new CountingTable("Begin");
        Assert.Equal("Begin", Drawn());
        Label.Table = null;
        Assert.Equal("开始", Drawn());
    }

    [Fact]
    public void A_label_translates_once_per_text_however_often_it_is_drawn_or_given_an_equal_text()
    {
        var table = new CountingTable("Start");
        Label.Table = table;
        var label = Caption("开始");
        Drawn();
        Drawn();
        // A separate string with the same characters: the kept translation must be matched by
        // content and not by reference, or the count would rise to 2.
        label.Text = new string("开始".AsSpan());
        Drawn();
        Assert.Equal(1, table.Calls);

        label.Text = "继续";
        Drawn();
        Assert.Equal(2, table.Calls);
        // A steady frame draws the kept translation: no new string.
        Drawn();
        // Build is called directly because Drawn makes a string of its own, which would count
        // here. The earlier draws have already translated the text and filled the list.
        var before = GC.GetAllocatedBytesForCurrentThread();
        DrawListBuilder.Build(Engine.Scene.Scene.Current, _list);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The table would answer "?", so any lookup would show in the drawn text as well as in the
    /// count.
    /// </summary>
    [Fact]
    public void Numbers_and_texts_marked_untranslatable_are_drawn_as_written()
    {
        var table = new CountingTable("?");
        Label.Table = table;
        var language = Caption("中文");
        language.Translatable = false;
        Assert.Equal("中文", Drawn());
        // Drawn accepts exactly one item, so the first label has to be hidden before the second is
        // drawn.
        language.SceneObject.SetActive(false);
        var score = Caption("");
        score.SetNumber(120);
        Assert.Equal("120", Drawn());
        Assert.Equal(0, table.Calls);
    }

    private static Label Caption(string text)
    {
        var label = new SceneObject("Caption").AddComponent<Label>();
        label.Rect.Size = new Vector2(400, 100);
        label.Text = text;
        return label;
    }

    /// <summary>
    /// Fails unless the scene draws exactly one item, so a test may have only one visible label at
    /// a time.
    /// </summary>
    private string Drawn()
    {
        DrawListBuilder.Build(Engine.Scene.Scene.Current, _list);
        return Assert.Single(_list.Items.ToArray()).Text.ToString();
    }

    /// <summary>Answers every text with the same word, counting how often it is asked.</summary>
    private sealed class CountingTable(string answer) : ITextTable
    {
        public int Calls { get; private set; }

        public string Translate(string text)
        {
            Calls++;
            return answer;
        }
    }
}
