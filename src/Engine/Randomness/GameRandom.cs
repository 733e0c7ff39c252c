using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Randomness;

/// <summary>
/// The single seeded Generator behind every uniform draw in the game, so a whole match
/// replays from its seed. Floats come from a closed interval, integers from a half-open one.
/// Each world has its own Generator.
/// </summary>
public static class GameRandom
{
    /// <summary>Number of draws since the last seed; lets tests see that nothing was drawn.</summary>
    public static long DrawCount
    {
        get => State.DrawCount;
        private set => State.DrawCount = value;
    }

    private static Random Generator => State.Generator;

    private static RandomState State => World.Current.Service<RandomState>();

    /// <summary>Seeds the game's numbers, and the cosmetic ones from the same seed.</summary>
    public static void InitState(int seed)
    {
        State.Generator = Create(seed);
        DrawCount = 0;
        CosmeticRandom.InitState(unchecked(seed * 31 + 17));
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public static float Value
    {
        get
        {
            DrawCount++;
            // 2^24 + 1 equally likely outcomes, so both 0 and 1 are reachable.
            return Generator.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        }
    }

    /// <summary>Uniform in [min, max] (closed). Swapped bounds are accepted.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform in [min, max) (half-open); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max)
    {
        DrawCount++;
        return max <= min ? min : Generator.Next(min, max);
    }

    /// <summary>A point uniformly inside the unit circle.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            var angle = Value * MathF.PI * 2f;
            var radius = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

#pragma warning disable RS0030 // the one place a seeded Generator is made
    private static Random Create(int seed) => new(seed);
#pragma warning restore RS0030

    /// <summary>One world's Generator and its draw count.</summary>
    internal sealed class RandomState
    {
        public Random Generator { get; set; } = Create(0);

        public long DrawCount { get; set; }
    }
}
