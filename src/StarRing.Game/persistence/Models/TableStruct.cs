namespace StarRing.Persistence.Models;

/// <summary>
/// One column of one model class in the typed store's schema file. The schema describes its own records too: four
/// records of class "TableStruct" name these four properties, in this order.
/// </summary>
public sealed class TableStruct
{
    /// <summary>Unique in the schema; the store hands them out from 1001 upward.</summary>
    public int ID { get; set; }

    /// <summary>The model class's schema name, the last dot-separated piece of its full name.</summary>
    public string? ClassName { get; set; }

    /// <summary>The property the column stores.</summary>
    public string? AttrName { get; set; }

    /// <summary>The type tag: the runtime's name of the property's type.</summary>
    public string? AttrType { get; set; }
}
