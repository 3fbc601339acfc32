namespace StarRing.Frame.States;

/// <summary>
/// Integer-keyed states, one of them current. <see cref="InitState"/> starts the machine once and
/// <see cref="ChangeState"/> moves it afterwards; a request naming an unregistered state, or needing a current
/// state before there is one, does nothing.
/// </summary>
public sealed class StateMachine
{
    public readonly Dictionary<int, State> dictionary = [];

    public State? CurrentState { get; set; }

    /// <summary>The state that was current before the last change.</summary>
    public State? PreviousState { get; set; }

    public State? GetState(int id) => dictionary.GetValueOrDefault(id);

    /// <summary>Registers a state under its ID; the first state registered under an ID keeps it.</summary>
    public void AddState(State state) => dictionary.TryAdd(state.ID, state);

    /// <summary>Unregisters the state of <paramref name="id"/>; if it is current, it stays current.</summary>
    public void RemoveState(int id) => dictionary.Remove(id);

    /// <summary>Makes the state of <paramref name="id"/> current and enters it, unless the machine has already started.</summary>
    public void InitState(int id)
    {
        if (CurrentState != null || !dictionary.TryGetValue(id, out var state))
        {
            return;
        }
        CurrentState = state;
        state.Enter();
    }

    /// <summary>Leaves the current state for the state of <paramref name="id"/>; a change to the current state's ID
    /// re-enters nothing.</summary>
    public void ChangeState(int id)
    {
        var current = CurrentState;
        if (current == null || current.ID == id || !dictionary.TryGetValue(id, out var next))
        {
            return;
        }
        current.Exit();
        PreviousState = current;
        CurrentState = next;
        next.Enter();
    }

    public void ExecuteState() => CurrentState?.Execute();

    public bool CheckState(int id) => CurrentState != null && CurrentState.ID == id;
}
