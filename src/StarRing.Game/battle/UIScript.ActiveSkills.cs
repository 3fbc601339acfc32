using System.Globalization;
using StarRing.Effects;
using StarRing.Engine.Physics;
using StarRing.Engine.UI;
using StarRing.Frame.Services;

namespace StarRing.Battle;

// The three active skills' buttons (ring blast, flame, freeze) and the charges their badges count.
public sealed partial class UIScript
{
    /// <summary>Sets off the ring blast where the player stands; nothing while a blast is under way.</summary>
    public void BtnOnClick()
    {
        if (Ring.ActiveSelf)
        {
            return;
        }
        Ring.LocalPosition = Role.LocalPosition;
        Ring.GetComponent<CircleCollider2D>()!.Radius = 20f;
        Ring.SetActive(true);
        Spend(RingBtn, Ringtext);
        GameSounds.Play(Sfx.RingBlast);
        Shake?.Start(ScreenShake.RingBlast);
    }

    /// <summary>Lights the flame for its ten seconds; nothing while it burns.</summary>
    public void Btn1OnClick()
    {
        var fire = Role.FindChild("Fire")!;
        if (fire.ActiveSelf)
        {
            return;
        }
        fire.GetComponent<Skill>()!.FireTime = 0f;
        fire.SetActive(true);
        Spend(FileBtn, Filetext);
        GameSounds.Play(Sfx.Flame);
    }

    /// <summary>Freezes every enemy. A second press during a freeze freezes again and spends a charge, but the
    /// freeze still ends five seconds after the first.</summary>
    public void Btn2OnClick()
    {
        Player.Allfrozen();
        Isfrozen = true;
        Spend(FreezingBtn, Freezingtext);
        GameSounds.Play(Sfx.Freeze);
    }

    /// <summary>The last charge hides the button; its badge keeps "1" for when a pick brings it back.</summary>
    private static void Spend(Button button, Label charges)
    {
        if (charges.Text == "1")
        {
            button.SceneObject.SetActive(false);
            return;
        }
        charges.Text = (int.Parse(charges.Text, CultureInfo.InvariantCulture) - 1).ToString(CultureInfo.InvariantCulture);
    }

    private static void GiveCharge(Button button, Label charges)
    {
        if (button.SceneObject.ActiveSelf)
        {
            charges.Text = (int.Parse(charges.Text, CultureInfo.InvariantCulture) + 1).ToString(CultureInfo.InvariantCulture);
            return;
        }
        button.SceneObject.SetActive(true);
    }
}
