using System.Runtime.CompilerServices;

namespace OstrelVolley.Desktop.Benchmark;

/// <summary>
/// Runs the static initialisers of the game's own types before the benchmark measures. The first
/// use of a type makes its static storage, and whether the main thread or one of start-up's
/// background threads happens to be the one that pays for the runtime's next block of it (about
/// 16 KB) depends on timing, which made the measured bytes per frame differ from run to run by
/// that one-off. It is once per process, never per frame, so it belongs to the warm-up.
/// </summary>
public static class TypeInitializerWarmUp
{
    public static void Run()
    {
        var assemblies = new[]
        {
            typeof(Engine.Core.World).Assembly,
            typeof(Game.Game.GameStartServices).Assembly,
            typeof(TypeInitializerWarmUp).Assembly,
        };
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.TypeInitializer is not null && !type.ContainsGenericParameters)
                {
                    RuntimeHelpers.RunClassConstructor(type.TypeHandle);
                }
            }
        }
    }
}
