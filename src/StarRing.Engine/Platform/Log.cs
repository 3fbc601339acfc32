namespace StarRing.Engine.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The game's debug log. Every line is kept (the headless host shows them to tests) and handed to
/// <see cref="Sink"/>, which the desktop executable points at the console.
/// </summary>
public static class Log
{
    private static readonly List<LogEntry> s_entries = [];

    public static IReadOnlyList<LogEntry> Entries => s_entries;

    /// <summary>Receives each line as it is written; null writes nowhere else.</summary>
    public static Action<LogEntry>? Sink { get; set; }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        s_entries.Add(entry);
        Sink?.Invoke(entry);
    }

    internal static void Reset()
    {
        s_entries.Clear();
        Sink = null;
    }
}
