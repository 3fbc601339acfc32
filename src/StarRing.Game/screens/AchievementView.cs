using System.Globalization;
using StarRing.Battle;
using StarRing.Content;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Frame.Util;
using StarRing.Frame.Views;
using StarRing.Persistence;

namespace StarRing.Screens;

/// <summary>
/// The three best scores and the six skill achievements, read again from the "Achievement" file at every opening
/// so the view always shows what the last battle wrote. A click on an achievement selects it and shows its detail
/// with a reached or not-reached marker.
/// </summary>
public sealed class AchievementView : BaseUI
{
    /// <summary>The container of the achievement items: rebuilt at every opening.</summary>
    public SceneObject Attainments = null!;

    /// <summary>The scores of ranks 1, 2 and 3.</summary>
    public List<Label> Numbers = [];

    /// <summary>Made empty at every opening; nothing reads it.</summary>
    public OrderedDictionary<string, string> AchievementJson = [];

    /// <summary>The skill catalogue, fetched at every opening.</summary>
    public List<Skills> Skills = [];

    public Label DetailText = null!;
    public Button ReturnBtn = null!;

    /// <summary>Shown when the selected achievement is reached.</summary>
    public SceneObject Achieved = null!;

    /// <summary>Shown when it is not.</summary>
    public SceneObject Undone = null!;

    public Achievement achievement = new();

    /// <summary>The detail box's prompt, shown until an achievement is picked.</summary>
    public SceneObject? Hint;

    public override void OnInit() => ReturnBtn.AddListener(ReturnBtnClick);

    public override void OnOpen(object[] data)
    {
        // At once rather than at the end of the frame, so the list never holds last opening's items beside the new.
        for (var i = Attainments.ChildCount - 1; i >= 0; i--)
        {
            Attainments.GetChild(i).DestroyNow();
        }
        DetailText.Text = "";
        Achieved.SetActive(false);
        Undone.SetActive(false);
        Hint?.SetActive(true);

        Skills = GlobalAttr.Skillss();
        AchievementJson = [];
        achievement = AchievementFile.Read();
        for (var r = 1; r <= Numbers.Count && r <= achievement.Scoreboard.Count; r++)
        {
            Numbers[r - 1].Text = achievement.Scoreboard[r - 1].ToString(CultureInfo.InvariantCulture);
        }

        var template = Resources.Load<Template>("Prefabs/AttItem");
        if (template == null)
        {
            return;
        }
        foreach (var (codeName, reached) in achievement.SkillMaxed)
        {
            foreach (var entry in Skills)
            {
                if (entry.SkillsName != codeName)
                {
                    continue;
                }
                var made = template.Instantiate(Attainments);
                made.Name = codeName + "(Clone)";
                var item = made.GetComponent<AttItem>()!;
                var texture = Resources.Load<Texture>("Image/Material/" + entry.Achievementimage);
                if (texture != null)
                {
                    item.Image.Sprite = new Sprite(texture, new RectF(0f, 0f, texture.Width, texture.Height), entry.Achievementimage)
                    {
                        Pivot = new(0.5f, 0.5f),
                    };
                }
                else
                {
                    Log.Warning($"no achievement picture \"Image/Material/{entry.Achievementimage}\"");
                }
                item.text.Text = entry.SkillsCode;
                item.IsReach = reached;
                item.Parent = SceneObject;
                made.SetAsLastSibling();
                AchievementViewTemplate.PlaceItem(made, Attainments.ChildCount - 1);
            }
        }
    }

    public override void OnClose()
    {
    }

    public void ReturnBtnClick()
    {
        UIManager.instance.CloseView("AchievementView");
        UIManager.instance.OpenView("HomePage", []);
    }

    /// <summary>Clears every selection and shows the detail and marker of the achievement whose item is named
    /// <paramref name="gamename"/>.</summary>
    public void DeselectAll(string gamename)
    {
        foreach (var o in GameHelper.GetAllSceneObjects(Attainments, true, false, ""))
        {
            var item = o.GetComponent<AttItem>();
            if (item != null)
            {
                item.IsSelect = false;
            }
        }
        var codeName = gamename.Replace("(Clone)", "", StringComparison.Ordinal);
        foreach (var entry in Skills)
        {
            if (entry.SkillsName == codeName)
            {
                DetailText.Text = entry.AchievementDetail;
            }
        }
        Hint?.SetActive(false);
        var reached = achievement.SkillMaxed.TryGetValue(codeName, out var flag) && flag;
        Achieved.SetActive(reached);
        Undone.SetActive(!reached);
    }
}
