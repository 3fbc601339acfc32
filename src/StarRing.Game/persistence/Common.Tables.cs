using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using StarRing.Engine.Platform;
using StarRing.Persistence.Models;
using static StarRing.Persistence.TableTypes;

namespace StarRing.Persistence;

/// <summary>
/// The typed store: lists and single objects of model classes written to and read from JSON, member by member, as
/// the schema file "AllTablesAttrV1" directs. The schema lists each model class's columns (property name, type tag,
/// column ID) and is read anew by every operation. Stored data never stops a read: a member that does not fit its
/// column (a number that does not parse, an entry that is not an object, a tag that names no type) is skipped and
/// its property keeps the value the constructor gave it, and a file that is not JSON at all is moved aside and
/// reads as missing.
/// </summary>
public static partial class Common
{
    private const string SchemaClass = "TableStruct";
    private const int FirstColumnId = 1001;

    // Duplicate member names are refused as the save files refuse them: which of the two would a reader believe?
    private static readonly JsonDocumentOptions s_strictJson = new() { AllowDuplicateProperties = false, MaxDepth = 64 };

    // The library's writer, for JSON trees and plain objects: enumerations by name, texts readable as they are.
    private static readonly JsonSerializerOptions s_jsonWriter = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new JsonStringEnumConverter() },
    };

    // ---- schema ----

    /// <summary>The schema's records in file order, or null when there is no schema file.</summary>
    public static List<TableStruct>? GetTableStructData()
    {
        try
        {
            Directory.CreateDirectory(Storage.DataFolder);
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            // The read below reports the folder's trouble.
        }
        return ReadTypedFile(GlobalAttr.AllTablesAttrFlieName, "", JsonValueKind.Array) is JsonArray records
            ? SingleLayer<TableStruct>(records)
            : null;
    }

    /// <summary>The next free column ID: one above the highest in the schema, 1001 for an empty or missing one.</summary>
    public static int GetTablesID()
    {
        var records = GetTxtFileToList<TableStruct>(GlobalAttr.AllTablesAttrFlieName, "");
        return records is { Count: > 0 } ? records.Max(r => r.ID) + 1 : FirstColumnId;
    }

    /// <summary>Adds one column per public property of <typeparamref name="T"/>, filed under <paramref name="className"/>.</summary>
    public static void SaveTablesStruct<T>(string className)
    {
        var schema = GetTableStructData() ?? [];
        var first = GetTablesID();
        var properties = PropertiesOf(typeof(T));
        for (var i = 0; i < properties.Length; i++)
        {
            schema.Add(new TableStruct
            {
                ID = first + i,
                ClassName = className,
                AttrName = properties[i].Name,
                AttrType = Tag(properties[i].PropertyType),
            });
        }
        SaveSchema(schema);
    }

    /// <summary>Adds <paramref name="table"/> as the schema's last column, giving it the next free ID.</summary>
    public static void TableAddCoulum(TableStruct table)
    {
        var schema = GetTableStructData() ?? [];
        table.ID = GetTablesID();
        schema.Add(table);
        SaveSchema(schema);
    }

    /// <summary>
    /// Drops the column with the ID of <paramref name="table"/>. The records are read anew, so the column is found by
    /// its ID, which the store keeps unique; with no such column the file is left as it is.
    /// </summary>
    public static void DeleteTableColumn(TableStruct table)
    {
        var schema = GetTableStructData();
        if (schema != null && schema.RemoveAll(r => r.ID == table.ID) > 0)
        {
            SaveSchema(schema);
        }
    }

    /// <summary>
    /// Writes the schema whole. Its records are written by the columns of "TableStruct" that the new schema itself
    /// holds, and a schema that holds none gets them first: records written by columns that are not there would come
    /// out as empty objects, and the schema would be lost.
    /// </summary>
    private static void SaveSchema(List<TableStruct> schema)
    {
        if (!schema.Exists(r => r.ClassName == SchemaClass))
        {
            var next = schema.Count > 0 ? schema.Max(r => r.ID) + 1 : FirstColumnId;
            schema.InsertRange(0, PropertiesOf(typeof(TableStruct)).Select((p, i) => new TableStruct
            {
                ID = next + i,
                ClassName = SchemaClass,
                AttrName = p.Name,
                AttrType = Tag(p.PropertyType),
            }));
        }
        SaveTxtFile(ListToJson(schema, schema), GlobalAttr.AllTablesAttrFlieName, "");
    }

    // ---- writers ----

    /// <summary>
    /// The JSON object of <paramref name="obj"/>: one member per column of its class, in schema order, without
    /// whitespace. Anything that is not a model object gives "{}", except a JSON tree node, which gives its own text;
    /// without a schema file every object gives "{}".
    /// </summary>
    public static string ObjectToJson(object? obj)
    {
        var text = new StringBuilder();
        var schema = obj != null && IsModel(obj.GetType()) ? GetTableStructData() : null;
        AppendObject(text, obj, schema, new HashSet<object>(ReferenceEqualityComparer.Instance));
        return text.ToString();
    }

    /// <summary>The JSON array of the list's objects; "" for no list, "[]" for an empty one.</summary>
    public static string ListToJson<T>(List<T>? list) => list == null ? "" : ListToJson(list, GetTableStructData());

    private static string ListToJson<T>(List<T> list, List<TableStruct>? schema)
    {
        var text = new StringBuilder("[");
        var path = new HashSet<object>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < list.Count; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }
            AppendObject(text, list[i], schema, path);
        }
        return text.Append(']').ToString();
    }

    /// <summary>
    /// Appends one object. <paramref name="path"/> holds the objects being written around this one: an object that
    /// contains itself is written as null the second time instead of recursing until the stack runs out.
    /// </summary>
    private static void AppendObject(StringBuilder text, object? obj, List<TableStruct>? schema, HashSet<object> path)
    {
        if (obj == null || !IsModel(obj.GetType()))
        {
            text.Append(obj is JsonNode node ? node.ToJsonString(s_jsonWriter) : "{}");
            return;
        }
        if (schema == null)
        {
            text.Append("{}");
            return;
        }
        if (!path.Add(obj))
        {
            text.Append("null");
            return;
        }
        var type = obj.GetType();
        var className = SchemaName(type.FullName!);
        var written = new HashSet<string>(StringComparer.Ordinal);
        text.Append('{');
        foreach (var column in schema)
        {
            var kind = KindOf(column.AttrType);
            // A column filed twice is written once: a repeated member would make the whole file unreadable.
            if (column.ClassName != className || column.AttrName == null || kind == TagKind.Other || !written.Add(column.AttrName))
            {
                continue;
            }
            var value = FindProperty(type, column.AttrName)?.GetValue(obj);
            if (text[^1] != '{')
            {
                text.Append(',');
            }
            AppendQuoted(text, column.AttrName);
            text.Append(':');
            switch (kind)
            {
                case TagKind.Text:
                    AppendQuoted(text, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
                    break;
                case TagKind.Integer or TagKind.Float:
                    text.Append(NumberText(value));
                    break;
                case TagKind.List when value is IList items:
                    text.Append('[');
                    for (var i = 0; i < items.Count; i++)
                    {
                        if (i > 0)
                        {
                            text.Append(',');
                        }
                        AppendObject(text, items[i], schema, path);
                    }
                    text.Append(']');
                    break;
                case TagKind.Model when Resolve(column.AttrType) is { IsEnum: true }:
                    AppendQuoted(text, value?.ToString() ?? "");
                    break;
                case TagKind.Model when value != null:
                    AppendObject(text, value, schema, path);
                    break;
                default:
                    text.Append("null");
                    break;
            }
        }
        text.Append('}');
        path.Remove(obj);
    }

    /// <summary>
    /// A number column's value: floats with at most 7 significant digits, other numbers as they are, 0 for a missing
    /// or non-numeric value. JSON has no infinities or NaN, so those are written as null and read back as the default.
    /// </summary>
    private static string NumberText(object? value)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (value)
        {
            case float f:
                return float.IsFinite(f) ? f.ToString("G7", inv) : "null";
            case double d:
                return double.IsFinite(d) ? d.ToString("R", inv) : "null";
            case IConvertible number when Type.GetTypeCode(number.GetType()) is >= TypeCode.SByte and <= TypeCode.Decimal:
                return number.ToString(inv);
            default:
                return "0";
        }
    }

    // ---- readers ----

    /// <summary>
    /// A list of <typeparamref name="T"/> from a JSON array, without the schema: each public property whose name is
    /// a member gets the member's text converted to its type (a list property is set to none). Null for blank text
    /// or text that is not a JSON array.
    /// </summary>
    public static List<T>? JsonToListOnSingleLayer<T>(string? json) where T : class, new() =>
        ParseText(json) is JsonArray array ? SingleLayer<T>(array) : null;

    /// <summary>A list of <typeparamref name="T"/> from a JSON array, read by the class's columns. Null for blank text or
    /// text that is not a JSON array; without a schema file, one default object per entry.</summary>
    public static List<T>? JsonToList<T>(string? json) where T : class, new() =>
        ParseText(json) is JsonArray array ? ListFrom<T>(array, IsModel(typeof(T)) ? GetTableStructData() : null) : null;

    /// <summary>One <typeparamref name="T"/> from a JSON object, read by the class's columns; null for blank text or
    /// text that is not a JSON object.</summary>
    public static T? JsonToModel<T>(string? json) where T : class, new() =>
        ParseText(json) is JsonObject node ? ModelFrom<T>(node, IsModel(typeof(T)) ? GetTableStructData() : null) : null;

    /// <summary>
    /// A new list of <paramref name="returnType"/> holding one element of the class named <paramref name="TName"/> per
    /// object of the array <paramref name="inObj"/>, each read by that class's columns. Null when there is no array;
    /// the list stays empty when the class is no model class or there is no schema file.
    /// </summary>
    public static IList? ToType(JsonNode? inObj, Type returnType, string TName)
    {
        if (inObj is not JsonArray array)
        {
            return null;
        }
        var elementType = Resolve(TName);
        return ListOf(array, returnType, elementType, elementType != null && IsModel(elementType) ? GetTableStructData() : null);
    }

    /// <summary>A new <paramref name="returnType"/> read from a JSON object by its columns; left at its defaults for
    /// blank text or text that is not an object; null when the type cannot be made.</summary>
    public static object? ToType(string? json, Type returnType)
    {
        var target = Create(returnType);
        if (target != null && IsModel(returnType) && ParseText(json) is JsonObject node && GetTableStructData() is { } schema)
        {
            ApplyColumns(node, target, schema);
        }
        return target;
    }

    /// <summary>
    /// A <typeparamref name="T"/> from a map of texts: each key that names a property (other than "ID") and has a
    /// text gets the text converted to the property's type. Texts that do not convert are skipped.
    /// </summary>
    public static T DicToModel<T>(IEnumerable<KeyValuePair<string, string>> dict) where T : class, new()
    {
        var item = new T();
        foreach (var (key, text) in dict)
        {
            if (key == "ID" || string.IsNullOrEmpty(text) || FindProperty(typeof(T), key) is not { } property)
            {
                continue;
            }
            var type = Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType;
            if (TryChangeType(text, type, out var value))
            {
                TrySet(property, item, value);
            }
        }
        return item;
    }

    /// <summary>The list in a data file; null when the file is missing, blank or unreadable (then moved aside).</summary>
    public static List<T>? GetTxtFileToList<T>(string Name, string Folder) where T : class, new() =>
        ReadTypedFile(Name, Folder, JsonValueKind.Array) is JsonArray array
            ? ListFrom<T>(array, IsModel(typeof(T)) ? GetTableStructData() : null)
            : null;

    /// <summary>The object in a data file; null when the file is missing, blank or unreadable (then moved aside).</summary>
    public static T? GetTxtFileToModel<T>(string Name, string Folder) where T : class, new() =>
        ReadTypedFile(Name, Folder, JsonValueKind.Object) is JsonObject node
            ? ModelFrom<T>(node, IsModel(typeof(T)) ? GetTableStructData() : null)
            : null;

    private static List<T> SingleLayer<T>(JsonArray array) where T : class, new()
    {
        var list = new List<T>();
        foreach (var entry in array)
        {
            if (entry is not JsonObject node)
            {
                continue;
            }
            var item = new T();
            foreach (var property in PropertiesOf(typeof(T)))
            {
                if (!node.TryGetPropertyValue(property.Name, out var member) || member == null)
                {
                    continue;
                }
                if (property.PropertyType.IsGenericType)
                {
                    TrySet(property, item, null);
                }
                else if (TextOf(member) is { } text && TryChangeType(text, property.PropertyType, out var value))
                {
                    TrySet(property, item, value);
                }
            }
            list.Add(item);
        }
        return list;
    }

    private static List<T> ListFrom<T>(JsonArray array, List<TableStruct>? schema) where T : class, new()
    {
        var list = new List<T>();
        foreach (var entry in array)
        {
            if (entry is JsonObject node)
            {
                list.Add(ModelFrom<T>(node, schema));
            }
        }
        return list;
    }

    private static T ModelFrom<T>(JsonObject node, List<TableStruct>? schema) where T : class, new()
    {
        var item = new T();
        if (schema != null)
        {
            ApplyColumns(node, item, schema);
        }
        return item;
    }

    private static IList? ListOf(JsonArray array, Type listType, Type? elementType, List<TableStruct>? schema)
    {
        if (Create(listType) is not IList list)
        {
            return null;
        }
        if (elementType == null || !IsModel(elementType) || schema == null)
        {
            return list;
        }
        foreach (var entry in array)
        {
            if (entry is not JsonObject node || Create(elementType) is not { } element)
            {
                continue;
            }
            ApplyColumns(node, element, schema);
            try
            {
                list.Add(element);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException)
            {
                // The caller's list type does not hold this class.
                return list;
            }
        }
        return list;
    }

    /// <summary>Reads every column of the target's class from <paramref name="node"/> into the target.</summary>
    private static void ApplyColumns(JsonObject node, object target, List<TableStruct> schema)
    {
        var type = target.GetType();
        if (!IsModel(type))
        {
            return;
        }
        var className = SchemaName(type.FullName!);
        foreach (var column in schema)
        {
            if (column.ClassName == className && FindProperty(type, column.AttrName) is { } property)
            {
                ReadColumn(node, target, property, column, schema);
            }
        }
    }

    /// <summary>Sets one property from its member, when the member is there and converts by the column's tag.</summary>
    private static void ReadColumn(JsonObject node, object target, PropertyInfo property, TableStruct column, List<TableStruct> schema)
    {
        if (node.TryGetPropertyValue(property.Name, out var member) && member != null &&
            TryConvert(member, column.AttrType, property.PropertyType, schema, out var value))
        {
            TrySet(property, target, value);
        }
    }

    /// <summary>
    /// A member converted by a column's tag. False when it does not convert, and before anything is made when the
    /// tag's type would not fit the property, so a tag in a file can make only objects the class itself declares.
    /// </summary>
    private static bool TryConvert(JsonNode member, string? tag, Type propertyType, List<TableStruct> schema, out object? value)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        switch (KindOf(tag))
        {
            case TagKind.Text:
                value = TextOf(member);
                return value != null;
            case TagKind.Integer when int.TryParse(TextOf(member), NumberStyles.Integer, inv, out var integer):
                value = integer;
                return true;
            case TagKind.Float when float.TryParse(TextOf(member), NumberStyles.Float, inv, out var real) && float.IsFinite(real):
                value = real;
                return true;
            case TagKind.List when member is JsonArray array && Resolve(tag) is { } listType && propertyType.IsAssignableFrom(listType):
                value = ListOf(array, listType, Resolve(ElementTag(tag!)), schema);
                return value != null;
            case TagKind.Model when Resolve(tag) is { } type && propertyType.IsAssignableFrom(type):
                if (type.IsEnum)
                {
                    return Enum.TryParse(type, TextOf(member), ignoreCase: false, out value);
                }
                if (member is not JsonObject node || Create(type) is not { } nested)
                {
                    return false;
                }
                ApplyColumns(node, nested, schema);
                value = nested;
                return true;
            default:
                return false;
        }
    }

    /// <summary>The standard conversion of a value to a type; false when the value does not convert.</summary>
    private static bool TryChangeType(object value, Type type, out object? result)
    {
        try
        {
            result = Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            result = null;
            return false;
        }
    }

    /// <summary>
    /// The JSON tree of a data file with the expected root. Missing or blank gives null; a file that is not JSON
    /// (or not of the expected shape) is moved aside like any unreadable save, and gives null too.
    /// </summary>
    private static JsonNode? ReadTypedFile(string Name, string Folder, JsonValueKind root)
    {
        var read = ReadSaveFile(Name, Folder, logDataFolder: false);
        if (read.Path == null || (read.Bytes == null && read.Failure == null))
        {
            return null;
        }
        if (read.Failure != null)
        {
            Quarantine(read.Path, Name, "it could not be read: " + read.Failure);
            return null;
        }
        var bytes = read.Bytes!;
        if (bytes.AsSpan().IndexOfAnyExcept(" \t\r\n"u8) < 0)
        {
            return null;
        }
        var node = Parse(() => JsonNode.Parse(bytes, null, s_strictJson), out var fault);
        if (fault == null && node?.GetValueKind() != root)
        {
            fault = root == JsonValueKind.Array ? "its root is not an array" : "its root is not an object";
        }
        if (fault != null)
        {
            Quarantine(read.Path, Name, fault);
            return null;
        }
        return node;
    }

    /// <summary>The JSON tree of a text; null for blank text or text that is not JSON.</summary>
    private static JsonNode? ParseText(string? json) =>
        string.IsNullOrWhiteSpace(json) ? null : Parse(() => JsonNode.Parse(json, null, s_strictJson), out _);

    private static JsonNode? Parse(Func<JsonNode?> parse, out string? fault)
    {
        try
        {
            var node = parse();
            Touch(node);
            fault = null;
            return node;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            fault = "it is not valid JSON: " + e.Message;
            return null;
        }
    }

    /// <summary>
    /// Decodes every name and string of the tree once, so that text the tree only checks when asked (broken UTF-8,
    /// lone surrogates) fails here, where it is caught, and not in the middle of a read.
    /// </summary>
    private static void Touch(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject members:
                foreach (var (_, member) in members)
                {
                    Touch(member);
                }
                break;
            case JsonArray entries:
                foreach (var entry in entries)
                {
                    Touch(entry);
                }
                break;
            case JsonValue value when value.GetValueKind() == JsonValueKind.String:
                value.GetValue<string>();
                break;
        }
    }
}
