using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace StarRing.Persistence;

/// <summary>
/// What the typed store knows about types: their tags, which classes are model classes, their public properties in
/// declaration order, finding a type again from its tag and making an instance of it.
/// </summary>
/// <remarks>
/// A tag is the runtime's own name of a type (<see cref="Type.ToString"/>): "System.String", "System.Int32",
/// "System.Single", "StarRing.Persistence.Models.TableStruct", and for lists
/// "System.Collections.Generic.List`1[StarRing.Persistence.Models.TableStruct]", the element's tag in brackets.
/// Tags come from files a player can edit, so a tag is only ever looked up among the assemblies already loaded:
/// none is loaded on a file's say-so.
/// </remarks>
internal static class TableTypes
{
    public const string ListMarker = "System.Collections.Generic.List`1";
    public const string ModelMarker = "Models";

    public static readonly string TextTag = Tag(typeof(string));
    public static readonly string IntegerTag = Tag(typeof(int));
    public static readonly string FloatTag = Tag(typeof(float));

    // Anything an assembly-qualified or constructed name would need; plain full names never hold these.
    private static readonly SearchValues<char> s_notPlain = SearchValues.Create(",[]&*` \t\r\n");

    private static readonly ConcurrentDictionary<string, Type> s_resolved = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, PropertyInfo[]> s_properties = new();

    /// <summary>How the store treats a column, decided from its tag alone, tests in this order.</summary>
    public enum TagKind
    {
        Text,
        Integer,
        Float,
        List,
        Model,
        Other,
    }

    public static string Tag(Type type) => type.ToString();

    public static TagKind KindOf(string? tag)
    {
        if (tag == null)
        {
            return TagKind.Other;
        }
        if (tag == TextTag)
        {
            return TagKind.Text;
        }
        if (tag == IntegerTag)
        {
            return TagKind.Integer;
        }
        if (tag == FloatTag)
        {
            return TagKind.Float;
        }
        if (tag.Contains(ListMarker, StringComparison.Ordinal))
        {
            return TagKind.List;
        }
        return tag.Contains(ModelMarker, StringComparison.Ordinal) ? TagKind.Model : TagKind.Other;
    }

    /// <summary>A model class is one whose full name (namespace included) contains "Models".</summary>
    public static bool IsModel(Type type) => type.FullName?.Contains(ModelMarker, StringComparison.Ordinal) == true;

    /// <summary>The name the schema files a class under: the last dot-separated piece of its full name.</summary>
    public static string SchemaName(string fullName) => fullName[(fullName.LastIndexOf('.') + 1)..];

    /// <summary>The element's tag inside a list tag, between the first "[" and the last "]"; null without one.</summary>
    public static string? ElementTag(string tag)
    {
        var open = tag.IndexOf('[', StringComparison.Ordinal);
        var close = tag.LastIndexOf(']');
        return open >= 0 && close > open ? tag[(open + 1)..close] : null;
    }

    /// <summary>The type a tag names, or null when no loaded assembly has it.</summary>
    public static Type? Resolve(string? tag)
    {
        if (string.IsNullOrEmpty(tag))
        {
            return null;
        }
        if (s_resolved.TryGetValue(tag, out var known))
        {
            return known;
        }
        var found = Find(tag);
        if (found != null)
        {
            s_resolved[tag] = found;
        }
        return found;
    }

    private static Type? Find(string tag)
    {
        if (tag.StartsWith(ListMarker + "[", StringComparison.Ordinal) && tag.EndsWith(']'))
        {
            var element = Resolve(tag[(ListMarker.Length + 1)..^1]);
            if (element == null || element.ContainsGenericParameters || element.IsByRef || element.IsPointer ||
                element.IsByRefLike || element == typeof(void))
            {
                return null;
            }
            return typeof(List<>).MakeGenericType(element);
        }
        if (tag.AsSpan().IndexOfAny(s_notPlain) >= 0)
        {
            return null;
        }
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var type = assembly.GetType(tag, throwOnError: false, ignoreCase: false);
            if (type != null)
            {
                return type;
            }
        }
        return null;
    }

    /// <summary>
    /// The public instance properties of <paramref name="type"/> in declaration order, those of base classes first;
    /// indexers left out.
    /// </summary>
    public static PropertyInfo[] PropertiesOf(Type type) => s_properties.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (var at = t; at != null; at = at.BaseType)
        {
            chain.Insert(0, at);
        }
        var all = new List<PropertyInfo>();
        foreach (var declaring in chain)
        {
            var own = declaring.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(p => p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true })
                .OrderBy(p => p.MetadataToken);
            foreach (var property in own)
            {
                // A property hidden by a later one of the same name gives way to it.
                all.RemoveAll(p => p.Name == property.Name);
                all.Add(property);
            }
        }
        return [.. all];
    });

    public static PropertyInfo? FindProperty(Type type, string? name)
    {
        if (name == null)
        {
            return null;
        }
        foreach (var property in PropertiesOf(type))
        {
            if (property.Name == name)
            {
                return property;
            }
        }
        return null;
    }

    /// <summary>A new instance by the type's parameterless constructor, or null when the type has none.</summary>
    public static object? Create(Type? type)
    {
        if (type == null || type.IsAbstract || type.ContainsGenericParameters || type == typeof(string))
        {
            return null;
        }
        try
        {
            return Activator.CreateInstance(type);
        }
        catch (Exception e) when (e is MissingMethodException or MemberAccessException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// Sets a property the store found a value for. A value the property cannot take (a schema that disagrees with
    /// the class, or a setter that refuses it) leaves the property as it was: stored data never stops a read.
    /// </summary>
    public static void TrySet(PropertyInfo property, object target, object? value)
    {
        if (property.SetMethod is not { IsPublic: true })
        {
            return;
        }
        // Null is taken by every property: a value type reads it as its default.
        if (value != null && !property.PropertyType.IsInstanceOfType(value))
        {
            return;
        }
        try
        {
            property.SetValue(target, value);
        }
        catch (Exception e) when (e is ArgumentException or TargetInvocationException)
        {
        }
    }

    /// <summary>
    /// A member's value as text: a string's content, a number in decimal (integers as they are, other numbers as the
    /// shortest text of their double), "True" or "False". Null for objects, arrays and null, which have no text.
    /// </summary>
    public static string? TextOf(JsonNode? node)
    {
        switch (node?.GetValueKind())
        {
            case JsonValueKind.String:
                return node.GetValue<string>();
            case JsonValueKind.Number:
                var raw = node.ToJsonString();
                if (raw.AsSpan().IndexOfAny('.', 'e', 'E') < 0 &&
                    long.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var integer))
                {
                    return integer.ToString(CultureInfo.InvariantCulture);
                }
                return double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var real) && double.IsFinite(real)
                    ? real.ToString("R", CultureInfo.InvariantCulture)
                    : raw;
            case JsonValueKind.True:
                return "True";
            case JsonValueKind.False:
                return "False";
            default:
                return null;
        }
    }
}
