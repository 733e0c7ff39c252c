using Raylib_cs;

namespace OstrelVolley.Desktop;

/// <summary>
/// F11 and Alt+Enter switch between a window and the whole screen (borderless, so switching is
/// quick and the desktop keeps its resolution). Follows the windowed size and position while the
/// game runs and, for an ordinary start, puts the window back where it was last time and
/// remembers it on close. Scripted runs (frames, benchmark, reference) neither read nor write it.
/// </summary>
public sealed class WindowKeeper
{
    private readonly DesktopOptions options;
    private int windowedX;
    private int windowedY;
    private int windowedWidth;
    private int windowedHeight;

    public WindowKeeper(DesktopOptions options)
    {
        this.options = options;
        windowedWidth = options.WindowWidth;
        windowedHeight = options.WindowHeight;
    }

    public bool Fullscreen { get; private set; }

    /// <summary>Ordinary starts only: scripted and developer runs keep the command line's size and leave the file alone.</summary>
    public bool Remembers => options.Frames is null && options.Level is null && !options.Measured && !options.DevelopmentScene && !options.DevelopmentPoses;

    /// <summary>Right after the window opened: the remembered placement, unless the command line chose a size.</summary>
    public void Restore()
    {
        if (!Remembers || options.SizeGiven || WindowPlacement.Load(options.DataDirectory) is not { } stored)
        {
            Follow();
            return;
        }

        var monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        var placement = stored.FitTo((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X, placement.Y);
        windowedX = placement.X;
        windowedY = placement.Y;
        windowedWidth = placement.Width;
        windowedHeight = placement.Height;
        if (placement.Fullscreen)
        {
            Toggle();
        }
    }

    /// <summary>Once a frame, before the input is read.</summary>
    public void Update()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
        {
            Toggle();
        }

        Follow();
    }

    /// <summary>On close: the windowed placement and whether the screen was filled.</summary>
    public void Remember()
    {
        if (Remembers)
        {
            new WindowPlacement(windowedX, windowedY, windowedWidth, windowedHeight, Fullscreen).Save(options.DataDirectory);
        }
    }

    private void Toggle()
    {
        Follow();
        Raylib.ToggleBorderlessWindowed();
        Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    private void Follow()
    {
        if (Fullscreen || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized())
        {
            return;
        }

        var position = Raylib.GetWindowPosition();
        windowedX = (int)position.X;
        windowedY = (int)position.Y;
        windowedWidth = Raylib.GetScreenWidth();
        windowedHeight = Raylib.GetScreenHeight();
    }
}
