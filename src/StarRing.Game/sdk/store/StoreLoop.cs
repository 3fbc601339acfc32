using StarRing.Engine.Scene;
using StarRing.Frame;

namespace StarRing.Sdk.Store;

/// <summary>
/// Drives the store layer from the frame, on an object of its own that outlives scene changes: answers the logins
/// that are due, runs what their answers resumed, then counts play time. Each frame it only compares a few
/// numbers unless something is due.
/// </summary>
internal sealed class StoreLoop : Component
{
    public const string ObjectName = "StoreServices";

    private static StoreLoop? s_loop;

    internal static void Reset() => s_loop = null;

    public static void Ensure()
    {
        if (s_loop != null && s_loop.SceneObject.Exists)
        {
            return;
        }
        var holder = new SceneObject(ObjectName);
        holder.KeepAcrossScenes();
        s_loop = holder.AddComponent<StoreLoop>();
    }

    protected override void Frame()
    {
        StoreSdk.AnswerDueLogins();
        MainThreadQueue.Drain();
        PlayTimeCompliance.Tick();
    }
}
