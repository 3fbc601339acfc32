using System.Globalization;
using StarRing.Engine.Platform;
using StarRing.Engine.Time;
using StarRing.Frame;

namespace StarRing.Sdk.Store;

/// <summary>
/// The store's play-time compliance module. Once started for a player it counts their play in game time and,
/// after every <c>store.restReminderMinutes</c> of it, tells them to take a rest: a banner near the top of the
/// screen (<see cref="RestNotice"/>) and a <see cref="ComplianceCode.RestReminder"/> through the callback. The
/// callback also hears how the module started. What the game does with the results is its own affair; the
/// module acts the same whatever the callback does.
/// </summary>
public static class PlayTimeCompliance
{
    public const string RestReminderMinutesKey = "store.restReminderMinutes";

    private const float DefaultRestReminderMinutes = 60f;

    private static ComplianceConfig? s_config;
    private static Action<int, string>? s_callback;
    private static long s_startedAt;
    // Ticks of play between reminders; 0 for none.
    private static long s_restEvery;
    private static int s_reminders;

    internal static void Reset()
    {
        s_config = null;
        s_callback = null;
        UserId = null;
        s_reminders = 0;
    }

    /// <summary>The user the module was started for ("" for a guest), or null while it is not started.</summary>
    public static string? UserId { get; private set; }

    /// <summary>Seconds of play counted since the module started; 0 before. A person's play, so the battle's speed
    /// is left out of it (<see cref="GameTime.UnscaledTicks"/>); pauses still stand.</summary>
    public static double PlaySeconds => UserId == null ? 0 : (double)(GameTime.UnscaledTicks - s_startedAt) / GameTime.TicksPerSecond;

    /// <summary>Sets the module up; results go to <paramref name="callback"/> as a code and a message. Called again,
    /// it replaces both, and a running count goes on.</summary>
    public static void Init(ComplianceConfig config, Action<int, string> callback)
    {
        MainThreadQueue.Install();
        StoreLoop.Ensure();
        s_config = config;
        s_callback = callback;
    }

    /// <summary>
    /// Starts counting play for <paramref name="userId"/>, a store account's object ID, or "" when there is none
    /// (the player counts as a guest of this device). Starting again, for another user or the same, begins a new
    /// count.
    /// </summary>
    public static void Start(string? userId)
    {
        if (s_config == null || s_callback == null)
        {
            Log.Warning("Play-time compliance was started before it was set up; play time is not counted");
            return;
        }
        var guest = string.IsNullOrEmpty(userId) || !s_config.UseStoreLogin;
        UserId = guest ? "" : userId;
        s_startedAt = GameTime.UnscaledTicks;
        s_reminders = 0;
        var minutes = BuildSettings.GetFloat(RestReminderMinutesKey, DefaultRestReminderMinutes);
        // No positive stretch (or no mainland rules) means no reminders, rather than one every frame.
        s_restEvery = minutes > 0f && s_config.Region == StoreRegion.Mainland ? GameTime.ToTicks(minutes * 60f) : 0;
        if (guest)
        {
            s_callback(ComplianceCode.GuestStart, "play-time compliance started without an account; play time counts for this device");
        }
        else
        {
            s_callback(ComplianceCode.LoginSuccess, "play-time compliance started for the account");
        }
    }

    /// <summary>The text of the rest reminder after <paramref name="seconds"/> of play: in whole minutes, or in
    /// seconds for less than a minute.</summary>
    public static string RestText(double seconds) => seconds >= 60.0
        ? string.Create(CultureInfo.InvariantCulture, $"你已游戏{Math.Round(seconds / 60.0, MidpointRounding.AwayFromZero)}分钟，注意休息")
        : string.Create(CultureInfo.InvariantCulture, $"你已游戏{Math.Max(1.0, Math.Round(seconds, MidpointRounding.AwayFromZero))}秒，注意休息");

    /// <summary>Each frame: a reminder for every whole stretch of play since the last one.</summary>
    internal static void Tick()
    {
        if (UserId == null || s_callback == null || s_restEvery == 0)
        {
            return;
        }
        var next = (s_reminders + 1) * s_restEvery;
        if (GameTime.UnscaledTicks - s_startedAt < next)
        {
            return;
        }
        s_reminders++;
        var text = RestText((double)next / GameTime.TicksPerSecond);
        RestNotice.Show(text);
        s_callback(ComplianceCode.RestReminder, text);
    }
}
