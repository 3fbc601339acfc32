using System.Globalization;
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Frame;
using StarRing.Sdk.Store;

namespace StarRing.Services;

/// <summary>
/// The game's side of the store: on creation it sets up the store SDK, then, over about two seconds, sets up the
/// play-time compliance module, logs the player in with their store account and starts the module for them.
/// Nothing in the game reads the login; the module goes its own way once started. The store credentials come from
/// the build's settings and go only to the SDK: they are never written to the log or shown.
/// </summary>
public sealed class CommonLogin : Component
{
    /// <summary>The game's client ID at the store.</summary>
    public string gameIdentifier = BuildSettings.GetString("store.clientId");

    /// <summary>The game's client token at the store, a secret of the build.</summary>
    public string ClientToken = BuildSettings.GetString("store.clientToken");

    /// <summary>Base address of the store's service for this game.</summary>
    public string ServerURL = BuildSettings.GetString("store.serverUrl");

    // The compliance options of the store's set-up screens. The module is set up with fixed values instead (store
    // login on, no switch-account button), so these change nothing.
    public bool useTimeLimit = true;
    public bool usePaymentLimit;
    public bool showSwitchAccount;

    /// <summary>True once a login completed.</summary>
    public bool useStoreLogin;

    /// <summary>The logged-in account's object ID; "" until a login completes.</summary>
    public string userIdentifier = "";

    protected override void OnCreate()
    {
        InitLoginSdk();
        StartRoutine(InitAnti());
    }

    public void InitLoginSdk() => StoreSdk.Init(new StoreConfig
    {
        ClientId = gameIdentifier,
        ClientToken = ClientToken,
        ServerUrl = ServerURL,
        Region = StoreConfig.RegionFromSetting(BuildSettings.Get("store.region")),
    });

    /// <summary>Compliance set-up, a second, the login, a second, the compliance start.</summary>
    public IEnumerator<float> InitAnti()
    {
        PlayTimeCompliance.Init(new ComplianceConfig
        {
            GameId = gameIdentifier,
            UseStoreLogin = true,
            ShowSwitchAccount = false,
        }, OnAntiResult);
        yield return 1f;
        OnLoginClicked();
        yield return 1f;
        StartAnti();
    }

    /// <summary>
    /// Starts a store login and returns at once; the answer comes back on the main thread. A failed login is
    /// left unhandled on purpose: it reaches the log as an error, nothing changes and nothing is retried.
    /// </summary>
    public async void OnLoginClicked()
    {
        var account = await StoreSdk.LoginWithStoreAccount();
        userIdentifier = account.ObjectId;
        useStoreLogin = true;
    }

    /// <summary>Starts the compliance module for <see cref="userIdentifier"/>, which is still "" when the login has
    /// not come back yet; a later login fills the field but does not start the module again.</summary>
    public void StartAnti() => PlayTimeCompliance.Start(userIdentifier);

    private static void OnAntiResult(int code, string message) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "code: {0} error Message: {1}", code, message));
}
