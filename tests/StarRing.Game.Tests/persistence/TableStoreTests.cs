/*
 * Exercises the typed JSON store behind Common: the schema table that lists class members as
 * columns, the writers that follow it, and the readers that turn text back into models. Tests that
 * depend on columns create the schema first, since it decides which members are written or read,
 * then compare exact JSON, single properties or the one-line Summary of a Hero. Files go into the
 * data folder supplied by the base classes.
 */
using System.Text.Json.Nodes;
using StarRing.Game.Tests.Persistence.Models;
using StarRing.Persistence;
using StarRing.Persistence.Models;

namespace StarRing.Game.Tests.Persistence;

public sealed class TableStoreTests : TableStoreTest
{
    /// <summary>
    /// The four rows carry no brackets, so a test can put a fifth row behind them inside the same
    /// array. They occupy IDs 1001 to 1004.
    /// </summary>
    private const string SelfDescription =
        "{\"ID\":1001,\"ClassName\":\"TableStruct\",\"AttrName\":\"ID\",\"AttrType\":\"System.Int32\"}," +
        "{\"ID\":1002,\"ClassName\":\"TableStruct\",\"AttrName\":\"ClassName\",\"AttrType\":\"System.String\"}," +
        "{\"ID\":1003,\"ClassName\":\"TableStruct\",\"AttrName\":\"AttrName\",\"AttrType\":\"System.String\"}," +
        "{\"ID\":1004,\"ClassName\":\"TableStruct\",\"AttrName\":\"AttrType\",\"AttrType\":\"System.String\"}";

    [Fact]
    public void The_schema_starts_from_1001_describing_itself_and_grows_and_shrinks_by_id()
    {
        // Without a schema file the read gives null, not an empty list, yet the next ID is already
        // defined.
        Assert.Null(Common.GetTableStructData());
        Assert.Equal(1001, Common.GetTablesID());

        Common.SaveTablesStruct<TableStruct>("TableStruct");

        Assert.Equal("[" + SelfDescription + "]", SchemaText);
        Assert.Equal(1005, Common.GetTablesID());

        var added = new TableStruct { ClassName = "Item", AttrName = "Name", AttrType = "System.String" };
        Common.TableAddCoulum(added);

        // TableAddCoulum writes the assigned ID back into the object passed in; the Column helpers
        // of the base class rely on that.
        Assert.Equal(1005, added.ID);
        Assert.Equal("[" + SelfDescription + ",{\"ID\":1005,\"ClassName\":\"Item\",\"AttrName\":\"Name\",\"AttrType\":\"System.String\"}]", SchemaText);

        // Rows are matched by ID alone, as these objects carry no names. No row has ID 4711, so
        // the second call must leave the table unchanged.
        Common.DeleteTableColumn(new TableStruct { ID = 1005 });
        Common.DeleteTableColumn(new TableStruct { ID = 4711 });

        Assert.Equal("[" + SelfDescription + "]", SchemaText);
        // With row 1005 gone the next ID drops back from 1006 to 1005, so it follows from the
        // remaining rows and not from a stored counter.
        Assert.Equal(1005, Common.GetTablesID());
    }

    [Fact]
    public void A_schema_begun_with_another_class_describes_itself_too()
    {
        Common.SaveTablesStruct<Item>("Item");

        var schema = Common.GetTableStructData()!;

        // The self-describing rows come first in the table but take the IDs after Item's 1001 and
        // 1002, so row order is not ID order. The next ID must therefore come from the highest
        // one: counting on from the last row, 1002, would give 1003, which is taken.
        Assert.Equal(
            ["1003 TableStruct.ID", "1004 TableStruct.ClassName", "1005 TableStruct.AttrName", "1006 TableStruct.AttrType",
                "1001 Item.Name", "1002 Item.Count"],
            schema.Select(r => $"{r.ID} {r.ClassName}.{r.AttrName}"));
        Assert.Equal("System.Int32", schema[^1].AttrType);
        Assert.Equal(1007, Common.GetTablesID());
    }

    [Fact]
    public void Without_a_schema_objects_write_as_empty_and_read_as_constructed()
    {
        var hero = new Hero { Name = "abc" };

        // Members are written only through columns, so with no schema even a filled hero gives an
        // empty object, while a list still keeps its element count.
        Assert.Equal("{}", Common.ObjectToJson(hero));
        Assert.Equal("[{},{}]", Common.ListToJson(new List<Hero> { hero, hero }));
        Assert.Equal("[]", Common.ListToJson(new List<Hero>()));
        // A null list gives empty text, which differs from the "[]" of an empty list.
        Assert.Equal("", Common.ListToJson<Hero>(null));
        // "none" is the name a newly constructed Hero has; the "abc" in the text is ignored
        // because no column maps it.
        Assert.Equal(["none", "none"], Common.JsonToList<Hero>("[{\"Name\":\"abc\"},{}]")!.Select(h => h.Name));
        Assert.Null(Common.GetTxtFileToList<Hero>("Heroes", ""));
    }

    [Fact]
    public void Only_model_classes_have_columns_and_a_json_node_writes_as_itself()
    {
        DescribeModels();

        Assert.Equal("{}", Common.ObjectToJson(new TableStoreTests()));
        Assert.Equal("{}", Common.ObjectToJson(null));
        // A JsonNode bypasses the columns, and its non-ASCII character stays unescaped.
        Assert.Equal("{\"a\":[1,\"金\"]}", Common.ObjectToJson(JsonNode.Parse("{\"a\":[1,\"金\"]}")));
    }

    [Fact]
    public void A_model_writes_its_columns_in_schema_order_and_reads_back()
    {
        DescribeModels();
        var hero = new Hero
        {
            Name = "abc", Lv = 3, Rate = 1.5f, Alive = false, Kind = HeroKind.Mage, Items = [],
            Best = new Item { Name = "x", Count = 2 },
        };

        var json = Common.ObjectToJson(hero);
        var back = Common.JsonToModel<Hero>(json)!;

        Assert.Equal("{\"Name\":\"abc\",\"Lv\":3,\"Rate\":1.5,\"Title\":\"\",\"Kind\":\"Mage\",\"Pet\":null,\"Items\":[]," +
            "\"Best\":{\"Name\":\"x\",\"Count\":2}}", json);
        // Alive was set to false but does not appear in the written text, so the hero read back
        // shows the constructed value, true.
        Assert.Equal(("abc", 3, 1.5f, HeroKind.Mage, true), (back.Name, back.Lv, back.Rate, back.Kind, back.Alive));
        Assert.Empty(back.Items!);
        Assert.Null(back.Pet);
        Assert.Equal(("x", 2), (back.Best!.Name, back.Best.Count));
    }

    [Fact]
    public void A_list_file_keeps_nested_lists_models_odd_texts_and_awkward_floats()
    {
        DescribeModels();
        // The second hero's null name returns as empty text, not as the default "none", while its
        // null Items stays null. The third hero's NaN does not survive the trip: its rate returns
        // as the constructed 0.5.
        var heroes = new List<Hero>
        {
            new() { Name = "say \"hi\" \\ 金币\n", Rate = 0.3333333f, Pet = new Pet { Name = "Rex" }, Items = [new Item { Name = "a", Count = -4 }, new Item()] },
            new() { Name = null, Rate = 1e10f, Items = null },
            new() { Rate = float.NaN },
        };

        Common.SaveTxtFile(Common.ListToJson(heroes), "Heroes", "Saves");
        var back = Common.GetTxtFileToList<Hero>("Heroes", "Saves")!;

        Assert.Contains("\"Rate\":0.3333333,", File.ReadAllText(Path.Combine(DataDir, "Saves", "Heroes.txt")), StringComparison.Ordinal);
        Assert.Equal(["say \"hi\" \\ 金币\n", "", "none"], back.Select(h => h.Name));
        Assert.Equal([0.3333333f, 1e10f, 0.5f], back.Select(h => h.Rate));
        Assert.Equal("Rex", back[0].Pet!.Name);
        Assert.Equal([("a", -4), ("", 0)], back[0].Items!.Select(i => (i.Name, i.Count)));
        Assert.Null(back[1].Items);
    }

    [Fact]
    public void An_object_that_contains_itself_is_written_once()
    {
        DescribeModels();
        var hero = new Hero { Name = "a" };
        // Hero, Pet and Owner form a loop. The writer has to stop at the second meeting with the
        // hero, or it would never end; the owner then reads back as null.
        hero.Pet = new Pet { Name = "Rex", Owner = hero };

        var back = Common.JsonToModel<Hero>(Common.ObjectToJson(hero))!;

        Assert.Equal("Rex", back.Pet!.Name);
        Assert.Null(back.Pet.Owner);
    }

    /// <summary>
    /// Expected texts follow Summary's order, and "none|1|0.5|Knight|True|-|-" is an untouched
    /// Hero. Convertible values are taken: 12 becomes "12" and "7" becomes 7. Values that do not
    /// fit leave the default: 1.5 is no integer, and 3000000000 exceeds the int maximum of
    /// 2147483647. Of the five Items elements only the object survives.
    /// </summary>
    [Theory]
    [InlineData("{\"Name\":\"abc\",\"Lv\":3,\"Rate\":1.5,\"Kind\":\"Mage\"}", "abc|3|1.5|Mage|True|-|-")]
    [InlineData("{\"Name\":12,\"Lv\":\"7\",\"Rate\":\"2.5\",\"Alive\":false}", "12|7|2.5|Knight|True|-|-")]
    [InlineData("{\"Name\":{\"a\":1},\"Lv\":\"three\",\"Rate\":\"fast\",\"Kind\":\"Dragon\"}", "none|1|0.5|Knight|True|-|-")]
    [InlineData("{\"Lv\":1.5,\"Rate\":1e400}", "none|1|0.5|Knight|True|-|-")]
    [InlineData("{\"Lv\":3000000000,\"Rate\":\"NaN\"}", "none|1|0.5|Knight|True|-|-")]
    [InlineData("{\"Name\":null,\"Lv\":null,\"Items\":null,\"Pet\":null}", "none|1|0.5|Knight|True|-|-")]
    [InlineData("{\"Items\":[1,null,\"x\",[],{\"Name\":\"ok\"}],\"Pet\":{\"Name\":\"Rex\"}}", "none|1|0.5|Knight|True|ok|Rex")]
    [InlineData("{\"Items\":{\"Name\":\"x\"},\"Pet\":5}", "none|1|0.5|Knight|True|-|-")]
    [InlineData("{\"Pet\":[{\"Name\":\"Rex\"}],\"Best\":\"x\"}", "none|1|0.5|Knight|True|-|-")]
    public void A_member_that_does_not_fit_its_column_is_skipped(string json, string expected)
    {
        DescribeModels();

        // The three readers must agree on the same text, whether it is a lone model, a list
        // element or a value read by type.
        Assert.Equal(expected, Summary(Common.JsonToModel<Hero>(json)!));
        Assert.Equal(expected, Summary(Common.JsonToList<Hero>("[" + json + "]")!.Single()));
        Assert.Equal(expected, Summary((Hero)Common.ToType(json, typeof(Hero))!));
    }

    [Fact]
    public void A_tag_that_names_no_type_or_the_wrong_type_skips_its_member()
    {
        // Only Hero.Name has a tag fitting its property. Best is tagged as a Pet although the
        // property holds an Item, and the other tags name no usable type. Pet.Name gets a valid
        // column, so a missing Pet is due to Hero's own tag.
        Common.SaveTablesStruct<TableStruct>("TableStruct");
        Column("Hero", "Name", typeof(string));
        Column("Hero", "Pet", "Nowhere.Models.Pet");
        Column("Hero", "Items", "System.Collections.Generic.List`1[Nowhere.Models.Item]");
        Column("Hero", "Best", typeof(Pet));
        Column("Hero", "Kind", "System.Type, Evil.Models");
        Column("Pet", "Name", typeof(string));

        var hero = Common.JsonToModel<Hero>(
            "{\"Name\":\"a\",\"Pet\":{\"Name\":\"Rex\"},\"Items\":[{}],\"Best\":{\"Name\":\"Rex\"},\"Kind\":\"Mage\"}")!;

        Assert.Equal("a|1|0.5|Knight|True|-|-", Summary(hero));
        Assert.Null(hero.Best);
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData(null)]
    [InlineData("{\"Name\":")]
    [InlineData("{\"Name\":\"a\",\"Name\":\"b\"}")]
    public void Blank_or_broken_text_reads_as_none(string? json)
    {
        DescribeModels();

        Assert.Null(Common.JsonToModel<Hero>(json));
        Assert.Null(Common.JsonToList<Hero>(json));
        Assert.Null(Common.JsonToListOnSingleLayer<Hero>(json));
        // Unlike the three readers above, ToType answers unreadable text with a constructed Hero,
        // not null.
        Assert.Equal("none", ((Hero)Common.ToType(json, typeof(Hero))!).Name);
    }

    [Fact]
    public void The_wrong_root_reads_as_none_and_a_file_of_the_wrong_shape_is_moved_aside()
    {
        DescribeModels();
        Common.SaveTxtFile("[{\"Name\":\"a\"}]", "Heroes", "");

        Assert.Null(Common.JsonToModel<Hero>("[{\"Name\":\"a\"}]"));
        Assert.Null(Common.JsonToList<Hero>("{\"Name\":\"a\"}"));
        // This read moves the file aside because its root is an array. The list read at the end
        // would have suited that shape, but gets null since the file is gone.
        Assert.Null(Common.GetTxtFileToModel<Hero>("Heroes", ""));
        Assert.Single(CorruptCopiesOf("Heroes"));
        Assert.Null(Common.GetTxtFileToList<Hero>("Heroes", ""));
    }

    [Fact]
    public void The_single_layer_reader_converts_by_property_type_without_a_schema()
    {
        // No schema is described here, so property types drive the conversion. The bare 7 is
        // dropped, leaving two heroes; nested Items stay null, and Alive is read.
        var heroes = Common.JsonToListOnSingleLayer<Hero>(
            "[{\"Name\":5,\"Lv\":\"9\",\"Rate\":\"x\",\"Alive\":false,\"Items\":[{\"Name\":\"a\"}]},7,{\"Lv\":1.5}]")!;

        Assert.Equal(2, heroes.Count);
        Assert.Equal(("5", 9, 0.5f, false, true), (heroes[0].Name, heroes[0].Lv, heroes[0].Rate, heroes[0].Alive, heroes[0].Items == null));
        Assert.Equal(1, heroes[1].Lv);
    }

    [Fact]
    public void A_map_of_texts_sets_the_properties_it_names_except_the_id()
    {
        var column = Common.DicToModel<TableStruct>(new Dictionary<string, string>
        {
            ["ID"] = "9", ["ClassName"] = "Hero", ["AttrName"] = "", ["Nope"] = "1",
        });
        var hero = Common.DicToModel<Hero>(new OrderedDictionary<string, string> { ["Lv"] = "4", ["Rate"] = "fast", ["Alive"] = "False" });

        // ID stays 0 despite the "9", empty text leaves AttrName null, and the unknown key is
        // ignored.
        Assert.Equal((0, "Hero", null), (column.ID, column.ClassName, column.AttrName));
        Assert.Equal((4, 0.5f, false), (hero.Lv, hero.Rate, hero.Alive));
    }

    [Fact]
    public void A_list_tree_reads_into_a_list_of_the_named_class()
    {
        DescribeModels();
        var tree = JsonNode.Parse("[{\"Name\":\"a\",\"Count\":2},3,{\"Count\":\"x\"}]");

        var items = (List<Item>)Common.ToType(tree, typeof(List<Item>), typeof(Item).FullName!)!;

        // An unfit Count still yields an item with the default 0, while the bare 3 yields none. An
        // unknown class name gives an empty list, a non-array root null.
        Assert.Equal([("a", 2), (null, 0)], items.Select(i => (i.Name, i.Count)));
        Assert.Empty(Common.ToType(tree, typeof(List<Item>), "Nowhere.Models.Item")!);
        Assert.Null(Common.ToType(JsonNode.Parse("{}"), typeof(List<Item>), typeof(Item).FullName!));
    }

    /// <summary>
    /// Invariant culture keeps the dot in 1.5 on machines that use a decimal comma. Best is left
    /// out, so tests check it separately.
    /// </summary>
    private static string Summary(Hero h) =>
        string.Join('|', h.Name, h.Lv, h.Rate.ToString(System.Globalization.CultureInfo.InvariantCulture), h.Kind, h.Alive,
            h.Items == null ? "-" : string.Join(',', h.Items.Select(i => i.Name)), h.Pet?.Name ?? "-");
}
