/*
 * Finds a method by climbing from the given type through its bases, and keeps each answer under a
 * lock shared by all callers.
 */
using System.Reflection;

namespace StarRing.Engine.Scene;

/// <summary>Parameterless instance methods looked up by name, for delayed calls and messages.</summary>
internal static class MethodCache
{
    private static readonly Dictionary<(Type, string), MethodInfo?> s_methods = [];

    public static MethodInfo? Find(Type type, string name)
    {
        lock (s_methods)
        {
            if (!s_methods.TryGetValue((type, name), out var method))
            {
                for (var t = type; t != null && method == null; t = t.BaseType)
                {
                    method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                }
                // A miss is stored as null too, so an absent name costs the reflection search
                // once.
                s_methods[(type, name)] = method;
            }
            return method;
        }
    }
}
