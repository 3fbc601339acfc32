namespace StarRing.Frame.States;

/// <summary>A state of a <see cref="StateMachine"/>, keyed there by its <see cref="ID"/>. The hooks do nothing
/// unless a state gives them something to do.</summary>
public abstract class State
{
    public int ID { get; set; }

    /// <summary>Runs when the state becomes current; the machine's <see cref="StateMachine.PreviousState"/> already
    /// says where it came from.</summary>
    public virtual void Enter()
    {
    }

    /// <summary>Runs each time the machine executes its current state.</summary>
    public virtual void Execute()
    {
    }

    /// <summary>Runs when the machine changes away from this state.</summary>
    public virtual void Exit()
    {
    }
}
