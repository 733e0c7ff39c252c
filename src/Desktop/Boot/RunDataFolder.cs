using OstrelVolley.Game.Devtools;

namespace OstrelVolley.Desktop;

/// <summary>
/// Which folder a run keeps its data in. The player's own play uses the player's folder (or the
/// one --data-dir names); a benchmark or a developer start is not the player's play and gets a
/// fresh scratch folder unless --data-dir names one.
/// </summary>
public static class RunDataFolder
{
    public static bool IsDeveloperRun(DesktopOptions options) =>
        options.Benchmark || options.Reference || options.Level is not null || options.DevelopmentScene || options.DevelopmentPoses;

    /// <summary>The folder for this run; <paramref name="scratch"/> is set when it is a scratch folder (made already) that the caller removes at the end.</summary>
    public static string Choose(DesktopOptions options, out ScratchDataFolder? scratch)
    {
        scratch = null;
        if (!options.DataDirectoryGiven && IsDeveloperRun(options))
        {
            scratch = new ScratchDataFolder();
            return scratch.Path;
        }

        return options.DataDirectory;
    }
}
