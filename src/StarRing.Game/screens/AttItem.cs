using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Engine.UI.Focus;

namespace StarRing.Screens;

/// <summary>One skill achievement in the achievement view's list: its picture and name, pale cyan once reached and
/// grey until then, and a highlight while it is the selected one. A click (or the keyboard's or pad's press on it) selects it
/// and shows its detail.</summary>
public sealed class AttItem : Component, IFocusable
{
    private static readonly Color ReachedColor = Color.FromHex("#B6F6FF");
    private static readonly Color UndoneColor = Color.FromHex("#808080");

    /// <summary>The skill's display name.</summary>
    public Label text = null!;

    /// <summary>The achievement picture.</summary>
    public Image Image = null!;

    /// <summary>The selection highlight.</summary>
    public SceneObject BgImage = null!;

    /// <summary>The achievement view's object, which carries the <see cref="AchievementView"/>.</summary>
    public SceneObject Parent = null!;

    public bool isSelect;
    public bool isReach;

    /// <summary>A small star in the card's corner, shown once reached, so a reached card reads by more than its tint.</summary>
    public SceneObject? ReachedMark;

    public bool IsReach
    {
        get => isReach;
        set
        {
            isReach = value;
            Image.Color = text.Color = value ? ReachedColor : UndoneColor;
            ReachedMark?.SetActive(value);
        }
    }

    public bool IsSelect
    {
        get => isSelect;
        set
        {
            isSelect = value;
            BgImage.SetActive(value);
        }
    }

    public void OnPointerClick(PointerEvent e)
    {
        Parent.GetComponent<AchievementView>()!.DeselectAll(SceneObject.Name);
        IsSelect = true;
    }
}
