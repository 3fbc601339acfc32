namespace StarRing.Game.Tests.Persistence;

/// <summary>The JSONTestSuite parsing cases kept beside the save-file tests: hostile texts for every reader.</summary>
internal static class JsonTestSuite
{
    public static string Folder { get; } = Find();

    /// <summary>What a reader sees of the bytes: a leading UTF-8 byte-order mark is the encoding's and is dropped,
    /// so a file of a lone mark holds no data at all.</summary>
    public static ReadOnlySpan<byte> Content(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes;

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "StarRing.Game.Tests", "persistence", "JSONTestSuite", "test_parsing");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("JSONTestSuite/test_parsing not found above " + AppContext.BaseDirectory);
    }
}
