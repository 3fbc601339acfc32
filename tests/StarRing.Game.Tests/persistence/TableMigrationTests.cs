/*
 * Checks how Common.UpdateColumnData carries stored values from one column to another and how the
 * ListAndList family reshapes JSON text between classes. StoreOldHeroes comes first in each test:
 * it fills the schema, keeps the column IDs in fields and writes the Heroes file. A test then adds
 * the column that is new to the class, migrates by ID and reads the result back.
 */
using StarRing.Game.Tests.Persistence.Models;
using StarRing.Persistence;
using StarRing.Persistence.Models;

namespace StarRing.Game.Tests.Persistence;

public sealed class TableMigrationTests : TableStoreTest
{
    /// <summary>
    /// Column IDs, zero until StoreOldHeroes has run, so a migration called before it would name no
    /// column made here.
    /// </summary>
    private int _name;
    private int _lv;
    private int _items;

    /// <summary>Heroes stored while the class had only Name, Lv and Items.</summary>
    private void StoreOldHeroes()
    {
        Common.SaveTablesStruct<TableStruct>("TableStruct");
        _name = Column("Hero", "Name", typeof(string));
        _lv = Column("Hero", "Lv", typeof(int));
        _items = Column("Hero", "Items", typeof(List<Item>));
        Column("Item", "Name", typeof(string));
        Column("Item", "Count", typeof(int));
        // Hero has more members than these, but they have no column yet and stay out of the file.
        Common.SaveTxtFile(Common.ListToJson(new List<Hero>
        {
            new() { Name = "Ann", Lv = 3, Items = [new Item { Name = "sword", Count = 1 }, new Item { Name = "gem", Count = 5 }] },
            new() { Name = "Bo", Lv = 12, Items = [] },
        }), "Heroes", "");
    }

    [Fact]
    public void A_text_column_is_copied_into_a_new_text_column_and_the_file_rewritten()
    {
        StoreOldHeroes();
        var title = Column("Hero", "Title", typeof(string));

        Common.UpdateColumnData<Hero>(_name, title, "Heroes", "");

        // The value is copied, not moved: Name keeps its text, and Title is added after the older
        // columns.
        Assert.Equal(
            "[{\"Name\":\"Ann\",\"Lv\":3,\"Items\":[{\"Name\":\"sword\",\"Count\":1},{\"Name\":\"gem\",\"Count\":5}],\"Title\":\"Ann\"}," +
            "{\"Name\":\"Bo\",\"Lv\":12,\"Items\":[],\"Title\":\"Bo\"}]",
            File.ReadAllText(PathOf("Heroes")));
    }

    [Fact]
    public void Scalars_convert_between_columns_and_a_value_that_does_not_convert_is_left_alone()
    {
        StoreOldHeroes();
        var title = Column("Hero", "Title", typeof(string));
        Common.UpdateColumnData<Hero>(_lv, title, "Heroes", "");
        // StoreOldHeroes does not keep the IDs of the Item columns, so they are looked up by class
        // and member name.
        var count = Common.GetTableStructData()!.Single(r => r.ClassName == "Item" && r.AttrName == "Count").ID;
        var itemName = Common.GetTableStructData()!.Single(r => r.ClassName == "Item" && r.AttrName == "Name").ID;
        Common.SaveTxtFile("[{\"Name\":\"12\",\"Count\":1},{\"Name\":\"gem\",\"Count\":5}]", "Items", "Bag");

        Common.UpdateColumnData<Item>(itemName, count, "Items", "Bag");

        Assert.Equal(["3", "12"], Common.GetTxtFileToList<Hero>("Heroes", "")!.Select(h => h.Title));
        // "12" converts and replaces the 1, but "gem" is no number, so that entry keeps its 5 and
        // is not zeroed.
        Assert.Equal([12, 5], Common.GetTxtFileToList<Item>("Items", "Bag")!.Select(i => i.Count));
    }

    [Fact]
    public void A_list_column_moves_into_a_model_column_from_its_first_entry()
    {
        StoreOldHeroes();
        var best = Column("Hero", "Best", typeof(Item));

        Common.UpdateColumnData<Hero>(_items, best, "Heroes", "");

        var heroes = Common.GetTxtFileToList<Hero>("Heroes", "")!;
        Assert.Equal(("sword", 1), (heroes[0].Best!.Name, heroes[0].Best!.Count));
        // Bo's list is empty, so Best becomes an Item with an empty name and a count of 0 instead
        // of null.
        Assert.Equal(("", 0), (heroes[1].Best!.Name, heroes[1].Best!.Count));
    }

    [Fact]
    public void Shapes_convert_by_the_columns_both_classes_share()
    {
        StoreOldHeroes();
        Column("Pet", "Name", typeof(string));
        const string items = "[{\"Name\":\"sword\",\"Count\":1},{\"Name\":\"gem\",\"Count\":5}]";

        // Pet and Item share only the Name column, so Count is dropped. The Pet column has to be
        // registered before this call.
        var pets = (List<Pet>)Common.ListAndList(items, typeof(List<Pet>), typeof(Pet).FullName!, "Item")!;
        var pet = (Pet)Common.ModelAndModel("{\"Name\":\"gem\",\"Count\":5}", typeof(Pet), "Item")!;
        var bag = (List<Item>)Common.ModelAndList("{\"Name\":\"gem\",\"Count\":5}", typeof(List<Item>), typeof(Item).FullName!, "Item")!;

        Assert.Equal(["sword", "gem"], pets.Select(p => p.Name));
        Assert.Equal("gem", pet.Name);
        Assert.Equal([("gem", 5)], bag.Select(i => (i.Name, i.Count)));
        // An object where a list is expected gives null, and so does a class name that cannot be
        // found.
        Assert.Null(Common.ListAndModel("{}", typeof(Item), "Item"));
        Assert.Null(Common.ListAndList(items, typeof(List<Pet>), "Nowhere.Models.Pet", "Item"));
    }

    [Fact]
    public void A_missing_column_or_file_changes_nothing()
    {
        StoreOldHeroes();
        var before = File.ReadAllText(PathOf("Heroes"));

        Common.UpdateColumnData<Hero>(_name, 9999, "Heroes", "");
        Common.UpdateColumnData<Hero>(_name, _lv, "Nobody", "");

        Assert.Equal(before, File.ReadAllText(PathOf("Heroes")));
        // A migration of a missing file must not create it either.
        Assert.False(File.Exists(PathOf("Nobody")));
    }
}
