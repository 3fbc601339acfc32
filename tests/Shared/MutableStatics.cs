using System.Reflection;
using System.Runtime.CompilerServices;

namespace StarRing.Tests;

/// <summary>
/// Finds the statics of an assembly that can hold state a game changes: every static field that can be assigned
/// (auto-property backing fields included), and every read-only one whose object can still change: a collection,
/// or an object of a class of the assembly itself (a reserve, a cache of names). Constants, read-only values,
/// strings and arrays (the fixed tables) are not state, nor are the compiler's caches of lambdas.
/// </summary>
internal static class MutableStatics
{
    public static IEnumerable<FieldInfo> In(Assembly assembly) =>
        from type in assembly.GetTypes()
        where !type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false)
        from field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        where !field.IsLiteral && (!field.IsInitOnly || CanChange(field.FieldType, assembly))
        select field;

    /// <summary>"Namespace.Type.field", as the tests list them.</summary>
    public static string Name(FieldInfo field) => $"{field.DeclaringType!.FullName}.{field.Name}";

    private static bool CanChange(Type type, Assembly assembly) =>
        (type.IsClass || type.IsInterface) && type != typeof(string) && !type.IsArray
        && (type.Assembly == assembly || typeof(System.Collections.IEnumerable).IsAssignableFrom(type));
}
