using System.Reflection;
using System.Runtime.CompilerServices;

namespace StarRing.Art;

/// <summary>
/// Makes a picture sheet or a sound on the thread pool before anything asks for it, so the first battle does not
/// stop to make it. Only for things that touch no game state and are kept in a thread-safe <see cref="Lazy{T}"/>:
/// a first use before the work is done waits for it rather than doing it twice. The same goes for the game's code:
/// the first battle opening runs thousands of methods for the first time, and compiling them was most of its wait.
/// </summary>
internal static class PaintAhead
{
    private static int s_compiling;

    public static void Start<T>(Lazy<T> made)
    {
        if (made.IsValueCreated)
        {
            return;
        }
        ThreadPool.QueueUserWorkItem(static state =>
        {
            try
            {
                _ = ((Lazy<T>)state!).Value;
            }
            catch (Exception)
            {
                // The lazy keeps the failure and the first use on the main thread meets it there, where it is
                // reported; thrown here it would end the process.
            }
        }, made);
    }

    /// <summary>
    /// Compiles every method of the assemblies of <paramref name="types"/> on the thread pool, once per process.
    /// Compiling runs no code of the game (no static constructor either), so it cannot touch game state; a method
    /// the game reaches first is compiled there as it always was.
    /// </summary>
    public static void Compile(params Type[] types)
    {
        if (Interlocked.Exchange(ref s_compiling, 1) != 0)
        {
            return;
        }
        ThreadPool.QueueUserWorkItem(static state =>
        {
            const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
            foreach (var type in ((Type[])state!).Select(t => t.Assembly).Distinct().SelectMany(a => a.GetTypes()))
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }
                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.IsStatic && method.IsConstructor)
                    {
                        continue;
                    }
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    }
                    catch (Exception)
                    {
                        // A method the runtime will not compile ahead (an extern, a special stub) is compiled, or
                        // refused, where it is first called, as before.
                    }
                }
            }
        }, types);
    }
}
