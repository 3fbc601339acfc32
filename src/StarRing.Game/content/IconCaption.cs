using System.Numerics;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;

namespace StarRing.Content;

/// <summary>
/// Keeps a button's icon and caption centred together as one group, measured on the text the player reads: a
/// caption changes width with the language, and the pair is centred again when it does. An icon that leaves the
/// caption no room is hidden.
/// </summary>
public sealed class IconCaption : Component
{
    public const float Gap = 20f;

    public UIRect Icon = null!;
    public Label Caption = null!;

    private ITextTable? _fittedTable;
    private string? _fittedText;

    /// <summary>Places the icon and the caption for the text shown now.</summary>
    public void Fit()
    {
        _fittedTable = Label.Table;
        _fittedText = Caption.Text;
        // Measured on one line, as the caption is drawn.
        var layout = new TextLayout();
        layout.Layout(Caption.ShownSpan, Caption.FontSize, float.MaxValue);
        var width = layout.Width;
        // A caption too long to sit beside its icon (English on a half-width button) keeps the button to itself.
        var room = SceneObject.GetComponent<UIRect>()!.Size.X - Caption.FontSize;
        var withIcon = Icon.Size.X + Gap + width <= room;
        Icon.SceneObject.SetActive(withIcon);
        var iconSize = withIcon ? Icon.Size.X : 0f;
        var gap = withIcon ? Gap : 0f;
        var left = -(iconSize + gap + width) / 2f;
        Icon.AnchoredPosition = new Vector2(left + (iconSize / 2f), 0f);
        // Half a character of slack each side: rounding must not wrap a caption measured to fit.
        Caption.Rect.Size = new Vector2(width + Caption.FontSize, Caption.Rect.Size.Y);
        Caption.Rect.AnchoredPosition = new Vector2(left + iconSize + gap + (width / 2f), 0f);
    }

    /// <summary>After every frame's changes, before the drawing: a new language or caption is fitted before it shows.</summary>
    protected override void AfterFrame()
    {
        if (!ReferenceEquals(_fittedTable, Label.Table) || !ReferenceEquals(_fittedText, Caption.Text))
        {
            Fit();
        }
    }
}
