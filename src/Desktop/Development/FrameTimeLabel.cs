using System.Globalization;
using System.Text;
using Raylib_cs;

namespace OstrelVolley.Desktop;

/// <summary>
/// A line of text with the average work time of a frame (before the buffer swap and any wait
/// for the display) and the frames per second, refreshed twice a second. The text is formatted
/// into a fixed UTF-8 buffer so that drawing it every frame allocates nothing.
/// </summary>
public sealed class FrameTimeLabel
{
    private const double RefreshSeconds = 0.5;

    private static readonly byte[] Prefix = Encoding.UTF8.GetBytes("Frame ");
    private static readonly byte[] Middle = Encoding.UTF8.GetBytes(" ms \u00b7 ");
    private static readonly byte[] Suffix = Encoding.UTF8.GetBytes(" fps");

    private readonly byte[] text = new byte[64];
    private readonly int pixelSize;
    private double sumMilliseconds;
    private int frames;
    private double lastRefresh = double.NegativeInfinity;

    public FrameTimeLabel(int pixelSize = 22)
    {
        this.pixelSize = pixelSize;
        Write(0, 0);
    }

    public Vector2 Position { get; set; } = new(12, 10);

    public unsafe void Draw(DesktopContext context)
    {
        sumMilliseconds += context.LastFrameWorkMilliseconds;
        frames++;
        var now = Raylib.GetTime();
        if (now - lastRefresh >= RefreshSeconds)
        {
            var fps = double.IsFinite(lastRefresh) ? frames / (now - lastRefresh) : 0;
            Write(frames > 0 ? sumMilliseconds / frames : 0, (int)Math.Round(fps));
            sumMilliseconds = 0;
            frames = 0;
            lastRefresh = now;
        }

        var font = context.GetFont(pixelSize);
        fixed (byte* utf8 = text)
        {
            Raylib.DrawTextEx(font, (sbyte*)utf8, Position + new Vector2(1, 1), pixelSize, 0, new Color(0, 0, 0, 150));
            Raylib.DrawTextEx(font, (sbyte*)utf8, Position, pixelSize, 0, Color.White);
        }
    }

    private void Write(double milliseconds, int fps)
    {
        var span = text.AsSpan(0, text.Length - 1);
        var n = 0;
        Prefix.CopyTo(span);
        n += Prefix.Length;
        milliseconds.TryFormat(span[n..], out var written, "0.00", CultureInfo.InvariantCulture);
        n += written;
        Middle.CopyTo(span[n..]);
        n += Middle.Length;
        fps.TryFormat(span[n..], out written, default, CultureInfo.InvariantCulture);
        n += written;
        Suffix.CopyTo(span[n..]);
        n += Suffix.Length;
        text[n] = 0;
    }
}
