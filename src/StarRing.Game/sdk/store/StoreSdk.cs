using StarRing.Engine.Platform;
using StarRing.Engine.Time;
using StarRing.Frame;

namespace StarRing.Sdk.Store;

/// <summary>
/// The store's account service as the game sees it: configure once, then log in. This desktop build has no store
/// client to talk to, so the service answers by itself after <c>store.loginSeconds</c> of game time, with the
/// account kept in the data folder (the same player gets the same account on every run), or refuses every login
/// when <c>store.failLogin</c> is set. Answers arrive inside the frame on the main thread, like the store's own.
/// </summary>
public static class StoreSdk
{
    public const string LoginSecondsKey = "store.loginSeconds";
    public const string FailLoginKey = "store.failLogin";

    private const float DefaultLoginSeconds = 0.6f;

    private static readonly List<(long Due, TaskCompletionSource<StoreAccount> Answer)> s_pending = [];
    private static StoreConfig? s_config;

    internal static void Reset()
    {
        s_config = null;
        s_pending.Clear();
    }

    /// <summary>True once <see cref="Init"/> accepted a configuration.</summary>
    public static bool IsInitialized => s_config != null;

    /// <summary>
    /// Sets the SDK up for the game. A configuration without a client ID or token, or whose server is not reached
    /// over HTTPS (the token would travel in the clear), is refused with a warning that names what is wrong but not
    /// the values, and every login then fails. Nothing is reported to the caller.
    /// </summary>
    public static void Init(StoreConfig config)
    {
        MainThreadQueue.Install();
        StoreLoop.Ensure();
        var problem = Problem(config);
        if (problem != null)
        {
            s_config = null;
            Log.Warning($"The store is not set up: {problem}; store logins will fail");
            return;
        }
        s_config = config;
    }

    /// <summary>
    /// Logs in with the player's store account and asks for no extra permissions. The task completes on the main
    /// thread, with the account, or with a <see cref="StoreLoginException"/>.
    /// </summary>
    public static Task<StoreAccount> LoginWithStoreAccount()
    {
        StoreLoop.Ensure();
        var answer = new TaskCompletionSource<StoreAccount>();
        var delay = Math.Max(0f, BuildSettings.GetFloat(LoginSecondsKey, DefaultLoginSeconds));
        s_pending.Add((GameTime.Ticks + GameTime.ToTicks(delay), answer));
        return answer.Task;
    }

    /// <summary>Answers the logins whose time has come, oldest first.</summary>
    internal static void AnswerDueLogins()
    {
        var now = GameTime.Ticks;
        for (var i = 0; i < s_pending.Count;)
        {
            var (due, answer) = s_pending[i];
            if (due > now)
            {
                i++;
                continue;
            }
            s_pending.RemoveAt(i);
            if (s_config == null)
            {
                answer.SetException(new StoreLoginException("the store is not set up, so it cannot log anyone in"));
            }
            else if (BuildSettings.GetBool(FailLoginKey))
            {
                answer.SetException(new StoreLoginException("the store did not accept the login"));
            }
            else
            {
                answer.SetResult(new StoreAccount(StoreAccountFile.LoadOrCreate()));
            }
        }
    }

    private static string? Problem(StoreConfig config)
    {
        if (string.IsNullOrWhiteSpace(config.ClientId))
        {
            return "the client ID (store.clientId) is empty";
        }
        if (string.IsNullOrWhiteSpace(config.ClientToken))
        {
            return "the client token (store.clientToken) is empty";
        }
        if (!Uri.TryCreate(config.ServerUrl, UriKind.Absolute, out var server) || server.Scheme != Uri.UriSchemeHttps || server.Host.Length == 0)
        {
            return "the server URL (store.serverUrl) is not an https:// address";
        }
        return null;
    }
}
