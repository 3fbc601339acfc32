using System.Reflection;
using System.Text.RegularExpressions;
using StarRing.Engine.Platform;
using Xunit.Sdk;
using Xunit.v3;

[assembly: StarRing.Tests.LogGuard]

namespace StarRing.Tests;

/// <summary>
/// Declares error lines a test means to cause (a failed advert, login or file): each pattern is a regular
/// expression an error line may match. On a class it holds for every test in it.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Class, AllowMultiple = true)]
public sealed class ExpectErrorsAttribute(params string[] patterns) : Attribute
{
    public IReadOnlyList<string> Patterns { get; } = patterns;
}

/// <summary>
/// Fails every test whose run logged an error line it did not declare with <see cref="ExpectErrorsAttribute"/>.
/// The game logs a failing callback and carries on, which is right for a player and would let a fault pass a
/// test unseen. Lines are heard through <see cref="Log.Watcher"/>, which survives the log's reset when a game
/// starts, so a test that starts several games is watched throughout; they are kept per test run (the test's
/// async flow), so tests running side by side do not get each other's errors.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class LogGuardAttribute : BeforeAfterTestAttribute
{
    private static readonly AsyncLocal<ErrorCollector?> s_current = new();

    static LogGuardAttribute() => Log.Watcher = e => s_current.Value?.Hear(e);

    public override void Before(MethodInfo methodUnderTest, IXunitTest test) => s_current.Value = new ErrorCollector();

    public override void After(MethodInfo methodUnderTest, IXunitTest test)
    {
        var collector = s_current.Value;
        s_current.Value = null;
        collector?.Check(ExpectedBy(methodUnderTest));
    }

    private static IEnumerable<string> ExpectedBy(MethodInfo method) =>
        method.GetCustomAttributes<ExpectErrorsAttribute>()
            .Concat(method.ReflectedType?.GetCustomAttributes<ExpectErrorsAttribute>() ?? [])
            .SelectMany(a => a.Patterns);
}

/// <summary>The error lines written during one test.</summary>
public sealed class ErrorCollector
{
    private readonly Lock _lock = new();
    private readonly List<string> _errors = [];

    public void Hear(LogEntry entry)
    {
        if (entry.Level == LogLevel.Error)
        {
            lock (_lock)
            {
                _errors.Add(entry.Message);
            }
        }
    }

    /// <summary>Throws when an error line matches none of <paramref name="expected"/>.</summary>
    public void Check(IEnumerable<string> expected)
    {
        var patterns = expected.Select(p => new Regex(p, RegexOptions.CultureInvariant)).ToList();
        List<string> unexpected;
        lock (_lock)
        {
            unexpected = _errors.Where(e => !patterns.Any(p => p.IsMatch(e))).Distinct().ToList();
        }
        if (unexpected.Count > 0)
        {
            throw new XunitException(
                "the log holds error lines this test does not expect (declare them with [ExpectErrors] if the test "
                + "means to cause them):\n  " + string.Join("\n  ", unexpected));
        }
    }
}
