using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using StarRing.Persistence.Models;
using static StarRing.Persistence.TableTypes;

namespace StarRing.Persistence;

/// <summary>The typed store's writers: model objects and lists to JSON, by the schema's columns.</summary>
public static partial class Common
{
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
}
