/*
 * Scans the game's C# sources for non-ASCII characters that are absent from the font's character
 * list, and fails with each missing character and the file it is in. It reads the source tree
 * itself, so it has to run from a build folder somewhere below the repository root.
 */
namespace StarRing.Game.Tests.Content;

/// <summary>The bundled font is a subset: a text with a character it lacks shows "?" on screen.</summary>
public sealed class FontCoverageTests
{
    [Fact]
    public void Every_character_the_game_writes_in_its_code_is_in_the_font_subset()
    {
        var repo = RepoRoot();
        // Compares whole runes rather than chars, so a character stored as a surrogate pair counts
        // as one.
        var covered = File.ReadAllText(Path.Combine(repo, "assets", "fonts", "chars.txt")).EnumerateRunes().ToHashSet();
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(repo, "src"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            {
                continue;
            }
            foreach (var line in File.ReadLines(file))
            {
                var code = line.TrimStart();
                // Only lines that begin as comments are skipped; a comment after code on the same
                // line is still checked.
                if (code.StartsWith("//", StringComparison.Ordinal) || code.StartsWith('*'))
                {
                    continue;
                }
                foreach (var rune in code.EnumerateRunes())
                {
                    if (rune.Value > 127 && !covered.Contains(rune))
                    {
                        missing.Add($"{rune} in {Path.GetFileName(file)}");
                    }
                }
            }
        }
        Assert.True(missing.Count == 0, "run assets/fonts/build-font.sh; missing: " + string.Join(", ", missing));
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first parent holding StarRing.sln, and throws
    /// if there is none.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "StarRing.sln")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }
}
