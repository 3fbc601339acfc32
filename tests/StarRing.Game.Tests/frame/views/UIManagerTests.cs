/*
 * Drives the shared UIManager against templates registered for two views, HomePage and MainView.
 * The constructor registers them and then calls Init, and the tests open and close views by name.
 * Views built from those templates write their init, open and close calls into one journal list,
 * so a test can check which callbacks ran and in what order.
 */
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Frame.Views;

namespace StarRing.Game.Tests.Frame.Views;

public sealed class UIManagerTests : FrameTest
{
    private readonly List<string> _journal = [];

    public UIManagerTests()
    {
        foreach (var name in new[] { "HomePage", "MainView" })
        {
            Resources.Register("View/" + name, new Template(name, root =>
            {
                root.AddComponent<UIRect>().StretchToParent = true;
                // Init entries land in the shared list only if OnInit runs after this assignment;
                // earlier, they would go to the view's own default list.
                root.AddComponent<JournalView>().Journal = _journal;
            }));
        }
        UIManager.instance.Init();
    }

    [Fact]
    public void A_view_is_made_once_under_the_canvas_with_init_before_open()
    {
        var ui = UIManager.instance;
        ui.OpenView("HomePage", []);
        ui.OpenView("HomePage", [1]);

        var view = ui.GetView("HomePage")!;
        Assert.Same(Canvas, view.SceneObject.Parent);
        Assert.Equal("HomePage(Clone)", view.SceneObject.Name);
        Assert.Equal(["HomePage.init", "HomePage.open:", "HomePage.open:1"], _journal);
        Assert.Single(Canvas.Children, c => c.Name == "HomePage(Clone)");
    }

    [Fact]
    [ExpectErrors("has no template")]
    public void An_unknown_name_or_a_missing_template_changes_nothing()
    {
        var ui = UIManager.instance;
        ui.OpenView("HomePage", []);
        var current = ui.GetCurrentView();

        // Neither name was registered in the constructor, so both calls must leave the current
        // view and the single UIDic entry alone.
        ui.OpenView("SoundItem", []);
        ui.OpenView("PropertyView", []);

        Assert.Same(current, ui.GetCurrentView());
        Assert.Single(ui.UIDic);
        Assert.Null(ui.GetView("PropertyView"));
    }

    [Fact]
    public void Closing_by_name_keeps_the_current_view_and_closing_the_current_one_clears_it()
    {
        var ui = UIManager.instance;
        ui.OpenView("HomePage", []);
        var home = ui.GetView("HomePage")!;

        ui.CloseView("HomePage");
        ui.CloseView("NeverOpened");
        // Closing by name deactivates the object, yet the manager still reports it as the current
        // view; only CloseCurrentView clears that.
        Assert.Same(home, ui.GetCurrentView());
        Assert.False(home.SceneObject.ActiveSelf);

        ui.OpenView("HomePage", []);
        ui.CloseCurrentView();
        Assert.Null(ui.GetCurrentView());
        // With no current view this call does nothing, so the journal holds two closes: the one by
        // name and the one of the current view.
        ui.CloseCurrentView();
        Assert.Equal(2, _journal.Count(j => j == "HomePage.close"));
    }

    [Fact]
    public void Opening_a_view_never_closes_another()
    {
        var ui = UIManager.instance;
        ui.OpenView("HomePage", []);
        ui.OpenView("MainView", [0]);

        Assert.True(ui.GetView("HomePage")!.SceneObject.ActiveInHierarchy);
        Assert.True(ui.GetView("MainView")!.SceneObject.ActiveInHierarchy);
        Assert.Equal("MainView(Clone)", ui.GetCurrentView()!.SceneObject.Name);
    }

    private sealed class JournalView : BaseUI
    {
        public List<string> Journal { get; set; } = [];

        /// <summary>
        /// Instances carry a "(Clone)" suffix, which is cut off so that journal entries start with
        /// the name passed to OpenView.
        /// </summary>
        private string ViewName => SceneObject.Name.Replace("(Clone)", "", StringComparison.Ordinal);

        public override void OnInit() => Journal.Add(ViewName + ".init");

        public override void OnOpen(object[] data) => Journal.Add(ViewName + ".open:" + string.Join(',', data));

        public override void OnClose() => Journal.Add(ViewName + ".close");
    }
}
