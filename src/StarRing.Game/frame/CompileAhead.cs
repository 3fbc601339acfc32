using System.Globalization;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using StarRing.Engine.Scene;
using StarRing.Runs;

namespace StarRing.Frame;

/// <summary>
/// Compiles the game's code on the thread pool while the player is at home. The first battle opening runs
/// thousands of methods for the first time; compiled there they were most of its wait. Ahead-of-time code does
/// not cover it all either: a generic type or method used with one of our value types or with a value type of
/// the framework (a <c>List&lt;float&gt;</c>, Aether's tree of its own proxies) has no code until something
/// compiles it for that instantiation. So besides every method of the assemblies, the closed instantiations
/// their bodies call are compiled, and the ones those call in turn, a few calls deep.
/// Compiling runs no code of the game (a static constructor is compiled, not run), so it cannot touch game state;
/// a method the game reaches first is compiled there as it always was.
/// </summary>
internal static class CompileAhead
{
    private const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
        | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Calls followed from our own code into generic code. What the opening reaches lies within two or
    /// three; each level further roughly doubles the work for little more.</summary>
    private const int Depth = 4;

    private static int s_started;

    /// <summary>Starts compiling the assemblies of <paramref name="types"/>, once per process.</summary>
    public static void Start(params Type[] types)
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0)
        {
            return;
        }
        Assembly[] ours = [.. types.Select(t => t.Assembly).Distinct()];
        // On one thread the work took about a second, as long as a player who starts at once stays at home; split
        // over a few it is done well before, and most cores are still left to the painting and the home view.
        var shares = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
        for (var share = 0; share < shares; share++)
        {
            var mine = share;
            ThreadPool.QueueUserWorkItem(_ =>
            {
                var typesOfMine = ours.SelectMany(a => a.GetTypes()).Where((_, i) => i % shares == mine).ToList();
                Compile(typesOfMine.Where(t => !t.ContainsGenericParameters).SelectMany(Methods), ours);
                foreach (var type in typesOfMine)
                {
                    Component.LearnCallbacks(type);
                }
            });
        }
        // What the opening runs deep inside the framework, out of the calls' reach: the first date written in the
        // run record's format compiles the framework's formatting for it, a few milliseconds of the opening.
        ThreadPool.QueueUserWorkItem(_ => DateTime.UnixEpoch.ToString(RunRecorder.StartedFormat, CultureInfo.InvariantCulture));
    }

    /// <summary>Compiles <paramref name="methods"/> on this thread, each followed by the generic code it calls;
    /// <paramref name="ours"/> are the assemblies whose code is compiled for its own sake.</summary>
    internal static void Compile(IEnumerable<MethodBase> methods, IEnumerable<Assembly> ours)
    {
        var search = new CallSearch(ours);
        foreach (var method in methods)
        {
            Prepare(method);
            search.Follow(method, 1);
            // The generic code a method calls is compiled right after it, so that however far the work has got
            // when the battle opens, what it has done is whole.
            while (search.Found.TryPop(out var call))
            {
                Prepare(call.Method);
                if (call.Depth < Depth)
                {
                    search.Follow(call.Method, call.Depth + 1);
                }
            }
        }
    }

    /// <summary>A type's code: its methods and constructors, the static one included, less the abstract ones.</summary>
    private static IEnumerable<MethodBase> Methods(Type type) =>
        type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All))
            .Where(m => !m.IsAbstract && !m.ContainsGenericParameters);

    private static void Prepare(MethodBase method)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle, Instantiation(method));
        }
        catch (Exception)
        {
            // A method the runtime will not compile ahead (an extern, a special stub) is compiled, or refused,
            // where it is first called, as before.
        }
    }

    /// <summary>The type arguments of the method's type, then its own: what a shared generic body is compiled for.</summary>
    private static RuntimeTypeHandle[]? Instantiation(MethodBase method)
    {
        var ofType = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : [];
        var ofMethod = method.IsGenericMethod ? method.GetGenericArguments() : [];
        return ofType.Length + ofMethod.Length == 0 ? null : [.. ofType.Concat(ofMethod).Select(a => a.TypeHandle)];
    }

    /// <summary>
    /// Follows calls from method bodies into generic code. Every closed generic method a body calls, creates an
    /// object with or takes the address of is found once. A generic type of our own or of Aether that is created
    /// has all its methods found: it is mostly used through an interface (Aether's broad phase), and a call
    /// through an interface names no implementation. Framework methods our own code calls directly are compiled
    /// too: the framework's ahead-of-time code leaves some to the compiler (vector maths using the processor's
    /// own instructions).
    /// </summary>
    private sealed class CallSearch
    {
        private readonly OperandTable _operands = new();
        private readonly HashSet<MethodBase> _seen = [];
        private readonly HashSet<Type> _types = [];
        private readonly HashSet<Assembly> _ours;

        public CallSearch(IEnumerable<Assembly> ours)
        {
            _ours = [.. ours];
        }

        /// <summary>Methods to compile, each with how many calls it lies from our own code.</summary>
        public Stack<(MethodBase Method, int Depth)> Found { get; } = new();

        public void Follow(MethodBase method, int depth)
        {
            byte[]? il;
            try
            {
                il = method.GetMethodBody()?.GetILAsByteArray();
            }
            catch (Exception)
            {
                return;
            }
            if (il == null)
            {
                return;
            }
            var typeArguments = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
            var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
            var at = 0;
            while (at < il.Length)
            {
                var code = il[at++];
                var operand = code == 0xFE && at < il.Length ? _operands.TwoByte[il[at++]] : _operands.OneByte[code];
                if (operand == null)
                {
                    return;
                }
                if (operand == OperandType.InlineMethod && at + 4 <= il.Length
                    && Resolve(method.Module, BitConverter.ToInt32(il, at), typeArguments, methodArguments) is { } callee)
                {
                    Met(callee, depth);
                }
                at += OperandSize(operand.Value, il, at);
            }
        }

        /// <param name="depth">1 when the caller is our own code.</param>
        private void Met(MethodBase callee, int depth)
        {
            if (callee.IsAbstract || callee.ContainsGenericParameters || callee.DeclaringType is not { } type
                || type.ContainsGenericParameters)
            {
                return;
            }
            if (!callee.IsGenericMethod && !type.IsGenericType)
            {
                // Compiled but not followed: the rest of the framework's code is in its ahead-of-time image.
                if (depth == 1 && !_ours.Contains(type.Assembly) && _seen.Add(callee))
                {
                    Found.Push((callee, Depth));
                }
                return;
            }
            if (_seen.Add(callee))
            {
                Found.Push((callee, depth));
            }
            if (!type.IsGenericType || !_types.Add(type))
            {
                return;
            }
            if (callee.IsConstructor && type.Assembly != typeof(object).Assembly)
            {
                foreach (var method in Methods(type).Where(_seen.Add))
                {
                    Found.Push((method, depth));
                }
            }
            else if (type.TypeInitializer is { } initializer && _seen.Add(initializer))
            {
                // A framework collection of one of our value types has a static constructor of its own.
                Found.Push((initializer, Depth));
            }
        }

        private static int OperandSize(OperandType operand, byte[] il, int at) => operand switch
        {
            OperandType.InlineNone => 0,
            OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
            OperandType.InlineVar => 2,
            OperandType.InlineI8 or OperandType.InlineR => 8,
            OperandType.InlineSwitch => 4 + (4 * (at + 4 <= il.Length ? BitConverter.ToInt32(il, at) : 0)),
            _ => 4,
        };

        private static MethodBase? Resolve(Module module, int token, Type[]? typeArguments, Type[]? methodArguments)
        {
            try
            {
                return module.ResolveMethod(token, typeArguments, methodArguments);
            }
            catch (Exception)
            {
                return null;
            }
        }
    }

    /// <summary>The kind of operand each instruction carries, by its opcode: what it takes to step over it.</summary>
    private sealed class OperandTable
    {
        public readonly OperandType?[] OneByte = new OperandType?[256];

        /// <summary>After the 0xFE prefix.</summary>
        public readonly OperandType?[] TwoByte = new OperandType?[256];

        public OperandTable()
        {
            foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                if (field.GetValue(null) is OpCode op)
                {
                    var value = (ushort)op.Value;
                    (value >> 8 == 0xFE ? TwoByte : OneByte)[value & 0xFF] = op.OperandType;
                }
            }
        }
    }
}
