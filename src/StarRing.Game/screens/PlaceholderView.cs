using StarRing.Engine.UI;
using StarRing.Frame;

namespace StarRing.Screens;

/// <summary>A screen that is not built yet: says so and leads back to the home view.</summary>
public sealed class PlaceholderView : BaseUI
{
    /// <summary>The name this view is opened and closed by.</summary>
    public string ViewName = "";

    public Button? ReturnBtn;

    public override void OnInit() => ReturnBtn?.AddListener(ReturnBtnClick);

    public override void OnOpen(object[] data)
    {
    }

    public override void OnClose()
    {
    }

    public void ReturnBtnClick()
    {
        UIManager.instance.CloseView(ViewName);
        UIManager.instance.OpenView("HomePage", []);
    }
}
