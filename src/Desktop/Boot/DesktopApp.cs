/*
 * Takes the process from its command line to an open window, runs the frame loop and turns the
 * outcome into an exit code. Run makes the checks that need no window, opens one, and hands over
 * to RunWindow or the reference scene. In RunWindow a pass of the loop either steps the live world
 * or advances a replay, and both draw through the Render handler that Attach puts on the world.
 * The local functions and the loop share the variables world, registry and skipRender, so a change
 * of world must go through Attach. StageClock splits the time of a live frame, and Report prints
 * the collected figures while the window is still open.
 */
using System.Diagnostics;
using System.Globalization;
using OstrelVolley.Desktop.Audio;
using OstrelVolley.Desktop.Benchmark;
using OstrelVolley.Desktop.Posing;
using OstrelVolley.Desktop.Replays;
using OstrelVolley.Desktop.UI;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Randomness;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Game.Devtools;
using OstrelVolley.Game.Game;
using Raylib_cs;

namespace OstrelVolley.Desktop;

/// <summary>
/// The window and its frame loop: input into the engine, one world step per frame (the engine
/// runs its own fixed steps inside), the scene drawn from the world's render hook, the overlay,
/// and the optional screenshot and benchmark report.
/// </summary>
public static class DesktopApp
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    /// <summary>
    /// Covers a data folder that cannot be used as well as arguments that do not parse.
    /// </summary>
    public const int ExitUsage = 2;
    /// <summary>
    /// Only for a display found missing before the window is made; a window that then fails to open
    /// gives ExitFailure.
    /// </summary>
    public const int ExitNoDisplay = 3;

    /// <summary>Frames left out of the benchmark figures while shaders compile and code warms up.</summary>
    public const int WarmUpFrames = 30;

    /// <summary>
    /// The first frame steps by zero, so a benchmark of 600 frames advances the game 599 / 60,
    /// about 9.98 seconds.
    /// </summary>
    public const float BenchmarkFrameSeconds = 1f / 60f;

    /// <summary>
    /// Returns one of the Exit constants. The checks run from cheapest to most committing, and each
    /// one that fails returns before any window exists, so nothing has to be closed on those paths.
    /// </summary>
    public static int Run(string[] args, DesktopBoot boot)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return ExitUsage;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return ExitOk;
        }

        if (!options.Reference)
        {
            // The data readers are built while the window opens, off the boot's path.
            _ = Task.Run(GameJsonReaders.Prepare);
        }

        if (DataFolderCheck.Problem(options.DataDirectory) is { } dataProblem)
        {
            Console.Error.WriteLine(dataProblem);
            return ExitUsage;
        }

        // Opening a window without a display kills the process in native code, where .NET cannot catch it.
        if (!DisplayCheck.TryFindDisplay(out var displayProblem))
        {
            Console.Error.WriteLine(displayProblem);
            return ExitNoDisplay;
        }

        // The display may have gone since it was checked; raylib would crash on that.
        if (!WindowLibraryStart.TryStart(out displayProblem))
        {
            Console.Error.WriteLine(displayProblem);
            return ExitNoDisplay;
        }

        if (options.MemoryTracePath is { } tracePath)
        {
            MemoryTrace.Start(tracePath);
        }

        RaylibTraceLog.Install();
        var flags = ConfigFlags.ResizableWindow;
        if (options.Multisampling)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        // A measured run goes without vertical sync, as waiting for the display would otherwise
        // hide how long a frame really takes.
        if (!options.Measured)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        // raylib reads these flags while it creates the window and its OpenGL context, so they
        // must be set before InitWindow; multisampling cannot be added afterwards.
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "Ostrel Volley");
        // InitWindow returns nothing, so success has to be asked for separately.
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (no usable OpenGL 3.3 display)");
            return ExitFailure;
        }

        StartupClock.WindowOpen();
        MemoryTrace.Mark("window open");
        // RunWindow disposes its renderers, fonts and audio as it returns, which is before this
        // finally block runs. Graphics resources need the OpenGL context that CloseWindow
        // destroys, so they must not outlive this try.
        try
        {
            return options.Reference ? ReferenceScene.Run(options) : RunWindow(options, boot);
        }
        finally
        {
            Raylib.CloseWindow();
            MemoryTrace.Finish();
        }
    }

    /// <summary>
    /// Owns everything that lives as long as the window. Gives ExitFailure when boot throws, a
    /// screenshot cannot be saved or the last world holds uncaught exceptions, otherwise ExitOk.
    /// </summary>
    private static int RunWindow(DesktopOptions options, DesktopBoot boot)
    {
        // raylib closes the window on Escape by default; here Escape reaches the game as Key.Back
        // instead.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        var window = new WindowKeeper(options);
        window.Restore();
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        // Zero means no limit, for the benchmark. Otherwise the monitor's rate is used, such as
        // 144, or 60 when the monitor reports none.
        Raylib.SetTargetFPS(options.Benchmark ? 0 : refresh > 0 ? refresh : 60);

        var world = World.Reset();
        // A benchmark plays the same match every run.
        GameRandom.InitState(options.Seed ?? (options.Benchmark ? 1 : Environment.TickCount));
        var input = new DesktopInput();
        DesktopInput.AttachClipboard(world.Input);
        // Gives the world the window's size before boot builds anything into it.
        input.Update(world.Input);

        // These are disposed in reverse order, so the interface renderer goes before the context
        // whose fonts it was given. Keep a new resource below whatever it depends on.
        using var batch = new FrameBatch();
        using var context = new DesktopContext(options);
        using var renderer = new SceneRenderer();
        using var ui = new UiRenderer(context.Fonts);
        using var audio = new AudioHost();
        using var antialiasing = options.Antialiasing ? new SceneAntialiasing() : null;
        var registry = RenderRegistry.Of(world);
        var poser = new CharacterPoser();
        var stage = new StageClock();
        RaylibFirstCalls.Make();
        StartupClock.Renderers();
        MemoryTrace.Mark("renderers");
        // While a replay plays several recorded frames in one window frame, only the last is drawn.
        var skipRender = false;
        // Draws the world last attached, since it reads the shared registry variable. It runs
        // inside the world's step through the Render event, or directly from the loop when a
        // replay advanced no frame. The caller must already have called BeginDrawing.
        void RenderFrame()
        {
            var begin = stage.Start();
            ui.BeginFrame(registry);
            // More than one camera marks a result frame, and that test comes first, so such a
            // frame counts as Result even if it is also blurred.
            stage.Kind = registry.Cameras.Count > 1 ? FrameStatistics.FrameKind.Result
                : ui.BlurredThisFrame ? FrameStatistics.FrameKind.Blurred
                : FrameStatistics.FrameKind.Plain;
            // Paired with Restore below: the pose is applied only around the drawing of the scene.
            poser.Apply(registry, Time.DeltaTime, (float)Time.GameTime);
            // A blurred frame draws its scene off-screen already, and shows it softened anyway.
            var smoothed = antialiasing is not null && !ui.BlurredThisFrame;
            if (smoothed)
            {
                antialiasing!.Begin(ui.SceneWidth, ui.SceneHeight);
            }

            if (ui.DrawsScene)
            {
                renderer.Draw(registry, ui.SceneWidth, ui.SceneHeight);
            }
            if (smoothed)
            {
                // Begin took the size the scene is drawn at; End takes the window's size, where
                // the result is shown. Both hang on the same flag, so one never runs without the
                // other.
                antialiasing!.End(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }

            poser.Restore();
            // Everything up to here, the interface's BeginFrame and the posing included, counts as
            // scene time; the rest of the method counts as interface time.
            var scene = stage.Lap(begin);
            ui.DrawInterface();
            stage.EndRender(begin, scene);
        }

        var silence = new Engine.Audio.AudioSystem();
        // Makes a world the one that is drawn, heard and given the clipboard. Call it once for
        // each new world: a second call on the same one would add another Render handler and draw
        // it twice.
        void Attach(World attached)
        {
            // The last world's voices stop: a new world numbers its voices from the start again.
            audio.Update(silence, Vector3.Zero, Vector3.UnitX);
            // RenderFrame and the loop's sound listener both read this variable, so this one
            // assignment moves them to the new world.
            registry = RenderRegistry.Of(attached);
            DesktopInput.AttachClipboard(attached.Input);
            attached.Render += () =>
            {
                // Tested when the event fires, not when the handler is added, so the replay can
                // switch drawing off and on between its steps.
                if (!skipRender)
                {
                    RenderFrame();
                }
            };
        }

        Attach(world);
        // Made once: a lambda written in the loop would be a new delegate every replay frame.
        Action<bool> beforeReplayStep = last => skipRender = !last;
        var viewer = new DesktopReplayViewer();
        var overlay = new ReplayOverlay(context);
        ReplayPlayback? playback = null;
        (int Width, int Height)? windowBeforeReplay = null;

        try
        {
            boot(world, context);
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"Start-up failed: {ex}");
            return ExitFailure;
        }

        if (!options.Benchmark)
        {
            // Set once boot is done, and again after each return from a replay, when the game is
            // booted anew. A benchmark never gets it.
            GameServices.ReplayViewer = viewer;
            if (options.WatchReplayPath is { } watchAtStart)
            {
                // Only leaves a request; the first pass of the loop takes it up through
                // TakeRequest.
                viewer.Watch(watchAtStart);
            }
        }

        StartupClock.Booted();
        MemoryTrace.Mark("booted");

        var limit = options.FrameLimit;
        var statistics = new FrameStatistics(limit ?? 0);
        var scratchRelease = new StartupScratchRelease();
        var frame = 0;
        var result = ExitOk;
        var previousStart = Stopwatch.GetTimestamp();
        while (!Raylib.WindowShouldClose() && !Game.Game.GameStartServices.Current.QuitRequested)
        {
            var start = Stopwatch.GetTimestamp();
            MemoryTrace.Frame = frame;
            // Measured from start to start, so it includes the buffer swap and any wait for the
            // frame limit.
            context.LastFrameMilliseconds = Stopwatch.GetElapsedTime(previousStart, start).TotalMilliseconds;
            previousStart = start;
            // Passes 0 to 29 are warm-up. The pass that begins at 30 is the first one added below,
            // where the counter already reads 31, so a limit of 600 gives 570 measured frames.
            if (frame == WarmUpFrames)
            {
                statistics.Begin();
            }

            window.Update();
            if (viewer.TakeRequest() is { } replayPath)
            {
                playback?.Dispose();
                playback = ReplayWatch.Open(replayPath, out var problem);
                if (playback is null)
                {
                    // Nothing of the game's world has been ended yet: it plays on and says why.
                    Log.Warning("The replay cannot be watched: " + problem);
                    GameServices.SaveStatus.Report(ReplayWatch.PlayerMessage(problem));
                }
                else
                {
                    world = playback.World;
                    // Assigned only when empty: opening a second replay from within the first must
                    // not replace the game's window size with the replay's.
                    windowBeforeReplay ??= (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    ReplayWatch.FitWindow(world.Input.ScreenSize);
                    Attach(world);
                }
            }

            // A replay frame takes this whole branch and leaves by continue or break, so the live
            // step, the benchmark figures and BeforeStep are not reached.
            if (playback is not null)
            {
                // The viewer's keys and pointer go into controls of their own, not into the
                // recorded world's input. The loop ends their frame itself, once the overlay has
                // read them.
                input.Update(viewer.Controls);
                var command = overlay.Read(viewer.Controls, playback);
                viewer.Controls.EndFrame();
                if (command == ReplayCommand.Back)
                {
                    // The way back to the game: the replay is let go, the interface scale and
                    // window size are put back, and only then is a fresh game booted and attached.
                    // This pass draws nothing and is not counted as a frame.
                    playback.Dispose();
                    playback = null;
                    ui.InterfaceScale = Vector2.One;
                    ReplayWatch.RestoreWindow(ref windowBeforeReplay);
                    world = ReplayWatch.BootGame(boot, context);
                    GameServices.ReplayViewer = viewer;
                    Attach(world);
                    continue;
                }

                ReplayWatch.Apply(playback, command, overlay.ChosenSpeed);
                // The world is read again from the playback after Apply, so that drawing and sound
                // follow the one it now holds.
                if (command == ReplayCommand.Restart)
                {
                    world = playback.World;
                    Attach(world);
                }

                // The replay plays on the screen it was recorded on; a window of another size shows its interface scaled.
                var recordedScreen = world.Input.ScreenSize;
                // A replay recorded at 1920x1080 and shown at 1280x720 gets a scale of about 0.67
                // both ways. A recorded size of zero would divide by zero, so it falls back to
                // one.
                ui.InterfaceScale = recordedScreen.X > 0f && recordedScreen.Y > 0f
                    ? new Vector2(Raylib.GetScreenWidth() / recordedScreen.X, Raylib.GetScreenHeight() / recordedScreen.Y)
                    : Vector2.One;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                // Advance calls beforeReplayStep with whether the coming step is the last. With
                // three steps skipRender becomes true, true, false, and one picture is drawn.
                var played = playback.Advance(frame == 0 ? 0f : Raylib.GetFrameTime(), beforeReplayStep);
                skipRender = false;
                // With no step there was no Render event, and the buffer has just been cleared, so
                // the current state is drawn again by hand.
                if (played == 0)
                {
                    RenderFrame();
                }

                var ear = registry.MainCamera?.Transform;
                audio.Update(world.Audio, ear?.Position ?? Vector3.Zero, ear?.Right ?? Vector3.UnitX);
                overlay.Draw(playback);
                frame++;
                var lastWatched = (limit is int watchLimit && frame >= watchLimit) || context.StopRequested;
                // Must come before EndDrawing, which swaps the buffers; after that the finished
                // picture is no longer the one read back.
                if (lastWatched && options.ScreenshotPath is { } watchShot && !SaveScreenshot(watchShot))
                {
                    result = ExitFailure;
                }

                Raylib.EndDrawing();
                if (lastWatched)
                {
                    break;
                }

                continue;
            }

            input.ReadsPointer = !context.ScriptedPointer;
            input.Update(world.Input);
            // Between input and step, so that handlers can add to or override this frame's input
            // before the world sees it.
            context.RaiseBeforeStep();

            // The benchmark's game advances a fixed sixtieth of a second per frame, however long
            // the frame took, so every run plays the same frames.
            var delta = frame == 0 ? 0f : options.Benchmark ? BenchmarkFrameSeconds : Raylib.GetFrameTime();
            // Opened before the step because the world draws from inside it, through its Render
            // event.
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            stage.BeginStep();
            world.Step(delta);
            stage.EndStep();
            var listener = registry.MainCamera?.Transform;
            audio.Update(world.Audio, listener?.Position ?? Vector3.Zero, listener?.Right ?? Vector3.UnitX);
            // Closed before the overlay is drawn, so the overlay's allocations are not counted as
            // the desktop's.
            stage.EndAudio();
            context.DrawOverlay();
            frame++;
            var last = (limit is int n && frame >= n) || context.StopRequested;
            if (last && options.ScreenshotPath is { } path && !SaveScreenshot(path))
            {
                // A failed screenshot changes only the exit code; the frame is still finished and
                // the shutdown below runs in full.
                result = ExitFailure;
            }

            // Taken before EndDrawing, which swaps the buffers and waits for the target frame
            // rate. The total added to the statistics below is taken after it.
            var work = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            context.LastFrameWorkMilliseconds = work;
            if (frame == 1)
            {
                StartupClock.FirstFrameDrawn();
            }

            Raylib.EndDrawing();
            if (frame == 1)
            {
                StartupClock.FirstFramePresented();
                MemoryTrace.Mark("first frame presented");

                // The large bold sizes the score pops through, made now in the background
                // (ASCII only, a few MiB) rather than at the first point in the middle of a match.
                context.Fonts.Prewarm(50f, 160f, boldOnly: true);
                if (options.Benchmark)
                {
                    TypeInitializerWarmUp.Run();
                }
                else
                {
                    Log.Info(StartupClock.Describe());
                }
            }

            scratchRelease.AfterFrame();
            if (frame > WarmUpFrames)
            {
                statistics.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds, work, stage.Game, stage.Scene, stage.Interface, stage.DesktopBytes, stage.Kind);
            }

            if (last)
            {
                break;
            }
        }

        // All of this needs the window and the context still alive: the window's placement is
        // remembered, Closing handlers run, and Report asks for the screen size.
        playback?.Dispose();
        window.Remember();
        context.RaiseClosing();
        if (options.Benchmark)
        {
            Report("Benchmark", statistics, frame, options.Multisampling, stage);
        }

        // Exceptions kept by the world do not stop the loop, so they surface here. Only the world
        // held at the end is looked at.
        if (world.UncaughtExceptions.Count > 0)
        {
            Console.Error.WriteLine($"{world.UncaughtExceptions.Count} exception(s) escaped game code; the first: {world.UncaughtExceptions[0]}");
            result = ExitFailure;
        }

        return result;
    }

    /// <summary>
    /// Call between BeginDrawing and EndDrawing, after the last thing that should be in the
    /// picture. Returns false, with the reason on standard error, when the folder or the image
    /// cannot be written. A bare name such as shot.png has no folder part, so none is created.
    /// </summary>
    internal static bool SaveScreenshot(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot create the screenshot folder: {ex.Message}");
            return false;
        }

        // What is still queued in raylib's batch (the overlay's text) must reach the frame first.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path))
            {
                Console.Error.WriteLine($"The screenshot could not be written to {path}");
                return false;
            }
        }
        finally
        {
            // The pixels lie in raylib's own memory, which the garbage collector does not free, so
            // they are released on failure too.
            Raylib.UnloadImage(image);
        }

        Log.Info($"Screenshot saved to {path}");
        return true;
    }

    /// <summary>The benchmark's figures, readable by people and, in the last line, by the comparison script.</summary>
    internal static void Report(string name, FrameStatistics statistics, int frames, bool multisampling, object? stages)
    {
        // Read before the report's text is built, so those strings cannot raise the mark.
        var peak = PeakResidentMebibytes();
        MemoryTrace.SaveMemoryMap();
        // The name is printed first but passed last, as argument 15. The numbers follow argument
        // positions, so a new value belongs at the end of the list.
        var text = string.Format(
            CultureInfo.InvariantCulture,
            "{15}: {0} frames at {1}x{2}{3}, {4} measured after {5} warm-up frames: median {6:0.00} ms, 99th percentile {7:0.00} ms, worst {8:0.00} ms; "
            + "before the buffer swap median {9:0.00} ms (game {10:0.00}, scene {11:0.00}, interface {12:0.00}); "
            + "{13:0.0} bytes allocated per frame ({14:0.0} by the desktop); peak resident memory {16:0} MiB",
            frames,
            Raylib.GetScreenWidth(),
            Raylib.GetScreenHeight(),
            multisampling ? " with 4x multisampling" : " without multisampling",
            statistics.Count,
            WarmUpFrames,
            statistics.Percentile(0.5),
            statistics.Percentile(0.99),
            statistics.Worst,
            statistics.WorkPercentile(0.5),
            statistics.StageMedian(FrameStatistics.Stage.Game),
            statistics.StageMedian(FrameStatistics.Stage.Scene),
            statistics.StageMedian(FrameStatistics.Stage.Interface),
            statistics.BytesPerFrame,
            statistics.DesktopBytesPerFrame,
            name,
            peak);
        Console.WriteLine(text);
        Console.WriteLine("Frames that allocated: " + statistics.AllocatingFrames(8));
        // Only tested for null: it decides whether the line by frame kind is printed, and its
        // content is not read.
        if (stages is not null)
        {
            Console.WriteLine(string.Format(
                CultureInfo.InvariantCulture,
                "Frames by kind: plain {0} (median {1:0.00} ms, work {2:0.00}), result screen {3} (median {4:0.00} ms, work {5:0.00}), blurred {6} (median {7:0.00} ms, work {8:0.00})",
                statistics.CountOf(FrameStatistics.FrameKind.Plain),
                statistics.MedianOf(FrameStatistics.FrameKind.Plain),
                statistics.MedianOf(FrameStatistics.FrameKind.Plain, workOnly: true),
                statistics.CountOf(FrameStatistics.FrameKind.Result),
                statistics.MedianOf(FrameStatistics.FrameKind.Result),
                statistics.MedianOf(FrameStatistics.FrameKind.Result, workOnly: true),
                statistics.CountOf(FrameStatistics.FrameKind.Blurred),
                statistics.MedianOf(FrameStatistics.FrameKind.Blurred),
                statistics.MedianOf(FrameStatistics.FrameKind.Blurred, workOnly: true)));
        }

        Console.WriteLine(StartupClock.Describe());
        // The invariant culture keeps the decimal point a dot on every system, as a script reads
        // this line. Here work is the median before the buffer swap and rss is the peak, not the
        // current, memory.
        Console.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "Figures: median={0:0.000} p99={1:0.000} worst={2:0.000} work={3:0.000} bytes={4:0.0} rss={5:0.0} startup={6:0.0} plain={7:0.000} result={8:0.000} blurred={9:0.000} frames={10}",
            statistics.Percentile(0.5),
            statistics.Percentile(0.99),
            statistics.Worst,
            statistics.WorkPercentile(0.5),
            statistics.BytesPerFrame,
            peak,
            StartupClock.FirstFrameMilliseconds,
            statistics.MedianOf(FrameStatistics.FrameKind.Plain),
            statistics.MedianOf(FrameStatistics.FrameKind.Result),
            statistics.MedianOf(FrameStatistics.FrameKind.Blurred),
            frames));
    }

    /// <summary>The most memory the process has held at once (its high-water mark), or 0 where the system does not tell.</summary>
    internal static double PeakResidentMebibytes()
    {
        try
        {
            // Linux lists the peak in kB: a line "VmHWM:   204800 kB" is cut to "204800" and gives
            // 200 MiB.
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    var digits = line["VmHWM:".Length..].Trim().Split(' ')[0];
                    return long.Parse(digits, CultureInfo.InvariantCulture) / 1024.0;
                }
            }
        }
        catch (IOException)
        {
        }

        // Reached where the file is missing, cannot be read or has no such line. This is the
        // memory held now, not a peak.
        return Environment.WorkingSet / (1024.0 * 1024.0);
    }

    /// <summary>Where a frame's time and allocations go: the game's own step, the 3D scene, the interface, the sound.</summary>
    private sealed class StageClock
    {
        private long stepStart;
        /// <summary>
        /// Kept in raw Stopwatch ticks and summed over the draws of one step, for EndStep to
        /// subtract.
        /// </summary>
        private long renderTicks;
        private long renderAllocationStart;
        private long audioAllocationStart;

        public double Game { get; private set; }

        public double Scene { get; private set; }

        public double Interface { get; private set; }

        /// <summary>Bytes the desktop's drawing and sound allocated this frame.</summary>
        public long DesktopBytes { get; private set; }

        /// <summary>
        /// Plain unless a draw in this step sets it; with several draws the last one decides.
        /// </summary>
        public FrameStatistics.FrameKind Kind { get; set; }

        /// <summary>
        /// Returns the time to hand to Lap and EndRender. The allocation count stays in a field, so
        /// draws must not be nested.
        /// </summary>
        public long Start()
        {
            // Counts this thread only, so work done by background threads does not show up in the
            // figures.
            renderAllocationStart = GC.GetAllocatedBytesForCurrentThread();
            return Stopwatch.GetTimestamp();
        }

        public double Lap(long from) => Stopwatch.GetElapsedTime(from).TotalMilliseconds;

        /// <summary>
        /// Clears what the draws add up, so it must come before the world's step, during which they
        /// happen.
        /// </summary>
        public void BeginStep()
        {
            renderTicks = 0;
            Scene = 0;
            Interface = 0;
            DesktopBytes = 0;
            Kind = FrameStatistics.FrameKind.Plain;
            stepStart = Stopwatch.GetTimestamp();
        }

        public void EndRender(long begin, double scene)
        {
            var end = Stopwatch.GetTimestamp();
            renderTicks += end - begin;
            Scene += scene;
            // With the scene lapped at 3 ms and the end at 5 ms, Scene gains 3 and Interface 2.
            // Adding rather than assigning lets several draws in one step sum up.
            Interface += Stopwatch.GetElapsedTime(begin, end).TotalMilliseconds - scene;
            DesktopBytes += GC.GetAllocatedBytesForCurrentThread() - renderAllocationStart;
        }

        /// <summary>After the world's step, before the sound: the game's time is the step without the drawing.</summary>
        public void EndStep()
        {
            var total = Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds;
            // Drawing happens inside the step, so it is taken off: a step of 8 ms with 5 ms of
            // drawing leaves 3 for the game. The floor at zero guards against a tiny negative from
            // rounding.
            Game = Math.Max(0, total - (renderTicks * 1000.0 / Stopwatch.Frequency));
            audioAllocationStart = GC.GetAllocatedBytesForCurrentThread();
        }

        /// <summary>
        /// Adds to the bytes already counted for drawing, so it must follow EndStep, which sets the
        /// starting count.
        /// </summary>
        public void EndAudio() => DesktopBytes += GC.GetAllocatedBytesForCurrentThread() - audioAllocationStart;
    }
}
