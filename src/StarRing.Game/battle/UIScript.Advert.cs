using StarRing.Frame.Services;

namespace StarRing.Battle;

// The advert that pays for all three offers, and the battle's hold while it shows.
public sealed partial class UIScript
{
    /// <summary>Starts asking for the advert; the panel stays open until it plays or a single pick is made.</summary>
    public void AllMoveUpClick()
    {
        IsAd = true;
        Presenter.LoadExpressRewardAd();
    }

    /// <summary>The advert plays: all three offers apply, in display order.</summary>
    public void AllMove()
    {
        GameSounds.Play(Sfx.AdvertReward);
        Upgradeskills(0, false);
        Upgradeskills(1, false);
        Upgradeskills(2, false);
        sikllValues.Clear();
    }

    /// <summary>
    /// The offers apply the moment the advert starts, but the battle waits behind the advert's full screen: nothing
    /// of the HUD runs and the world stays stopped until the advert closes. The stop is renewed every frame, since a skill the offers just granted starts itself on its
    /// first tick. Back in play, the world moves again unless another offer or the end panel is open by then.
    /// </summary>
    private bool HeldByAdvert()
    {
        if (!_advertHold)
        {
            return false;
        }
        if (Presenter.IsShowing)
        {
            Player.Allstatic();
            return true;
        }
        _advertHold = false;
        if (!AddSkill.ActiveSelf)
        {
            Player.Allmove();
        }
        return false;
    }
}
