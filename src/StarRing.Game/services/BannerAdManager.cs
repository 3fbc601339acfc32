using StarRing.Frame.Services;

namespace StarRing.Services;

/// <summary>The banner advert service: a place kept for banners, which the game does not show yet.</summary>
public sealed class BannerAdManager : SingletonComponent<BannerAdManager>
{
}
