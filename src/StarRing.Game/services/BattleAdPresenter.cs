using StarRing.Engine.Scene;

namespace StarRing.Services;

/// <summary>
/// The rewarded advert behind the level-up panel's take-all-three button. The HUD asks it to load, then asks
/// every 0.2 s whether an advert now plays. With no advert layer plugged in nothing ever plays, so the HUD keeps
/// asking and the offer stays open for a single pick.
/// </summary>
public sealed class BattleAdPresenter : Component
{
    public void LoadExpressRewardAd()
    {
    }

    /// <summary>True when a loaded advert started to play.</summary>
    public bool ShowExpressRewardAd() => false;
}
