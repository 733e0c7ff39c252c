/*
 * Fixes the order in which StateMachine calls exit, entry and update, including when a state
 * changes the machine from inside its own entry. An Owner holds the machine and a call list;
 * RecordingState writes to the list of whichever owner it is handed, so comparing that list checks
 * both the order and the context passed.
 */
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Tests.Framework;

public sealed class StateMachineTests
{
    private sealed class Owner
    {
        public List<string> Calls { get; } = new();

        public StateMachine<Owner> Machine { get; }

        public Owner() => Machine = new StateMachine<Owner>(this);
    }

    /// <summary>Records its calls in the owner it is handed; optionally changes state on entry.</summary>
    private sealed class RecordingState(string name) : IState<Owner>
    {
        public IState<Owner>? OnEnterChangeTo { get; set; }

        public IState<Owner>? CurrentOnEnter { get; private set; }

        public void StateEnter(Owner context)
        {
            context.Calls.Add("enter " + name);
            // Read before any nested change, so it shows whether the machine had already made this
            // state current when it called the entry.
            CurrentOnEnter = context.Machine.CurrentState;
            if (OnEnterChangeTo != null)
            {
                // Re-enters ChangeState while the outer call is still running.
                context.Machine.ChangeState(OnEnterChangeTo);
            }
        }

        public void StateUpdate(Owner context) => context.Calls.Add("update " + name);

        public void StateExit(Owner context) => context.Calls.Add("exit " + name);
    }

    [Fact]
    public void ANewMachineHasNoStateAndItsUpdateDoesNothing()
    {
        var owner = new Owner();

        owner.Machine.Update();

        Assert.Null(owner.Machine.CurrentState);
        Assert.Empty(owner.Calls);
    }

    [Fact]
    public void ChangesRunTheOldExitBeforeTheNewEntryAndUpdateGoesToTheCurrentState()
    {
        var owner = new Owner();
        var a = new RecordingState("a");
        var b = new RecordingState("b");

        owner.Machine.ChangeState(a);
        owner.Machine.Update();
        owner.Machine.ChangeState(b);
        owner.Machine.Update();

        Assert.Equal(["enter a", "update a", "exit a", "enter b", "update b"], owner.Calls);
        Assert.Same(b, owner.Machine.CurrentState);
        Assert.Same(b, b.CurrentOnEnter);
    }

    [Fact]
    public void ChangingToTheCurrentStateExitsAndEntersItAgain()
    {
        var owner = new Owner();
        var a = new RecordingState("a");
        owner.Machine.ChangeState(a);

        // There is no shortcut for the same state, so changing to it works as a restart.
        owner.Machine.ChangeState(a);

        Assert.Equal(["enter a", "exit a", "enter a"], owner.Calls);
        Assert.Same(a, owner.Machine.CurrentState);
    }

    [Fact]
    public void ChangingToNoneExitsAndLeavesTheMachineWithoutState()
    {
        var owner = new Owner();
        owner.Machine.ChangeState(new RecordingState("a"));

        owner.Machine.ChangeState(null);
        owner.Machine.Update();
        // With no state left there is nothing to exit, so a second change to none adds no call.
        owner.Machine.ChangeState(null);

        Assert.Equal(["enter a", "exit a"], owner.Calls);
        Assert.Null(owner.Machine.CurrentState);
    }

    [Fact]
    public void AnEntryThatChangesStateExitsTheEnteredStateAndTheNewerOneStays()
    {
        var owner = new Owner();
        var idle = new RecordingState("idle");
        var b = new RecordingState("b");
        var a = new RecordingState("a") { OnEnterChangeTo = b };
        owner.Machine.ChangeState(idle);

        owner.Machine.ChangeState(a);
        owner.Machine.Update();

        // The nested change runs completely inside a's entry: a is exited although its entry has
        // not returned yet, then b is entered.
        Assert.Equal(["enter idle", "exit idle", "enter a", "exit a", "enter b", "update b"], owner.Calls);
        Assert.Same(a, a.CurrentOnEnter);
        // After the nested change the outer ChangeState must not write a back as current, or the
        // update would have gone to a.
        Assert.Same(b, owner.Machine.CurrentState);
    }
}
