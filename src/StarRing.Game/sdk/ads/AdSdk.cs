using StarRing.Engine.Scene;
using StarRing.Frame;

namespace StarRing.Sdk.Ads;

/// <summary>
/// The rewarded-video advert service the game talks to. The desktop build has no advert network, so the service
/// serves the game's own in-house advert: a load answers after <c>ad.loadSeconds</c> (or fails when
/// <c>ad.failLoad</c> is set, so the game's error paths run), and a played advert is a full-screen overlay that
/// counts down <c>ad.playSeconds</c> before it pays its reward. Every callback is delivered from the game loop,
/// in the order it happened, never from inside the call that caused it.
/// </summary>
public static class AdSdk
{
    public const string LoadSecondsKey = "ad.loadSeconds";
    public const string FailLoadKey = "ad.failLoad";
    public const string PlaySecondsKey = "ad.playSeconds";

    /// <summary>Error codes a load can end with.</summary>
    public const int ErrorNotInitialised = 40000;
    public const int ErrorNoPermission = 40001;
    public const int ErrorBadSlot = 40006;
    public const int ErrorNoFill = 20001;

    private static bool s_initialised;
    private static bool s_permissionsGranted;
    private static int s_serial;
    private static AdRuntime? s_runtime;

    public static bool IsInitialised => s_initialised;

    /// <summary>Starts the service. <paramref name="callback"/> hears (success, message) once it is up; loads may be
    /// asked for before that. Starting it again is harmless and is answered the same way.</summary>
    public static void Init(Action<bool, string> callback)
    {
        var again = s_initialised;
        s_initialised = true;
        Runtime.Post(() => callback(true, again ? "already running" : "ready"));
    }

    /// <summary>A handle to load adverts with.</summary>
    public static AdNative CreateAdNative() => new();

    /// <summary>Grants what the service needs before it can load. A desktop has nothing to ask the player, so the
    /// grant is immediate; a load made without ever asking is refused, as it would be on a platform that asks.</summary>
    public static void RequestPermissionIfNecessary() => s_permissionsGranted = true;

    internal static float LoadSeconds => Math.Max(0f, BuildSettings.GetFloat(LoadSecondsKey, 1.2f));

    internal static bool FailLoad => BuildSettings.GetBool(FailLoadKey);

    internal static float PlaySeconds => Math.Max(0f, BuildSettings.GetFloat(PlaySecondsKey, 5f));

    internal static int NextSerial() => ++s_serial;

    /// <summary>Why a load of <paramref name="slot"/> is refused, or null when it may go ahead.</summary>
    internal static (int Code, string Message)? Refusal(AdSlot slot)
    {
        if (!s_initialised)
        {
            return (ErrorNotInitialised, "the advert service was not started");
        }
        if (!s_permissionsGranted)
        {
            return (ErrorNoPermission, "the advert service was not given its permissions");
        }
        // Only the shape is checked: the code itself is not to be written anywhere.
        if (slot.CodeId.Length != 9 || !slot.CodeId.All(char.IsAsciiDigit))
        {
            return (ErrorBadSlot, "the slot code is not a nine-digit number");
        }
        return null;
    }

    /// <summary>The scene object that delivers callbacks and shows adverts, made on first use and kept across
    /// scene changes.</summary>
    internal static AdRuntime Runtime
    {
        get
        {
            if (s_runtime == null || !SceneObject.IsAlive(s_runtime.SceneObject))
            {
                var o = new SceneObject("AdService");
                o.KeepAcrossScenes();
                s_runtime = o.AddComponent<AdRuntime>();
            }
            return s_runtime;
        }
    }

    internal static void Reset()
    {
        s_initialised = false;
        s_permissionsGranted = false;
        s_serial = 0;
        s_runtime = null;
    }
}
