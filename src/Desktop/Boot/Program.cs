/*
 * Enters the process and hands DesktopApp.Run the arguments with a callback that fills the
 * window's world with one scene, chosen from the parsed options.
 */
using OstrelVolley.Desktop.Benchmark;

namespace OstrelVolley.Desktop;

public static class Program
{
    /// <summary>The game itself; the benchmark's scripted match; the development court and interface sheet behind --dev-scene.</summary>
    public static int Main(string[] args)
    {
        StartupClock.MainEntered();
        return DesktopApp.Run(args, static (world, context) =>
        {
            // The first match wins: --dev-poses goes before --dev-scene, and that before
            // --benchmark.
            if (context.Options.DevelopmentPoses)
            {
                DevelopmentPoses.Boot(world, context);
            }
            else if (context.Options.DevelopmentScene)
            {
                DevelopmentCourtScene.Boot(world, context);
            }
            else if (context.Options.Benchmark)
            {
                BenchmarkStart.Boot(world, context);
            }
            else
            {
                // A plain --level run lands here too; GameStart.Boot reads the level itself.
                GameStart.Boot(world, context);
            }
        });
    }
}
