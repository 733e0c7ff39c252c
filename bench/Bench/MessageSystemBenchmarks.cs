using BenchmarkDotNet.Attributes;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Bench;

/// <summary>Cost of the bus's hot paths: broadcasts run every frame, add/remove on state changes.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class MessageSystemBenchmarks
{
    private const string Zero = "bench.zero";
    private const string One = "bench.one";
    private const string Three = "bench.three";
    private const string Churn = "bench.churn";
    private const int ListenerCount = 4;

    private readonly Receiver[] receivers = new Receiver[ListenerCount];
    private Callback churnHandler = null!;

    [GlobalSetup]
    public void Setup()
    {
        MessageSystem.CleanUp();
        for (var i = 0; i < ListenerCount; i++)
        {
            var receiver = new Receiver();
            receivers[i] = receiver;
            MessageSystem.AddListener(Zero, receiver.OnZero);
            MessageSystem.AddListener<float>(One, receiver.OnOne);
            MessageSystem.AddListener<int, int, float>(Three, receiver.OnThree);
            MessageSystem.AddListener(Churn, receiver.OnZero);
        }

        // Built once so the pair measures the bus, not the delegate.
        churnHandler = new Receiver().OnZero;
    }

    [GlobalCleanup]
    public void Cleanup() => MessageSystem.CleanUp();

    [Benchmark]
    public void Broadcast0() => MessageSystem.Broadcast(Zero);

    [Benchmark]
    public void Broadcast1() => MessageSystem.Broadcast(One, 1.5f);

    [Benchmark]
    public void Broadcast3() => MessageSystem.Broadcast(Three, 1, 2, 0.5f);

    [Benchmark]
    public void BroadcastWithoutListeners() => MessageSystem.Broadcast(MSMessages.playerScored, "nobody", 1);

    /// <summary>Adds a fifth listener and removes it again: two copy-on-write arrays.</summary>
    [Benchmark]
    public void AddRemovePair()
    {
        MessageSystem.AddListener(Churn, churnHandler);
        MessageSystem.RemoveListener(Churn, churnHandler);
    }

    /// <summary>First listener of a message and its removal: the table entry comes and goes.</summary>
    [Benchmark]
    public void AddRemovePairOnEmptyMessage()
    {
        MessageSystem.AddListener(MSMessages.tutorialHideHand, churnHandler);
        MessageSystem.RemoveListener(MSMessages.tutorialHideHand, churnHandler);
    }

    private sealed class Receiver
    {
        public float Total;

        public void OnZero() => Total++;

        public void OnOne(float value) => Total += value;

        public void OnThree(int a, int b, float c) => Total += a + b + c;
    }
}
