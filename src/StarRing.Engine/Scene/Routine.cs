namespace StarRing.Engine.Scene;

/// <summary>The handle of a running timed routine.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<float>? body)
    {
        Owner = owner;
        Body = body;
        IsFinished = body == null;
    }

    public Component Owner { get; }
    internal IEnumerator<float>? Body { get; private set; }
    internal double WakeAt { get; set; }

    /// <summary>The routine has run to its end or was stopped.</summary>
    public bool IsFinished { get; private set; }

    internal void Stop()
    {
        if (IsFinished)
        {
            return;
        }
        IsFinished = true;
        Body = null;
        Owner.RoutineEnded();
    }
}
