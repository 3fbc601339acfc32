using System.Globalization;
using StarRing.Frame.Services;

namespace StarRing.Battle;

// The battle's progress as the HUD keeps it: health coming back, experience and the level it raises (with the
// spawner channels each level opens), and the score.
public sealed partial class UIScript
{
    public void ReturnBlood(float Blood)
    {
        if (IsOver)
        {
            return;
        }
        var v = HpBar.Value;
        HpBar.Value = v + Blood < 1f ? v + Blood : 1f;
        GameSounds.Play(Sfx.Healed);
    }

    /// <summary>Experience from one defeat. Reaching the limit raises the level, drops the surplus, opens the
    /// spawner's channels of the new level and offers an upgrade.</summary>
    public void AddRold(int Gold)
    {
        if (IsOver)
        {
            return;
        }
        LvDetail += Gold;
        Energy += EnergyPerDefeat;
        if (LvDetail < Lvlimit)
        {
            EnvBar.Value += (float)Gold / Lvlimit;
            return;
        }

        LvDetail = 0;
        Lvlimit = NextLimit(Lvlimit);
        var level = int.Parse(GoldNun.Text, CultureInfo.InvariantCulture);
        if (level == 3)
        {
            Spawner.BodyCharge = true;
        }
        if (level == 8)
        {
            Spawner.Charge = true;
        }
        GoldNun.Text = (level + 1).ToString(CultureInfo.InvariantCulture);
        EnvBar.Value = 0f;
        var channel = ChannelOpenedAt(level + 1);
        if (channel >= 0)
        {
            Spawner.Isenemytime[channel] = true;
        }
        _levelFlash = LevelFlashSeconds;
        GameSounds.Play(Sfx.LevelUp);
        MoveUp();
    }

    /// <summary>Half as much again, rounded in single precision with halves to the even neighbour; it stops growing
    /// at the largest integer rather than wrapping round to a negative limit.</summary>
    public static int NextLimit(int limit)
    {
        var next = MathF.Round(limit * 1.5f, MidpointRounding.ToEven);
        return next >= int.MaxValue ? int.MaxValue : (int)next;
    }

    /// <summary>The spawner channel that opens when the player reaches <paramref name="level"/>, or −1. Channel 9
    /// opens before 7 and 8.</summary>
    public static int ChannelOpenedAt(int level) => level switch
    {
        2 => 1,
        4 => 2,
        6 => 3,
        8 => 4,
        10 => 5,
        12 => 6,
        15 => 9,
        20 => 7,
        22 => 8,
        30 => 10,
        _ => -1,
    };

    /// <summary>Counts a defeat, also while the offer is open; once the battle is over the score stands.</summary>
    public void AddScore(int Score)
    {
        if (IsOver)
        {
            return;
        }
        var score = int.Parse(ScoreText.TextSpan, CultureInfo.InvariantCulture);
        ScoreText.SetNumber(score + Score);
    }
}
