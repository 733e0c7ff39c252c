using OstrelVolley.Desktop.UI;
using Raylib_cs;

namespace OstrelVolley.Desktop;

/// <summary>What the desktop offers the code it boots: its options, fonts, frame timing and a 2D overlay pass.</summary>
public sealed class DesktopContext : IDisposable
{
    internal DesktopContext(DesktopOptions options)
    {
        Options = options;
        Fonts = new FontLibrary(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts"));

        // The small sizes most labels use, rasterised in the background while the game starts;
        // every other size when it is first wanted.
        Fonts.Prewarm(10f, 20f);
    }

    /// <summary>Drawn after the 3D scene and the interface every frame, in screen pixels from the top-left (raylib's 2D space).</summary>
    public event Action<DesktopContext>? Overlay;

    /// <summary>Raised every frame after the window's input is read and before the world steps.</summary>
    public event Action<DesktopContext>? BeforeStep;

    /// <summary>Raised once when the frame loop has ended, before the window closes.</summary>
    public event Action<DesktopContext>? Closing;

    public DesktopOptions Options { get; }

    /// <summary>DejaVu Sans regular and bold, measured from the font files and drawn from atlases loaded per size.</summary>
    public FontLibrary Fonts { get; }

    /// <summary>Set by <see cref="RequestStop"/>: the current frame is the last.</summary>
    public bool StopRequested { get; private set; }

    /// <summary>When set, the pointer comes from a script (the benchmark's player), not from the mouse.</summary>
    public bool ScriptedPointer { get; set; }

    /// <summary>Milliseconds the previous frame took from input to the end of drawing, before the buffer swap.</summary>
    public double LastFrameWorkMilliseconds { get; internal set; }

    /// <summary>Milliseconds between the starts of the previous two frames, waits included.</summary>
    public double LastFrameMilliseconds { get; internal set; }

    /// <summary>DejaVu Sans near a pixel size (the size of raylib's line box), for raylib's own text calls.</summary>
    public Font GetFont(int pixelSize) => Fonts.AtlasForPixels(pixelSize);

    public void Dispose() => Fonts.Dispose();

    internal void DrawOverlay() => Overlay?.Invoke(this);

    /// <summary>Ends the run after this frame, as if its frame limit were reached (a screenshot is still taken).</summary>
    public void RequestStop() => StopRequested = true;

    internal void RaiseClosing() => Closing?.Invoke(this);

    internal void RaiseBeforeStep() => BeforeStep?.Invoke(this);
}
