using StarRing.Game.Tests.Persistence.Models;
using StarRing.Persistence;
using StarRing.Persistence.Models;

namespace StarRing.Game.Tests.Persistence;

/// <summary>Base of the typed-store tests: an empty data folder and helpers that build a schema through the store.</summary>
public abstract class TableStoreTest : SaveFolderTest
{
    protected string SchemaText => File.ReadAllText(PathOf("AllTablesAttrV1"));

    /// <summary>The self-describing schema, then every property of the test models as a column.</summary>
    protected static void DescribeModels()
    {
        Common.SaveTablesStruct<TableStruct>("TableStruct");
        Common.SaveTablesStruct<Hero>("Hero");
        Common.SaveTablesStruct<Item>("Item");
        Common.SaveTablesStruct<Pet>("Pet");
    }

    /// <summary>Adds one column and returns its ID.</summary>
    protected static int Column(string className, string attrName, Type type)
    {
        var column = new TableStruct { ClassName = className, AttrName = attrName, AttrType = type.ToString() };
        Common.TableAddCoulum(column);
        return column.ID;
    }

    protected static int Column(string className, string attrName, string tag)
    {
        var column = new TableStruct { ClassName = className, AttrName = attrName, AttrType = tag };
        Common.TableAddCoulum(column);
        return column.ID;
    }
}
