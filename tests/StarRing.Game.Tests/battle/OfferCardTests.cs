/*
 * Checks the cards of a skill offer: that the figures printed on a card match what picking it
 * does, and that the card under the mouse lights up. The first test reads a card's text before the
 * click, picks it and compares the number behind the arrow with the skill or charge label
 * afterwards. LastNumber and ArrowTarget take that number out of the text, with a generated regex,
 * which is why the class is partial. The hover test feeds Input with window positions worked out
 * by Centre.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using StarRing.Battle;
using StarRing.Engine.Platform;
using StarRing.Engine.UI;
using StarRing.Persistence;

namespace StarRing.Game.Tests.Battle;

public sealed partial class OfferCardTests : HostTest
{
    /// <summary>
    /// Round after round of offers, each card picked in turn, against skills at every stage (new, mid-grade, at the
    /// top) and a "Hurt" stat: what the pick leaves behind is the figure after the card's arrows — the grade, the
    /// charges, the interval, the darts, the lasers shown, and the damage an enemy takes.
    /// </summary>
    [Fact]
    public void Every_card_promises_what_its_pick_does()
    {
        // Offers are drawn at random, so the fixed seed makes the rounds repeatable.
        using var host = StartHost(seed: 3);
        var b = BattleFixture.Open(host);
        // This stat must agree with the 3 passed to Enemy.DamageAt below, or the damage on the
        // cards and the expected hit would part ways.
        b.Player.MainJson["Hurt"] = "3";
        var upgrade = b.View.GetComponent<Upgrade>()!;
        upgrade.UpgradeAdd(4, 0);
        upgrade.UpgradeAdd(2, 0);
        // Collects which kinds of card were met, so the test cannot pass merely because some
        // branch was never reached.
        var kinds = new HashSet<string>();

        for (var round = 0; round < 90; round++)
        {
            b.Hud.MoveUp();
            // Cycles through the three places, so 90 rounds click each button 30 times.
            var j = round % 3;
            // Entry and texts are taken before the click because the pick empties the offers.
            var (entry, _) = b.Hud.sikllValues.GetAt(j);
            var card = b.Hud.cards[j];
            var grade = card.Grade.Text;
            var effect = card.Effect.Text;
            var to = LastNumber(grade);

            host.Click(b.Hud.buttons[j]);

            var name = entry.SkillsName;
            if (entry.SkillsType == 1)
            {
                kinds.Add("charge");
                var label = name switch { "Ring" => b.Hud.Ringtext, "File" => b.Hud.Filetext, _ => b.Hud.Freezingtext };
                Assert.Equal(to, label.Text);
                continue;
            }
            var skill = b.SkillObject(name).GetComponent<Skill>()!;
            // Damage cards are told by their caption and handled before the grade check. Only the
            // first line of the effect is compared, with at most one decimal: 19.5 stays "19.5"
            // and 13 is "13".
            if (grade.StartsWith("伤害", StringComparison.Ordinal))
            {
                kinds.Add("damage");
                var hit = Enemy.DamageAt(skill.Hurt, 3);
                Assert.Equal(ArrowTarget(effect.Split('\n')[0]), hit.ToString("0.#", CultureInfo.InvariantCulture));
                continue;
            }
            kinds.Add(grade.StartsWith("Lv", StringComparison.Ordinal) ? "grade" : "new");
            Assert.Equal(to, skill.Grade.ToString(CultureInfo.InvariantCulture));
            // The effect's first word decides which property is compared; a text with none of
            // these beginnings is covered by the grade alone.
            if (effect.StartsWith("间隔", StringComparison.Ordinal))
            {
                // The unit is cut off first, and the format keeps one decimal at least, so an
                // interval of 2 reads "2.0" as on the card.
                Assert.Equal(ArrowTarget(effect).Replace(" 秒", "", StringComparison.Ordinal), skill.intervalTime.ToString("0.0#", CultureInfo.InvariantCulture));
            }
            else if (effect.StartsWith("飞镖", StringComparison.Ordinal))
            {
                Assert.Equal(LastNumber(effect), skill.DartNum.ToString(CultureInfo.InvariantCulture));
            }
            else if (effect.StartsWith("激光", StringComparison.Ordinal))
            {
                Assert.Equal(LastNumber(effect), skill.gameObjects!.Count(o => o.ActiveSelf).ToString(CultureInfo.InvariantCulture));
            }
        }

        // Sorted first, since a hash set promises no order.
        Assert.Equal(["charge", "damage", "grade", "new"], kinds.Order());
    }

    [Fact]
    public void The_card_under_the_mouse_lights_up_and_goes_dark_when_the_mouse_leaves()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        b.Hud.MoveUp();
        host.Step(2);
        var cards = b.Hud.cards;
        Assert.All(cards, c => Assert.False(c.IsHighlighted));

        Input.SetHover(Centre(cards[2]));
        host.Step();
        Assert.Equal([false, false, true], cards.Select(c => c.IsHighlighted));
        Assert.Equal(cards[2].FaceLit, cards[2].Face.Color);

        Input.SetHover(Centre(cards[0]));
        host.Step();
        Assert.Equal([true, false, false], cards.Select(c => c.IsHighlighted));

        // Off every card, and off the window: nothing stays lit.
        Input.SetHover(Centre(cards[0]) + new Vector2(0f, 600f));
        host.Step();
        Assert.All(cards, c => Assert.False(c.IsHighlighted));
        // Lights a card again before the mouse leaves the window, so that going dark is a change
        // and not the state left by the previous step.
        Input.SetHover(Centre(cards[1]));
        host.Step();
        Input.SetHover(null);
        host.Step();
        Assert.All(cards, c => Assert.False(c.IsHighlighted));
        Assert.Equal(cards[1].FaceColor, cards[1].Face.Color);
    }

    /// <summary>
    /// Opposite corners average to the centre of the card. World positions count from the middle of
    /// the screen and the mouse from a corner, so half the screen is added: on a 1920 by 1080
    /// screen a card at (0, 0) gives (960, 540).
    /// </summary>
    private static Vector2 Centre(OfferCard card)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        card.SceneObject.GetComponent<UIRect>()!.GetWorldCorners(corners);
        return ((corners[0] + corners[2]) / 2f) + new Vector2(Screen.Width / 2f, Screen.Height / 2f);
    }

    // "Lv 2 → 3" gives "3", "次数 0 → 1" gives "1".
    private static string LastNumber(string line) => Numbers().Matches(line)[^1].Value;

    // The figure after the arrow: "每击 13 → 19.5" gives "19.5", "间隔 2.0 → 1.8 秒" gives "1.8 秒".
    private static string ArrowTarget(string line) => line[(line.IndexOf('→', StringComparison.Ordinal) + 2)..];

    /// <summary>
    /// The decimals belong to the match; otherwise the last number of "13 → 19.5" would come out as
    /// 5.
    /// </summary>
    [GeneratedRegex(@"\d+(\.\d+)?")]
    private static partial Regex Numbers();
}
