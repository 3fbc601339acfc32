using System.Linq.Expressions;
using System.Reflection;

namespace StarRing.Engine.Scene;

/// <summary>
/// Copies every instance field of <typeparamref name="T"/> (its own and those of its bases, up to the engine's
/// <see cref="Component"/>, whose bookkeeping is the engine's) from one instance into another, except the ones
/// marked <see cref="KeptOnReuseAttribute"/> and the read-only ones, which cannot change. A field added later is
/// copied without anyone listing it: that is the point, for objects put back as they were built.
/// <para>The copier is compiled once per type, so a copy allocates nothing. It is shallow: what a field points to
/// is shared, not copied.</para>
/// </summary>
public static class FieldCopy<T> where T : class
{
    private static readonly FieldInfo[] s_fields = CopiedFields();
    private static readonly Action<T, T> s_copy = Compile();

    /// <summary>The names of the fields a copy writes, in declaration order, the most derived type first.</summary>
    public static IReadOnlyList<string> Fields { get; } = Array.ConvertAll(s_fields, f => f.Name);

    public static void Into(T from, T to) => s_copy(from, to);

    private static FieldInfo[] CopiedFields()
    {
        var fields = new List<FieldInfo>();
        for (var type = typeof(T); type != null && type != typeof(Component) && type != typeof(object); type = type.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsInitOnly && f.GetCustomAttribute<KeptOnReuseAttribute>() == null)
                {
                    fields.Add(f);
                }
            }
        }
        return [.. fields];
    }

    private static Action<T, T> Compile()
    {
        var from = Expression.Parameter(typeof(T), "from");
        var to = Expression.Parameter(typeof(T), "to");
        var body = new Expression[s_fields.Length + 1];
        for (var i = 0; i < s_fields.Length; i++)
        {
            body[i] = Expression.Assign(Expression.Field(to, s_fields[i]), Expression.Field(from, s_fields[i]));
        }
        body[^1] = Expression.Empty();
        return Expression.Lambda<Action<T, T>>(Expression.Block(body), from, to).Compile();
    }
}
