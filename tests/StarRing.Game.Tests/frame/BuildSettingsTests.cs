/*
 * Checks how BuildSettings parses its text and which source wins for a key: a value given to Set,
 * then the environment, then the shipped file. Numbers that cannot be used give the caller's
 * fallback.
 */
using StarRing.Frame;

namespace StarRing.Game.Tests.Frame;

public sealed class BuildSettingsTests : FrameTest
{
    [Fact]
    public void The_file_skips_comments_and_malformed_lines_and_a_repeated_key_keeps_its_last_value()
    {
        // Only the first equals sign splits a line, so the url keeps its "?q=1"; spaces around
        // keys and values are trimmed.
        var map = BuildSettings.Parse("# note\n\n a.b = one \r\nno equals here\n= nameless\na.b=two\nurl = https://x/y?q=1\n");

        Assert.Equal(new Dictionary<string, string> { ["a.b"] = "two", ["url"] = "https://x/y?q=1" }, map);
    }

    [Fact]
    public void The_environment_overrides_the_shipped_file_and_a_set_value_overrides_both()
    {
        Assert.Equal("STARRING_STORE_CLIENTID", BuildSettings.EnvironmentName("store.clientId"));
        Assert.False(string.IsNullOrEmpty(BuildSettings.Get("ad.slot")));

        var name = BuildSettings.EnvironmentName("ad.slot");
        Environment.SetEnvironmentVariable(name, "from-env");
        try
        {
            Assert.Equal("from-env", BuildSettings.Get("ad.slot"));
            BuildSettings.Set("ad.slot", "forced");
            Assert.Equal("forced", BuildSettings.Get("ad.slot"));
        }
        finally
        {
            // Environment variables belong to the whole process, so both overrides are removed
            // even when a check fails.
            Environment.SetEnvironmentVariable(name, null);
            BuildSettings.Set("ad.slot", null);
        }
    }

    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData("NaN", 7f)]
    [InlineData("soon", 7f)]
    public void Numbers_that_do_not_read_fall_back(string text, float expected)
    {
        BuildSettings.Set("x.seconds", text);
        Assert.Equal(expected, BuildSettings.GetFloat("x.seconds", 7f));
    }
}
