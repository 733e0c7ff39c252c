namespace OstrelVolley.Game.Framework;

/// <summary>A state of a <see cref="StateMachine{T}"/>; every call receives the machine's owner.</summary>
public interface IState<T>
{
    void StateEnter(T context);

    void StateUpdate(T context);

    void StateExit(T context);
}
