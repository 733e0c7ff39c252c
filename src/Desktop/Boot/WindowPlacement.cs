using System.Text.Json;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Storage;

namespace OstrelVolley.Desktop;

/// <summary>
/// Where the window was and how big when the game last closed, and whether it filled the screen:
/// "window.json" in the player's data folder. Read at start unless the command line gives a size;
/// a damaged or absurd file is logged and ignored, never fatal.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>No window is smaller than the game's minimum size or larger than any screen.</summary>
    public const int MinWidth = 180;
    public const int MinHeight = 320;
    public const int MaxSide = 16384;

    public static WindowPlacement? Load(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            var placement = JsonSerializer.Deserialize(File.ReadAllText(path), WindowPlacementJsonContext.Default.WindowPlacement);
            if (placement is null || !placement.IsSane)
            {
                Log.Warning("The remembered window placement in " + FileName + " is not usable; the window opens at its default size");
                return null;
            }

            return placement;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Warning("The remembered window placement could not be read (" + ex.Message + "); the window opens at its default size");
            return null;
        }
    }

    [System.Text.Json.Serialization.JsonIgnore]
    public bool IsSane => Width is >= MinWidth and <= MaxSide && Height is >= MinHeight and <= MaxSide
        && Math.Abs((long)X) <= MaxSide * 4L && Math.Abs((long)Y) <= MaxSide * 4L;

    public void Save(string dataDirectory)
    {
        try
        {
            Directory.CreateDirectory(dataDirectory);
            AtomicFileWriter.WriteText(Path.Combine(dataDirectory, FileName), JsonSerializer.Serialize(this, WindowPlacementJsonContext.Default.WindowPlacement));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The window placement could not be saved: " + ex.Message);
        }
    }

    /// <summary>
    /// The placement moved and shrunk as little as needed to lie on a monitor of the given
    /// origin and size, so a window closed on a monitor that is gone opens where it can be seen.
    /// </summary>
    public WindowPlacement FitTo(int monitorX, int monitorY, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return this;
        }

        var width = Math.Clamp(Width, MinWidth, Math.Max(MinWidth, monitorWidth));
        var height = Math.Clamp(Height, MinHeight, Math.Max(MinHeight, monitorHeight));
        var x = Math.Clamp(X, monitorX, monitorX + Math.Max(0, monitorWidth - width));
        var y = Math.Clamp(Y, monitorY, monitorY + Math.Max(0, monitorHeight - height));
        return this with { X = x, Y = y, Width = width, Height = height };
    }
}
