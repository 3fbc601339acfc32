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

    /// <summary>In the scene's list of routines; a finished one leaves it at the end of the routine pass.</summary>
    internal bool Listed { get; set; }
    internal IEnumerator<float>? Body { get; private set; }
    internal long WakeAt { get; set; }

    /// <summary>The routine has run to its end or was stopped.</summary>
    public bool IsFinished { get; private set; }

    internal void Reuse(IEnumerator<float> body)
    {
        Body = body;
        IsFinished = false;
    }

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
