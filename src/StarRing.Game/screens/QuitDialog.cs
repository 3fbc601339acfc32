using StarRing.Engine;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;

namespace StarRing.Screens;

/// <summary>
/// The home view's way out of the game: its quit button (also pressed by Escape and the pad's B on the home view)
/// asks "退出游戏？", with staying as the focused answer; 退出 asks the desktop loop to close the window, which ends
/// the game as its close button does (the run record written, saves already on disk).
/// </summary>
public sealed class QuitDialog : Component
{
    public Button QuitBtn = null!;

    /// <summary>The question with its shade; hidden until asked.</summary>
    public SceneObject Dialog = null!;

    public Button ConfirmBtn = null!;
    public Button CancelBtn = null!;

    protected override void FirstTick()
    {
        QuitBtn.AddListener(() => Dialog.SetActive(true));
        CancelBtn.AddListener(() => Dialog.SetActive(false));
        ConfirmBtn.AddListener(GameLoop.RequestQuit);
    }
}
