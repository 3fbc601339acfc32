using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Frame;

namespace StarRing.Services;

/// <summary>
/// The one place that keeps a rewarded advert ready and pays a caller's reward when the advert service vouches
/// for it. It sits in the first scene beside its <see cref="MyAd"/>, starts loading two seconds after it is
/// made, and loads again two seconds after each reward. A second controller destroys its own object.
/// </summary>
public sealed class AdController : Component
{
    /// <summary>Seconds between a reward (or the controller's start) and the next load.</summary>
    public const float ReloadDelay = 2f;

    private static AdController? instance;

    /// <summary>An advert is loaded and cached and has not been shown since.</summary>
    public bool cacheSuccess;

    /// <summary>The presenter driven; set in the scene.</summary>
    public MyAd? ad;

    /// <summary>The reward of the last show request that found an advert ready.</summary>
    public Action? action;

    internal static void Reset() => instance = null;

    /// <summary>The controller; with none alive, a bare one on a new object. A bare one has no presenter, so its
    /// loads and shows do nothing and its rewards only run the action.</summary>
    public static AdController Instance
    {
        get
        {
            if (!IsAlive(instance))
            {
                instance = null;
                var made = new SceneObject().AddComponent<AdController>();
                instance ??= made;
            }
            return instance!;
        }
    }

    protected override void OnCreate()
    {
        SceneObject.KeepAcrossScenes();
        if (!IsAlive(instance))
        {
            instance = this;
        }
        else
        {
            SceneObject.Destroy();
        }
        // On a duplicate this goes with the object, so only the instance loads.
        Invoke(nameof(LoadAdvertisement), ReloadDelay);
    }

    public void AdvertisementCache() => cacheSuccess = true;

    public void LoadAdvertisement()
    {
        if (ad == null)
        {
            Log.Warning("AdController: no MyAd beside it, so no advert is loaded");
            return;
        }
        ad.LoadExpressRewardAd();
    }

    /// <summary>Plays the cached advert and runs <paramref name="act"/> once its reward is verified. With none cached
    /// it only starts a load: <paramref name="act"/> is dropped and the caller asks again later.</summary>
    public void PlayerAdvertisement(Action act)
    {
        if (!cacheSuccess)
        {
            LoadAdvertisement();
            return;
        }
        action = act;
        cacheSuccess = false;
        ad?.ShowExpressRewardAd();
    }

    /// <summary>The reward was verified: pay it, drop the advert and have the next one loaded.</summary>
    public void Award()
    {
        action?.Invoke();
        ad?.DisposeAds();
        Invoke(nameof(LoadAdvertisement), ReloadDelay);
    }

    private static bool IsAlive(AdController? c) => c != null && SceneObject.IsAlive(c.SceneObject);
}
