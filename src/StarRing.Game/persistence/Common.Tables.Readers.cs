using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using StarRing.Persistence.Models;
using static StarRing.Persistence.TableTypes;

namespace StarRing.Persistence;

/// <summary>The typed store's readers: model objects and lists from JSON and from data files, by the schema's columns.</summary>
public static partial class Common
{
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
}
