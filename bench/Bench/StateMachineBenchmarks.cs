/*
 * Times a state machine whose states only adjust a counter on their owner, so the figures are
 * nearly all the machine's own cost. Setup enters the first state, which Update then forwards to.
 */
using BenchmarkDotNet.Attributes;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Bench;

/// <summary>The per-frame forward and a change between two reused states.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class StateMachineBenchmarks
{
    private Owner owner = null!;
    private StateMachine<Owner> machine = null!;
    private CountingState first = null!;
    private CountingState second = null!;
    private bool atFirst;

    [GlobalSetup]
    public void Setup()
    {
        owner = new Owner();
        machine = new StateMachine<Owner>(owner);
        first = new CountingState();
        second = new CountingState();
        machine.ChangeState(first);
        atFirst = true;
    }

    [Benchmark]
    public void Update() => machine.Update();

    [Benchmark]
    public void ChangeState()
    {
        // The flag follows the current state, so every call is a real change to the other one.
        machine.ChangeState(atFirst ? second : first);
        atFirst = !atFirst;
    }

    private sealed class Owner
    {
        public long Ticks;
    }

    private sealed class CountingState : IState<Owner>
    {
        public void StateEnter(Owner context) => context.Ticks++;

        public void StateUpdate(Owner context) => context.Ticks++;

        /// <summary>
        /// Undoes the increment of StateEnter, so one exit plus one enter leaves Ticks unchanged.
        /// </summary>
        public void StateExit(Owner context) => context.Ticks--;
    }
}
