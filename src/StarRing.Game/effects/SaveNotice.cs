using System.Numerics;
using StarRing.Content;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Engine.UI;
using StarRing.Persistence;

namespace StarRing.Effects;

/// <summary>
/// A small line at the foot of the screen while some save could not be written ("进度暂未保存"), above every view,
/// so a player on a full or read-only disk knows before quitting. It also retries the pending saves every
/// <see cref="RetrySeconds"/>, so progress reaches the disk as soon as it can even when nothing else is saved.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string Text = "进度暂未保存";

    /// <summary>Above every view and overlay.</summary>
    public const int Order = 10000;

    public float RetrySeconds = 2f;

    public Label? label;

    private float _sinceRetry;

    /// <summary>Adds the notice to the main canvas, hidden until a save fails.</summary>
    public static SaveNotice Build(SceneObject canvas)
    {
        var line = UiKit.Label(canvas, "SaveNotice", Text, UiKit.SmallSize, new Vector2(400f, 56f),
            new Vector2(0f, -930f), UiKit.Reached);
        line.Order = Order;
        line.Enabled = false;
        var notice = line.SceneObject.AddComponent<SaveNotice>();
        notice.label = line;
        return notice;
    }

    protected override void Frame()
    {
        if (Common.SavesPending)
        {
            _sinceRetry += GameTime.FrameDelta;
            if (_sinceRetry >= RetrySeconds)
            {
                _sinceRetry = 0f;
                Common.RetryPendingSaves();
            }
        }
        else
        {
            _sinceRetry = 0f;
        }
        if (label != null)
        {
            label.Enabled = Common.SavesPending;
        }
    }
}
