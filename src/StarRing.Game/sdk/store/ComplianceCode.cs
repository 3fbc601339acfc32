namespace StarRing.Sdk.Store;

/// <summary>The result codes the play-time compliance module reports through its callback.</summary>
public static class ComplianceCode
{
    /// <summary>Started for a logged-in store account.</summary>
    public const int LoginSuccess = 500;

    /// <summary>Started without an account: play time is counted for this device.</summary>
    public const int GuestStart = 501;

    /// <summary>The player has played another stretch of <c>store.restReminderMinutes</c>; the notice shows.</summary>
    public const int RestReminder = 1030;
}
