namespace StarRing.Sdk.Ads;

/// <summary>Hears what happens to a loaded advert while it plays. Every call comes from the game loop.</summary>
public interface IRewardAdInteractionListener
{
    void OnAdShow();

    /// <summary>The viewer pressed the advert's call-to-action bar.</summary>
    void OnAdVideoBarClick();

    /// <summary>The advert's screen is gone, after its reward or without it.</summary>
    void OnAdClose();

    /// <summary>The video ran to its end.</summary>
    void OnVideoComplete();

    /// <summary>The advert could not be played (already played, released, or another advert covers the screen).</summary>
    void OnVideoError();

    /// <summary>The reward was earned. <paramref name="rewardVerify"/> says whether the advert service vouches for it.</summary>
    void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName);

    /// <summary>The same reward with its type and the share of it earned (1 for a video watched to the end).</summary>
    void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName, int rewardType, float proposal);

    /// <summary>The reward in its newest form: <paramref name="extraInfo"/> is the request's media extra.</summary>
    void OnRewardArrived(bool isRewardValid, int rewardType, string extraInfo);

    /// <summary>The viewer skipped the video: no reward follows, the close does.</summary>
    void OnSkippedVideo();
}
