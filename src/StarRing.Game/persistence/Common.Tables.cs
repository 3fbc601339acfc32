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
