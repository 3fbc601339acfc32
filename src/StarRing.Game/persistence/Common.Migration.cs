using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using StarRing.Persistence.Models;
using static StarRing.Persistence.TableTypes;

namespace StarRing.Persistence;

/// <summary>
/// Column migration of the typed store: a data file follows a change of its class by copying, or converting, the
/// values of one column into another. A value that does not convert leaves the new column's property as it was read.
/// </summary>
public static partial class Common
{
    private enum Shape
    {
        Scalar,
        Model,
        List,
    }

    /// <summary>
    /// Rewrites the data file of <typeparamref name="T"/> so that the column <paramref name="NowColumnID"/> holds the
    /// values of the column <paramref name="OriginalColumnID"/>. The class must still declare the old column's
    /// property, and with equal tags declare the new one after it; the new column must already be in the schema.
    /// Nothing happens when either column or the file is missing.
    /// </summary>
    public static void UpdateColumnData<T>(int OriginalColumnID, int NowColumnID, string FileName, string Folder)
        where T : class, new()
    {
        var schema = GetTableStructData();
        var origin = schema?.Find(r => r.ID == OriginalColumnID);
        var now = schema?.Find(r => r.ID == NowColumnID);
        if (schema == null || origin == null || now == null)
        {
            return;
        }
        var list = GetTxtFileToList<T>(FileName, Folder);
        if (list == null)
        {
            return;
        }
        foreach (var item in list)
        {
            object? remembered = null;
            foreach (var property in PropertiesOf(item.GetType()))
            {
                if (property.Name == origin.AttrName)
                {
                    remembered = property.GetValue(item);
                }
                if (property.Name == now.AttrName)
                {
                    Migrate(item, property, origin, now, remembered, schema);
                }
            }
        }
        SaveTxtFile(ListToJson(list), FileName, Folder);
    }

    /// <summary>An object of <paramref name="nowType"/> carrying the columns of <paramref name="originTName"/> that it
    /// shares from the JSON object <paramref name="originJson"/>; null when the text is no object.</summary>
    public static object? ModelAndModel(string originJson, Type nowType, string originTName) =>
        ModelAndModel(originJson, nowType, originTName, GetTableStructData() ?? []);

    /// <summary>A list of <paramref name="nowType"/> with one <paramref name="nowTName"/> per object of the JSON array
    /// <paramref name="originJson"/>, each carrying the shared columns of <paramref name="originTName"/>.</summary>
    public static object? ListAndList(string originJson, Type nowType, string nowTName, string originTName) =>
        ListAndList(originJson, nowType, nowTName, originTName, GetTableStructData() ?? []);

    /// <summary>An object of <paramref name="nowType"/> carrying the shared columns of the first object of the JSON
    /// array <paramref name="originJson"/>; left at its defaults for an empty array.</summary>
    public static object? ListAndModel(string originJson, Type nowType, string originTName) =>
        ListAndModel(originJson, nowType, originTName, GetTableStructData() ?? []);

    /// <summary>A list of <paramref name="nowType"/> holding one <paramref name="nowTName"/> that carries the shared
    /// columns of the JSON object <paramref name="originJson"/>.</summary>
    public static object? ModelAndList(string originJson, Type nowType, string nowTName, string originTName) =>
        ModelAndList(originJson, nowType, nowTName, originTName, GetTableStructData() ?? []);

    private static void Migrate(object item, PropertyInfo property, TableStruct origin, TableStruct now, object? remembered,
        List<TableStruct> schema)
    {
        if (origin.AttrType == now.AttrType)
        {
            // Not passed yet, the old column gives nothing, and the property goes back to its type's default.
            TrySet(property, item, remembered);
            return;
        }
        if (remembered == null)
        {
            return;
        }
        var from = ShapeOf(origin.AttrType);
        var to = ShapeOf(now.AttrType);
        object? value;
        if (from == Shape.Scalar)
        {
            var scalar = Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType;
            if (KindOf(origin.AttrType) is not (TagKind.Text or TagKind.Integer or TagKind.Float) || !IsConvertibleScalar(scalar) ||
                !TryChangeType(remembered, scalar, out value))
            {
                return;
            }
        }
        else
        {
            if (to == Shape.Scalar || Serialize(remembered) is not { } json)
            {
                return;
            }
            var originClass = SchemaName((from == Shape.List ? ElementTag(origin.AttrType!) : origin.AttrType) ?? "");
            var nowElement = to == Shape.List ? ElementTag(now.AttrType!) : null;
            value = (from, to) switch
            {
                (Shape.List, Shape.List) => ListAndList(json, property.PropertyType, nowElement, originClass, schema),
                (Shape.Model, Shape.Model) => ModelAndModel(json, property.PropertyType, originClass, schema),
                (Shape.List, Shape.Model) => ListAndModel(json, property.PropertyType, originClass, schema),
                _ => ModelAndList(json, property.PropertyType, nowElement, originClass, schema),
            };
        }
        if (value != null)
        {
            TrySet(property, item, value);
        }
    }

    private static Shape ShapeOf(string? tag) =>
        tag == null ? Shape.Scalar
        : tag.Contains(ListMarker, StringComparison.Ordinal) ? Shape.List
        : tag.Contains(ModelMarker, StringComparison.Ordinal) ? Shape.Model
        : Shape.Scalar;

    private static bool IsConvertibleScalar(Type type) =>
        Type.GetTypeCode(type) is TypeCode.String or TypeCode.Boolean or (>= TypeCode.SByte and <= TypeCode.Decimal) && !type.IsEnum;

    /// <summary>The library writer's JSON of a value, or null for one it cannot write (a cycle, an unsupported type).</summary>
    private static string? Serialize(object value)
    {
        try
        {
            return JsonSerializer.Serialize(value, value.GetType(), s_jsonWriter);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    private static object? ModelAndModel(string originJson, Type nowType, string originTName, List<TableStruct> schema)
    {
        if (ParseText(originJson) is not JsonObject source || Create(nowType) is not { } target)
        {
            return null;
        }
        Carry(source, target, originTName, schema);
        return target;
    }

    private static object? ListAndList(string originJson, Type nowType, string? nowTName, string originTName, List<TableStruct> schema)
    {
        if (ParseText(originJson) is not JsonArray entries || Create(nowType) is not IList list || Resolve(nowTName) is not { } element)
        {
            return null;
        }
        foreach (var entry in entries)
        {
            if (entry is JsonObject source && Create(element) is { } target)
            {
                Carry(source, target, originTName, schema);
                if (!TryAdd(list, target))
                {
                    return null;
                }
            }
        }
        return list;
    }

    private static object? ListAndModel(string originJson, Type nowType, string originTName, List<TableStruct> schema)
    {
        if (ParseText(originJson) is not JsonArray entries || Create(nowType) is not { } target)
        {
            return null;
        }
        if (entries.Count > 0 && entries[0] is JsonObject first)
        {
            Carry(first, target, originTName, schema);
        }
        return target;
    }

    private static object? ModelAndList(string originJson, Type nowType, string? nowTName, string originTName, List<TableStruct> schema)
    {
        if (ParseText(originJson) is not JsonObject source || Create(nowType) is not IList list ||
            Create(Resolve(nowTName)) is not { } target)
        {
            return null;
        }
        Carry(source, target, originTName, schema);
        return TryAdd(list, target) ? list : null;
    }

    /// <summary>
    /// Reads into <paramref name="target"/> each column of the old class <paramref name="originTName"/> whose name
    /// and tag match a property of the target's type, by the column's own conversion.
    /// </summary>
    private static void Carry(JsonObject source, object target, string originTName, List<TableStruct> schema)
    {
        foreach (var column in schema)
        {
            if (column.ClassName == originTName && FindProperty(target.GetType(), column.AttrName) is { } property &&
                Tag(property.PropertyType) == column.AttrType)
            {
                ReadColumn(source, target, property, column, schema);
            }
        }
    }

    private static bool TryAdd(IList list, object element)
    {
        try
        {
            list.Add(element);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException)
        {
            return false;
        }
    }
}
