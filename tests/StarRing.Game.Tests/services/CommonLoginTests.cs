/*
 * Runs the game on a test host and checks how a store login and the start of play-time compliance
 * depend on each other, and what they leave in the log and in StoreAccount.txt. A test starts the
 * host, changes BuildSettings before the moment the setting is used, advances with RunSeconds and
 * then reads CommonLogin, the static PlayTimeCompliance.UserId and the log. Most of the RunSeconds
 * values are chosen around two moments, the login request at one second and the compliance start
 * at two, so moving either one means working them out again. Account file content and environment
 * variables are put in place before the host starts.
 */
using System.Globalization;
using StarRing.Engine.Platform;
using StarRing.Frame;
using StarRing.Sdk.Store;
using StarRing.Services;
using StarRing.Testing;

namespace StarRing.Game.Tests.Services;

public sealed class CommonLoginTests : HostTest
{
    /// <summary>
    /// Both lines are compared whole through CodeLines, so a change of wording in the start message
    /// fails the tests that use them.
    /// </summary>
    private const string AccountStart = "code: 500 error Message: play-time compliance started for the account";
    private const string GuestStart = "code: 501 error Message: play-time compliance started without an account; play time counts for this device";

    // The routine starts compliance two seconds in; a login is asked for at one second.
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(1.5f, false)]
    public void Compliance_starts_with_the_account_only_when_the_login_came_back_first(float loginSeconds, bool withAccount)
    {
        // A login asked for at 1 s comes back at 1.5 s in the first case, before the start at 2 s,
        // and at 2.5 s in the second, after it.
        using var host = StartHost();
        BuildSettings.Set(StoreSdk.LoginSecondsKey, loginSeconds.ToString(CultureInfo.InvariantCulture));
        var login = host.Find<CommonLogin>()!;

        // Just short of the two-second start. UserId is still null here, which tells "not started"
        // apart from the empty string of a start without an account.
        host.RunSeconds(1.9f);
        Assert.Null(PlayTimeCompliance.UserId);

        // 2.1 s in all: compliance has started, and only the 0.5 s login is back.
        host.RunSeconds(0.2f);
        Assert.Equal(withAccount, login.useStoreLogin);
        Assert.Equal(withAccount ? login.userIdentifier : "", PlayTimeCompliance.UserId);
        Assert.Equal(withAccount ? 32 : 0, login.userIdentifier.Length);

        // 3.1 s in all, past the 2.5 s at which the slow login returns.
        host.RunSeconds(1f);
        Assert.True(login.useStoreLogin);
        Assert.Matches("^[0-9a-f]{32}$", login.userIdentifier);
        // A late login fills the field but does not start compliance again.
        Assert.Equal(withAccount ? login.userIdentifier : "", PlayTimeCompliance.UserId);
        // Comparing the whole list also proves that there was one start and no second.
        Assert.Equal([withAccount ? AccountStart : GuestStart], CodeLines(host));
    }

    [Fact]
    public void Every_compliance_result_writes_exactly_one_log_line_and_leaves_the_login_as_it_was()
    {
        using var host = StartHost();
        // 0.05 minutes is 3 seconds, so with compliance starting at 2 s the reminders fall at
        // about 5, 8 and 11 s.
        BuildSettings.Set(PlayTimeCompliance.RestReminderMinutesKey, "0.05");
        var login = host.Find<CommonLogin>()!;
        host.RunSeconds(2.1f);
        Assert.Equal([AccountStart], CodeLines(host));
        var id = login.userIdentifier;

        // The windows end at 5.1, 8.1 and 11.1 s, so each holds exactly one reminder; the 0.1 s
        // past each due time keeps a reminder from slipping into the next window.
        foreach (var seconds in (int[])[3, 6, 9])
        {
            var before = host.Log.Count;
            host.RunSeconds(3f);
            // Only the compliance module's lines: the advert preload writes its own in the same seconds.
            Assert.Equal([$"code: 1030 error Message: 你已游戏{seconds}秒，注意休息"],
                host.Log.Skip(before).Where(l => l.StartsWith("code:", StringComparison.Ordinal)));
            Assert.Equal(id, login.userIdentifier);
            Assert.True(login.useStoreLogin);
        }
    }

    [Fact]
    [ExpectErrors("StoreLoginException: the store did not accept the login")]
    public void A_refused_login_is_an_error_in_the_log_and_compliance_starts_without_an_account()
    {
        using var host = StartHost();
        // Set before the first step, so the login asked for at one second already meets it.
        BuildSettings.Set(StoreSdk.FailLoginKey, "true");
        var login = host.Find<CommonLogin>()!;

        // Long enough after the refusal for a repeated attempt to show up as a second error, which
        // Assert.Single below would reject.
        host.RunSeconds(12f);

        var error = Assert.Single(Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("StoreLoginException", error.Message, StringComparison.Ordinal);
        Assert.Equal("", login.userIdentifier);
        Assert.False(login.useStoreLogin);
        Assert.Equal("", PlayTimeCompliance.UserId);
        Assert.Equal([GuestStart], CodeLines(host));
        Assert.False(File.Exists(AccountFile));
    }

    [Fact]
    [ExpectErrors("StoreLoginException: the store did not accept the login")]
    public void A_refused_login_after_one_that_worked_keeps_the_account_and_is_not_retried()
    {
        using var host = StartHost();
        var login = host.Find<CommonLogin>()!;
        host.RunSeconds(3f);
        var id = login.userIdentifier;
        // Switched on only after the first login has succeeded and its account has been saved, so
        // the click below is the first attempt to be refused.
        BuildSettings.Set(StoreSdk.FailLoginKey, "true");

        login.OnLoginClicked();
        host.RunSeconds(10f);

        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(id, login.userIdentifier);
        Assert.True(login.useStoreLogin);
        Assert.Equal(id, PlayTimeCompliance.UserId);
        Assert.Contains(id, File.ReadAllText(AccountFile), StringComparison.Ordinal);
    }

    [Fact]
    public void The_same_account_comes_back_on_the_next_run()
    {
        string first;
        // The first host is disposed before the second starts, and both use the same data
        // directory, so the file is what carries the account over.
        using (var host = StartHost())
        {
            host.RunSeconds(3f);
            first = host.Find<CommonLogin>()!.userIdentifier;
        }
        // A different seed, so an equal identifier cannot be put down to the two runs drawing the
        // same random values.
        using (var host = StartHost(seed: 2))
        {
            host.RunSeconds(3f);
            Assert.Equal(first, host.Find<CommonLogin>()!.userIdentifier);
        }
        Assert.Equal($"{{\"objectId\":\"{first}\"}}", File.ReadAllText(AccountFile));
    }

    /// <summary>
    /// An account is read only from a top-level objectId that is a string of 32 lowercase hex
    /// digits. The cases break this in turn: no JSON at all, uppercase digits, a number, and a
    /// valid value nested one level too deep.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"objectId\":\"0123456789ABCDEF0123456789ABCDEF\"}")]
    [InlineData("{\"objectId\":7}")]
    [InlineData("{\"account\":{\"objectId\":\"0123456789abcdef0123456789abcdef\"}}")]
    public void An_unreadable_account_file_is_moved_aside_and_a_fresh_account_made(string content)
    {
        File.WriteAllText(AccountFile, content);

        using var host = StartHost();
        host.RunSeconds(3f);

        var id = host.Find<CommonLogin>()!.userIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal($"{{\"objectId\":\"{id}\"}}", File.ReadAllText(AccountFile));
        // The rejected content survives unchanged under a new name, while StoreAccount.txt is
        // written afresh with the new account.
        var aside = Assert.Single(Directory.GetFiles(DataDir, "StoreAccount.corrupt-*.txt"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(host.Log, l => l.StartsWith("StoreAccount.txt cannot be read", StringComparison.Ordinal));
    }

    // The whole log of a run, every text on screen and every file written: a login, rest reminders, a refused
    // login, and a build whose server is not HTTPS (refused, with a warning that names the setting).
    [Theory]
    [InlineData(null)]
    [InlineData("http://login.starring.local/v1")]
    [ExpectErrors("StoreLoginException")]
    public void No_log_line_text_on_screen_or_saved_file_carries_the_store_credentials(string? serverUrl)
    {
        var env = BuildSettings.EnvironmentName("store.serverUrl");
        // Passed through the environment before the host starts, so that start-up already sees it.
        // Null removes the variable, which leaves the first case with the configured address.
        Environment.SetEnvironmentVariable(env, serverUrl);
        try
        {
            using var host = StartHost();
            BuildSettings.Set(PlayTimeCompliance.RestReminderMinutesKey, "0.05");
            var login = host.Find<CommonLogin>()!;
            // The reminder is due at 2 + 3 = 5 s, so its text is on a label by now and the search
            // below covers it.
            host.RunSeconds(5.5f);
            BuildSettings.Set(StoreSdk.FailLoginKey, "true");
            login.OnLoginClicked();
            host.RunSeconds(2f);

            var url = BuildSettings.Get("store.serverUrl")!;
            string[] secrets = [BuildSettings.Get("store.clientId")!, BuildSettings.Get("store.clientToken")!, url, new Uri(url).Host];
            // A very short value could turn up in ordinary text by chance, and the searches below
            // would then say nothing about a leak.
            Assert.All(secrets, s => Assert.True(s.Length >= 10));
            var texts = new List<Engine.UI.Label>();
            foreach (var root in Engine.Scene.Scene.Current.Roots)
            {
                root.GetComponentsInChildren(texts, includeHidden: true);
            }
            // Shows that the label search found real text; without it the checks for absence could
            // pass on an empty list. The check for files below does the same for the data
            // directory.
            Assert.Contains(texts, t => t.Text.Contains("注意休息", StringComparison.Ordinal));
            var files = Directory.GetFiles(DataDir).Select(File.ReadAllText).ToList();
            Assert.NotEmpty(files);
            foreach (var secret in secrets)
            {
                Assert.DoesNotContain(host.Log, line => line.Contains(secret, StringComparison.OrdinalIgnoreCase));
                Assert.DoesNotContain(texts, t => t.Text.Contains(secret, StringComparison.OrdinalIgnoreCase));
                Assert.DoesNotContain(files, f => f.Contains(secret, StringComparison.OrdinalIgnoreCase));
            }

            Assert.Equal(serverUrl == null, StoreSdk.IsInitialized);
            if (serverUrl != null)
            {
                Assert.Contains(host.Log, l => l.Contains("store.serverUrl", StringComparison.Ordinal));
                Assert.Equal("", login.userIdentifier);
                // With the address refused, both attempts fail: the one at start-up and the one
                // from the click.
                Assert.Equal(2, Log.Entries.Count(e => e.Level == LogLevel.Error));
            }
        }
        finally
        {
            // Environment variables belong to the whole process, so this one is removed even when
            // an assertion fails; otherwise later tests would start with the refused address.
            Environment.SetEnvironmentVariable(env, null);
        }
    }

    [Fact]
    public void An_unknown_store_region_is_served_as_the_mainland_without_its_value_in_the_log()
    {
        using var host = StartHost();

        // Called directly; the host is needed only for the log that the warning goes to.
        Assert.Equal(StoreRegion.Mainland, StoreConfig.RegionFromSetting("moonbase-7"));

        Assert.Contains(host.Log, l => l.Contains("store region", StringComparison.Ordinal));
        Assert.DoesNotContain(host.Log, l => l.Contains("moonbase-7", StringComparison.Ordinal));
    }

    private string AccountFile => Path.Combine(DataDir, "StoreAccount.txt");

    /// <summary>
    /// Keeps the log's order and duplicates, so comparing the result with a one-element array
    /// checks the count as well as the text.
    /// </summary>
    private static string[] CodeLines(GameHost host) =>
        [.. host.Log.Where(l => l.StartsWith("code: ", StringComparison.Ordinal))];
}
