namespace StarRing.Battle;

/// <summary>
/// One entry of the skill catalogue. Passive skills (type 0) are skill objects on the player, found by
/// <see cref="SkillsName"/> and by their 1-based place <see cref="SkillsCount"/> in the player's skill list;
/// active skills (type 1) are HUD buttons with charges.
/// </summary>
public sealed record Skills
{
    // The type comes before the two achievement texts here; the catalogue table is written in this order.
    public Skills(int SkillsCount, string SkillsName, string SkillsCode, string ImageName, int SkillsType,
        string Achievementimage, string AchievementDetail)
    {
        this.SkillsCount = SkillsCount;
        this.SkillsName = SkillsName;
        this.SkillsCode = SkillsCode;
        this.ImageName = ImageName;
        this.Achievementimage = Achievementimage;
        this.AchievementDetail = AchievementDetail;
        this.SkillsType = SkillsType;
    }

    /// <summary>1 to 9; for a passive skill also its 1-based place in the player's skill list.</summary>
    public int SkillsCount { get; set; }

    /// <summary>The code name: the skill object's name and its achievement key, or the active skill's button.</summary>
    public string SkillsName { get; set; }

    /// <summary>The name the player reads.</summary>
    public string SkillsCode { get; set; }

    /// <summary>The offer's picture, under "Image/Material/".</summary>
    public string ImageName { get; set; }

    /// <summary>The achievement picture; empty for active skills.</summary>
    public string Achievementimage { get; set; }

    public string AchievementDetail { get; set; }

    /// <summary>0 passive, 1 active.</summary>
    public int SkillsType { get; set; }
}
