/*
 * Turns the command-line arguments into one object that the boot code reads to pick a scene, a
 * data folder and the window's settings. TryParse walks the arguments once, left to right, and
 * writes each recognised option into a property whose setter is private, so other classes only
 * read the result. Options that take a value go through a chain of helpers: TryPositive builds on
 * TryInteger, which builds on TryValue, and TryValue moves the shared index past the value it
 * consumed. The first bad argument ends the parse with a message. A few computed properties
 * combine the raw flags.
 */
using System.Globalization;

namespace OstrelVolley.Desktop;

/// <summary>The desktop's command line.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// The options here are handled one by one in TryParse's switch, and the size default repeats
    /// the initial values of WindowWidth and WindowHeight, so a change in one place needs the same
    /// change in the other.
    /// </summary>
    public const string Usage =
        "Usage: OstrelVolley.Desktop [options]\n" +
        "  --frames N         run N frames, then exit\n" +
        "  --screenshot FILE  save the last frame as a PNG (the folder is created)\n" +
        "  --benchmark        a scripted match (level 1 or --level) at fixed 1/60 s steps, to 7 s after its\n" +
        "                     last point (at most 3600 frames; exactly N with --frames); prints frame\n" +
        "                     times and bytes allocated per frame\n" +
        "  --reference        the bare reference scene the benchmark is compared with (plain raylib: 75 lit\n" +
        "                     shapes, a HUD, ten labels), with the benchmark's figures\n" +
        "  --memory-trace FILE  write the resident memory every 20 ms with the frame it is at (CSV)\n" +
        "  --data-dir DIR     where the player's data is kept (benchmarks and developer starts\n" +
        "                     use a fresh temporary folder unless this names one)\n" +
        "  --level N          the level to start\n" +
        "  --watch FILE       play a replay file (.ovr) after the start, as \"Watch replay\" does\n" +
        "  --size WxH         window size in pixels (default 540x960)\n" +
        "  --seed N           seed of the game's random numbers\n" +
        "  --msaa             draw the 3D scene with 4x multisampling (off by default: it doubles\n" +
        "                     the frame time on software OpenGL; the interface has soft edges anyway)\n" +
        "  --no-msaa          without multisampling (the default)\n" +
        "  --fxaa             smooth the whole scene's edges in a pass of its own (off by default: on\n" +
        "                     software OpenGL it costs much more than the court lines' own soft edges)\n" +
        "  --dev-scene        the development court and interface sheet instead of the game\n" +
        "  --dev-poses        the character models in every pose instead of the game\n" +
        "  --help             show this text";

    /// <summary>Frames a benchmark runs when --frames is not given.</summary>
    public const int DefaultBenchmarkFrames = 3600;

    /// <summary>
    /// Null when --frames is absent, otherwise at least 1, because TryPositive turns down smaller
    /// counts. Read FrameLimit for the count that includes the benchmark's default.
    /// </summary>
    public int? Frames { get; private set; }

    /// <summary>
    /// An absolute path ending in .png in any letter case, or null when no screenshot was asked
    /// for.
    /// </summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>A CSV file for the resident memory sampled every 20 ms, with the frame it was at.</summary>
    public string? MemoryTracePath { get; private set; }

    /// <summary>A replay to play once the game has started.</summary>
    public string? WatchReplayPath { get; private set; }

    /// <summary>
    /// Also changes what other members report: Measured becomes true, and FrameLimit falls back to
    /// 3600 when Frames is null. With --benchmark --frames 100 the limit is 100.
    /// </summary>
    public bool Benchmark { get; private set; }

    /// <summary>Run the bare reference scene instead of the game (nothing of the game is loaded).</summary>
    public bool Reference { get; private set; }

    /// <summary>
    /// Starts as the per-user default, so it has a value without --data-dir. RunDataFolder.Choose
    /// passes over it in developer runs unless DataDirectoryGiven is set.
    /// </summary>
    public string DataDirectory { get; private set; } = DefaultDataDirectory();

    /// <summary>The data folder was named with --data-dir (not the player's default).</summary>
    public bool DataDirectoryGiven { get; private set; }

    /// <summary>
    /// Null means no level was asked for, which differs from 0, a level number the parser accepts.
    /// Any non-null value makes the run a developer run in RunDataFolder.
    /// </summary>
    public int? Level { get; private set; }

    /// <summary>
    /// In pixels; a value from --size lies between 64 and 16384, as does the height.
    /// </summary>
    public int WindowWidth { get; private set; } = 540;

    public int WindowHeight { get; private set; } = 960;

    /// <summary>The command line chose the window size, so a remembered one is not used.</summary>
    public bool SizeGiven { get; private set; }

    /// <summary>
    /// Null when not given. Negative seeds are accepted, since --seed has no range check.
    /// </summary>
    public int? Seed { get; private set; }

    /// <summary>4x multisampled edges of the 3D scene; off by default (twice the frame time on llvmpipe).</summary>
    public bool Multisampling { get; private set; }

    /// <summary>
    /// A full-window edge-smoothing pass over the scene; off by default: on software OpenGL the
    /// extra picture and its filter cost about 13 ms a frame at 720x1280 (court lines soften
    /// their own edges at no cost).
    /// </summary>
    public bool Smoothing { get; private set; }

    /// <summary>Whether the scene gets the smoothing pass this run.</summary>
    public bool Antialiasing => Smoothing && !Multisampling;

    /// <summary>
    /// Setting this doesn't stop the parse, so --help followed by an unknown option still ends in
    /// an error.
    /// </summary>
    public bool ShowHelp { get; private set; }

    /// <summary>Boot the development court and its interface sheet instead of the game.</summary>
    public bool DevelopmentScene { get; private set; }

    /// <summary>Boot the line-up of character poses instead of the game.</summary>
    public bool DevelopmentPoses { get; private set; }

    /// <summary>How many frames to run: the given count, the benchmark's default, or unlimited (null).</summary>
    public int? FrameLimit => Frames ?? (Benchmark ? DefaultBenchmarkFrames : null);

    /// <summary>Measured runs: no vertical sync, no frame cap.</summary>
    public bool Measured => Benchmark || Reference;

    /// <summary>
    /// Returns true with an empty error when every argument was understood. On false, error holds
    /// the message to show, and options keeps whatever was set before the bad argument, so it
    /// should not be used for a run. A repeated option overwrites its earlier value.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = string.Empty;
        // The index is passed by ref to the value helpers, which step it onto the value; the
        // loop's own increment then moves on to the next option.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    options.ShowHelp = true;
                    break;
                case "--benchmark":
                    options.Benchmark = true;
                    break;
                case "--reference":
                    options.Reference = true;
                    break;
                // Switches off an earlier --msaa; of the two, the one given last wins.
                case "--no-msaa":
                    options.Multisampling = false;
                    break;
                case "--msaa":
                    options.Multisampling = true;
                    break;
                case "--fxaa":
                    options.Smoothing = true;
                    break;
                case "--dev-scene":
                    options.DevelopmentScene = true;
                    break;
                case "--dev-poses":
                    options.DevelopmentPoses = true;
                    break;
                case "--frames":
                    if (!TryPositive(args, ref i, arg, out var frames, out error))
                    {
                        return false;
                    }

                    options.Frames = frames;
                    break;
                case "--level":
                    if (!TryInteger(args, ref i, arg, out var level, out error))
                    {
                        return false;
                    }

                    // A negative number gets this far because TryValue refuses only values that
                    // start with two dashes: -1 parses as an integer and is turned down here.
                    if (level < 0)
                    {
                        error = "--level needs a level number of 0 or more";
                        return false;
                    }

                    options.Level = level;
                    break;
                case "--seed":
                    if (!TryInteger(args, ref i, arg, out var seed, out error))
                    {
                        return false;
                    }

                    options.Seed = seed;
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, arg, out var file, out error))
                    {
                        return false;
                    }

                    if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = "--screenshot needs a .png file name";
                        return false;
                    }

                    // Made absolute while parsing, so a later change of the working directory
                    // cannot move the target.
                    options.ScreenshotPath = Path.GetFullPath(file);
                    break;
                case "--memory-trace":
                    if (!TryValue(args, ref i, arg, out var traceFile, out error))
                    {
                        return false;
                    }

                    options.MemoryTracePath = Path.GetFullPath(traceFile);
                    break;
                case "--watch":
                    if (!TryValue(args, ref i, arg, out var replayFile, out error))
                    {
                        return false;
                    }

                    options.WatchReplayPath = Path.GetFullPath(replayFile);
                    break;
                case "--data-dir":
                    if (!TryValue(args, ref i, arg, out var dir, out error))
                    {
                        return false;
                    }

                    options.DataDirectory = Path.GetFullPath(dir);
                    options.DataDirectoryGiven = true;
                    break;
                case "--size":
                    // The size is parsed only if a value was found, and TryParseSize reports no
                    // message of its own.
                    if (!TryValue(args, ref i, arg, out var size, out error) || !TryParseSize(size, out var w, out var h))
                    {
                        // An error already present came from TryValue, as when --size is the last
                        // argument. An empty one means the value was there but malformed or out of
                        // range, such as 10x10.
                        error = error.Length > 0 ? error : "--size needs WIDTHxHEIGHT, for example 540x960";
                        return false;
                    }

                    options.WindowWidth = w;
                    options.WindowHeight = h;
                    options.SizeGiven = true;
                    break;
                default:
                    error = $"Unknown option: {arg}";
                    return false;
            }
        }

        return true;
    }

    private static string DefaultDataDirectory()
    {
        // DoNotVerify returns the path without checking that the folder exists; GameStart.Boot
        // creates it later. If the system reports no such folder, the data goes beside the
        // executable.
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            root = AppContext.BaseDirectory;
        }

        return Path.Combine(root, "OstrelVolley");
    }

    private static bool TryValue(IReadOnlyList<string> args, ref int i, string name, out string value, out string error)
    {
        // The bounds test must come first, as the other two index the next argument. A following
        // option counts as a missing value, so --screenshot --benchmark fails instead of taking
        // --benchmark as the file name. A single dash passes, which lets --seed -5 work.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            value = string.Empty;
            error = $"{name} needs a value";
            return false;
        }

        // Steps onto the value before reading it, so TryParse doesn't later mistake it for an
        // option.
        value = args[++i];
        error = string.Empty;
        return true;
    }

    private static bool TryInteger(IReadOnlyList<string> args, ref int i, string name, out int value, out string error)
    {
        value = 0;
        if (!TryValue(args, ref i, name, out var text, out error))
        {
            return false;
        }

        // The invariant culture keeps the result independent of the user's regional settings. A
        // number beyond int's range, such as 3000000000, fails here too.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            error = $"{name} needs a whole number, not '{text}'";
            return false;
        }

        return true;
    }

    private static bool TryPositive(IReadOnlyList<string> args, ref int i, string name, out int value, out string error)
    {
        if (!TryInteger(args, ref i, name, out value, out error))
        {
            return false;
        }

        // Zero parses as an integer but is refused, so --frames 0 is an error and not a run
        // without frames.
        if (value < 1)
        {
            error = $"{name} needs a number of 1 or more";
            return false;
        }

        return true;
    }

    /// <summary>
    /// Accepts two plain digit runs around one x or X, each from 64 to 16384 inclusive: 540x960
    /// splits into 540 and 960. NumberStyles.None rules out signs and spaces, 540x fails on its
    /// empty second part, and 1x2x3 on having three parts. On false the out values may be half
    /// filled, so the caller must ignore them.
    /// </summary>
    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384
            && height is >= 64 and <= 16384;
    }
}
