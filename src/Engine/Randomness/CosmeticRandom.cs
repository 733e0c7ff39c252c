using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Randomness;

/// <summary>
/// The seeded Generator of what only looks or sounds different: particles, sound variants,
/// volumes and pitches, idle poses, the ball's visible spin. Kept apart from
/// <see cref="GameRandom"/> so that how many effects happen to be playing never shifts the
/// numbers a match is played with, and a replay plays the same match in any world. Each world
/// has its own.
/// </summary>
public static class CosmeticRandom
{
    private static Random Generator => World.Current.Service<CosmeticState>().Generator;

    public static void InitState(int seed) => World.Current.Service<CosmeticState>().Generator = Create(seed);

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public static float Value => Generator.Next(0, (1 << 24) + 1) / (float)(1 << 24);

    /// <summary>Uniform in [min, max] (closed). Swapped bounds are accepted.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform in [min, max) (half-open); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : Generator.Next(min, max);

#pragma warning disable RS0030 // the one place the cosmetic Generator is made
    private static Random Create(int seed) => new(seed);
#pragma warning restore RS0030

    private sealed class CosmeticState
    {
        public Random Generator { get; set; } = Create(0);
    }
}
