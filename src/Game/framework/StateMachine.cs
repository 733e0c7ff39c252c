namespace OstrelVolley.Game.Framework;

/// <summary>Holds one current state of an owner, forwards the owner's per-frame call and runs exit then entry on a change.</summary>
public class StateMachine<T>
{
    private readonly T owner;
    private IState<T>? currentState;

    public StateMachine(T owner)
    {
        this.owner = owner;
    }

    public IState<T>? CurrentState => currentState;

    public void Update()
    {
        currentState?.StateUpdate(owner);
    }

    /// <summary>
    /// Exits the current state and enters <paramref name="nextState"/>, even when it is the same one.
    /// The new state is current before its entry runs, so an entry may change state again.
    /// </summary>
    public void ChangeState(IState<T>? nextState)
    {
        currentState?.StateExit(owner);
        currentState = nextState;
        nextState?.StateEnter(owner);
    }
}
