using System.Globalization;
using System.Numerics;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Frame.Services;
using StarRing.Persistence;

namespace StarRing.Battle;

// The level-up offer: drawing three choices, their captions and pictures, applying a pick, and offers that wait
// for the open one to close.
public sealed partial class UIScript
{
    /// <summary>
    /// Stops the battle and offers three different catalogue entries, each with a random upgrade type. An offer
    /// that comes while one is open (a chest touched meanwhile) waits and opens as soon as that one closes; none
    /// opens once the battle is over.
    /// </summary>
    public void MoveUp()
    {
        // An offer over the end panel would set a dead player moving again with its pick.
        if (IsOver)
        {
            return;
        }
        if (sikllValues.Count > 0)
        {
            _queuedOffers++;
            return;
        }
        AddSkill.SetActive(true);
        Player.Allstatic();
        GameSounds.Play(Sfx.OfferOpened);

        Span<int> drawn = [-1, -1, -1];
        for (var k = 0; k < 3; k++)
        {
            int position;
            do
            {
                position = Rng.Range(0, Skills.Count);
            }
            while (drawn.Contains(position));
            drawn[k] = position;
            sikllValues.Add(Skills[position], Rng.Range(0, 2));
        }

        for (var j = 0; j < sikllValues.Count && j < texts.Count; j++)
        {
            var (e, v) = sikllValues.GetAt(j);
            texts[j].Text = Caption(e, v);
            images[j].Sprite = OfferSprite(e.ImageName);
            if (j < cards.Count)
            {
                cards[j].Show(OfferText.Describe(e, v, OfferState(e)));
            }
        }
    }

    /// <summary>What the card of <paramref name="e"/> is read against: the skill object's grade and damage level, or
    /// the active skill's charges, and the player's "Hurt" level.</summary>
    private OfferText.State OfferState(Skills e)
    {
        var hurtStat = Common.IntValue(Player.MainJson, "Hurt");
        if (e.SkillsType == 1)
        {
            var (button, label) = e.SkillsName switch
            {
                "Ring" => (RingBtn, Ringtext),
                "File" => (FileBtn, Filetext),
                _ => (FreezingBtn, Freezingtext),
            };
            var charges = button.SceneObject.ActiveSelf ? int.Parse(label.Text, CultureInfo.InvariantCulture) : 0;
            return new OfferText.State(false, 0, 0, charges, hurtStat);
        }
        var o = Player.SkillGames[e.SkillsCount - 1];
        var skill = o.GetComponent<Skill>()!;
        return new OfferText.State(o.ActiveSelf, skill.Grade, skill.HurtNum, 0, hurtStat);
    }

    /// <summary>What a pick will do: an active skill by name; a passive one "…技能Lv+1" when it is granted or gains a
    /// grade, "…伤害Lv+1" when it gains damage.</summary>
    private string Caption(Skills e, int v)
    {
        if (e.SkillsType == 1)
        {
            return e.SkillsCode;
        }
        var o = Player.SkillGames[e.SkillsCount - 1];
        var damage = o.ActiveSelf && (o.GetComponent<Skill>()!.Grade >= 5 || v == 1);
        return e.SkillsCode + (damage ? "伤害" : "技能") + "Lv+1";
    }

    private Sprite? OfferSprite(string imageName)
    {
        if (_offerSprites.TryGetValue(imageName, out var sprite))
        {
            return sprite;
        }
        var texture = Resources.Load<Texture>("Image/Material/" + imageName);
        if (texture == null)
        {
            Log.Warning($"no offer picture \"Image/Material/{imageName}\"");
            return null;
        }
        sprite = new Sprite(texture, imageName) { Pivot = new Vector2(0.5f, 0.5f) };
        _offerSprites[imageName] = sprite;
        return sprite;
    }

    public void MoveUpClick1() => Upgradeskills(0, true);

    public void MoveUpClick2() => Upgradeskills(1, true);

    public void MoveUpClick3() => Upgradeskills(2, true);

    /// <summary>Closes the panel, resumes the battle and applies the offer at <paramref name="type"/>;
    /// <paramref name="IsClear"/> ends the offer.</summary>
    public void Upgradeskills(int type, bool IsClear)
    {
        AddSkill.SetActive(false);
        Player.Allmove();
        if (type >= 0 && type < sikllValues.Count)
        {
            var (e, v) = sikllValues.GetAt(type);
            if (e.SkillsType == 0)
            {
                View.Sword += Table.UpgradeAdd(e.SkillsCount, v);
            }
            else
            {
                switch (e.SkillsName)
                {
                    case "Ring":
                        GiveCharge(RingBtn, Ringtext);
                        break;
                    case "File":
                        GiveCharge(FileBtn, Filetext);
                        break;
                    case "Freezing":
                        GiveCharge(FreezingBtn, Freezingtext);
                        break;
                }
            }
        }
        if (IsClear)
        {
            sikllValues.Clear();
            GameSounds.Play(Sfx.CardPicked);
            // A single pick ends the wait for the advert too: left waiting, the advert would play later unasked
            // and take all three offers of the next level-up for nothing.
            IsAd = false;
            IsAdTime = 0f;
        }
    }

    /// <summary>
    /// A waiting offer opens on the HUD's first frame after the one before it closed. That frame comes after the
    /// first tick of a skill the pick just granted, which starts the skill running, so the stop reaches it too. An
    /// offer still waiting when the battle is over is dropped: a pick would set a dead player moving again.
    /// </summary>
    private void OpenQueuedOffer()
    {
        if (_queuedOffers == 0 || sikllValues.Count > 0)
        {
            return;
        }
        if (IsOver)
        {
            _queuedOffers = 0;
            return;
        }
        _queuedOffers--;
        MoveUp();
    }
}
