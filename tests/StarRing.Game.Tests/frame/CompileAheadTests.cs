using System.Reflection;
using System.Runtime;
using StarRing.Frame;

namespace StarRing.Game.Tests.Frame;

public sealed class CompileAheadTests
{
    private const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
        | BindingFlags.Public | BindingFlags.NonPublic;

    [Fact]
    public void The_generic_code_a_method_reaches_is_compiled_with_it()
    {
        // The types below stand for an assembly of ours: every method of every type that is not generic itself.
        var ours = typeof(CompileAheadTests).GetNestedTypes(BindingFlags.NonPublic).Where(t => !t.ContainsGenericParameters);
        CompileAhead.Compile(ours.SelectMany(t => t.GetMethods(All).Cast<MethodBase>().Concat(t.GetConstructors(All)))
            .Where(m => !m.IsAbstract), [typeof(CompileAheadTests).Assembly]);

        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var count = Shelves.Fill();
        var compiledByTheCall = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(3, count);
        Assert.Equal(0, compiledByTheCall);
    }

    /// <summary>A value type of our own: the framework's generic code has no compiled form for it.</summary>
    private readonly struct Sample(int weight)
    {
        public int Weight { get; } = weight;
    }

    private abstract class Shelf
    {
        public abstract int Count();
    }

    /// <summary>A generic type of our own, created in one place and used through its base elsewhere, where the
    /// call names no implementation.</summary>
    private sealed class Box<T>(T item) : Shelf where T : struct
    {
        private readonly List<T> _items = [item];

        public override int Count() => _items.Count;
    }

    private static class Shelves
    {
        public static int Fill()
        {
            var samples = new List<Sample> { new(1) };
            samples.Add(new Sample(2));
            return samples.Count + Count(Make(samples[0]));
        }

        private static Shelf Make(Sample sample) => new Box<Sample>(sample);

        private static int Count(Shelf shelf) => shelf.Count();
    }
}
