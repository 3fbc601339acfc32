using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;

namespace StarRing.Sdk.Ads;

/// <summary>
/// The advert service's place in the scene: it delivers the queued callbacks when they are due, from its frame
/// callback, and owns the overlay that plays adverts. One callback that throws is logged and does not hold up
/// the others.
/// </summary>
internal sealed class AdRuntime : Component
{
    private readonly List<Pending> _queue = [];
    private readonly List<Action> _batch = [];
    private AdOverlay? _overlay;

    internal bool IsShowingAdvert => _overlay != null && _overlay.Current != null;

    /// <summary>Queues <paramref name="call"/> for <paramref name="delay"/> game seconds from now; calls due at
    /// the same moment are made in the order they were queued.</summary>
    internal void Post(Action call, float delay = 0f) => _queue.Add(new Pending(GameTime.Ticks + GameTime.ToTicks(delay), call));

    internal void Play(RewardVideoAd ad, float seconds) => (_overlay ??= AdOverlayView.Build(SceneObject)).Play(ad, seconds);

    internal void Dismiss(RewardVideoAd ad)
    {
        if (_overlay != null && _overlay.Current == ad)
        {
            _overlay.Dismiss();
        }
    }

    protected override void Frame()
    {
        if (_queue.Count == 0)
        {
            return;
        }
        // What a callback queues waits for a later frame, even when it is due at once, so a listener that loads
        // again from its error callback cannot spin this loop.
        var now = GameTime.Ticks;
        var kept = 0;
        for (var i = 0; i < _queue.Count; i++)
        {
            var p = _queue[i];
            if (p.Due <= now)
            {
                _batch.Add(p.Call);
            }
            else
            {
                _queue[kept++] = p;
            }
        }
        _queue.RemoveRange(kept, _queue.Count - kept);
        foreach (var call in _batch)
        {
            try
            {
                call();
            }
            catch (Exception e)
            {
                Log.Error($"advert callback failed: {e.GetType().Name}: {e.Message}");
            }
        }
        _batch.Clear();
    }

    private readonly record struct Pending(long Due, Action Call);
}
