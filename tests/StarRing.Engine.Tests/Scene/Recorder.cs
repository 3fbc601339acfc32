/*
 * Turns engine callbacks into text entries of the form name.event, so that a test can compare the
 * order of calls as a list of strings. OnFrame and OnHit let a test run its own code inside a
 * callback, after the entry is written.
 */
using StarRing.Engine.Physics;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;

namespace StarRing.Engine.Tests.Scene;

/// <summary>Writes every callback it gets into a shared journal, tagged with its object's name.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Starts as a private list. Objects share a journal only once a test assigns one, and entries
    /// noted before that stay in the old list.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public Action<Recorder>? OnFrame { get; set; }

    public Action<Recorder, SceneObject>? OnHit { get; set; }

    private void Note(string what) => Journal.Add($"{Name}.{what}");

    protected internal override void OnCreate() => Note("create");

    protected internal override void FirstTick() => Note("first");

    protected internal override void PhysicsStep() => Note("physics");

    protected internal override void Frame()
    {
        Note("frame");
        OnFrame?.Invoke(this);
    }

    protected internal override void AfterFrame() => Note("after");

    protected internal override void OnContact(Collision collision)
    {
        Note($"contact:{collision.OtherObject.Name}:{(GameTime.InPhysicsStep ? "inside" : "outside")}");
        OnHit?.Invoke(this, collision.OtherObject);
    }

    protected internal override void OnTriggerEntry(Collider other)
    {
        Note($"trigger:{other.Name}");
        OnHit?.Invoke(this, other.SceneObject);
    }

    /// <summary>
    /// Notes once before the first wait and again after each one. It never ends by itself.
    /// </summary>
    public IEnumerator<float> Ticker(float wait)
    {
        while (true)
        {
            Note("routine");
            yield return wait;
        }
    }
}
