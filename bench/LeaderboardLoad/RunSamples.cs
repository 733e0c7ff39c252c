namespace OstrelVolley.LeaderboardLoad;

/// <summary>
/// One run: the latencies of each kind, the CPU seconds the generator, the server and the
/// database used while measuring, and the generator's own garbage-collection pauses.
/// </summary>
public sealed record RunSamples(KindSamples[] Kinds, double[] CpuSeconds, double GeneratorPauseMilliseconds, int GeneratorCollections);
