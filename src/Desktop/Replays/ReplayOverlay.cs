/*
 * Turns the window's input into one replay command per frame and draws the playback bar with its
 * state. Read and Draw both place the buttons through ButtonRect at the current window size, so
 * what is drawn is also what can be clicked. Neither changes the playback: the caller acts on the
 * returned command and, for Speed, takes the value from ChosenSpeed.
 */
using OstrelVolley.Engine.Input;
using OstrelVolley.Game.Devtools;
using Raylib_cs;

namespace OstrelVolley.Desktop.Replays;

/// <summary>
/// The playback bar over a replay: pause or play, 0.5x, 1x, 2x, 4x, restart and back, a progress
/// line, and the replay's closing message. Clicks on it and the keys Space (pause), Left and Right
/// (slower, faster), Home (restart) and Escape (back) are the only input a replay takes.
/// </summary>
public sealed class ReplayOverlay
{
    private const int BarHeight = 64;
    private const int Gap = 6;
    /// <summary>
    /// The order is fixed by index: Read maps 0 to pause, 1 to 4 to the speeds, 5 to restart and 6
    /// to back. Speed button i stands for ReplayPlayback.Speeds[i - 1], so the labels must follow
    /// that table.
    /// </summary>
    private static readonly string[] Labels = ["Pause", "0.5x", "1x", "2x", "4x", "Restart", "Back"];

    private readonly DesktopContext context;

    public ReplayOverlay(DesktopContext context) => this.context = context;

    /// <summary>The speed the last Speed command chose.</summary>
    public float ChosenSpeed { get; private set; } = 1f;

    /// <summary>What the controls' events of this frame ask for (the last one wins).</summary>
    public ReplayCommand Read(InputState controls, ReplayPlayback playback)
    {
        var command = ReplayCommand.None;
        // Starting from the playback's speed lets Step count from it, and several presses in one
        // frame add up: two presses of Right move two entries.
        ChosenSpeed = playback.Speed;
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        foreach (ref readonly var e in controls.Events)
        {
            // Key repeats are left out, or holding Space would keep switching between pause and
            // play.
            if (e.Kind == InputEventKind.KeyDown && !e.Repeat)
            {
                command = e.Key switch
                {
                    Key.Back => ReplayCommand.Back,
                    Key.Space => ReplayCommand.TogglePause,
                    Key.Home => ReplayCommand.Restart,
                    Key.Left => Step(playback, -1),
                    Key.Right => Step(playback, +1),
                    _ => command,
                };
            }
            else if (e.Kind == InputEventKind.PointerDown)
            {
                // Pointer events measure y from the bottom, raylib from the top. In a window 720
                // high, y = 30 becomes 690, which lies within the buttons' 666 to 714.
                var button = ButtonAt(new Vector2(e.Position.X, height - e.Position.Y), width, height);
                command = button switch
                {
                    0 => ReplayCommand.TogglePause,
                    >= 1 and <= 4 => Choose(ReplayPlayback.Speeds[button - 1]),
                    5 => ReplayCommand.Restart,
                    6 => ReplayCommand.Back,
                    _ => command,
                };
            }
        }

        return command;
    }

    public void Draw(ReplayPlayback playback)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var font = context.GetFont(22);
        Raylib.DrawRectangle(0, height - BarHeight, width, BarHeight, new Color(12, 24, 40, 210));
        var progress = (int)(playback.Progress * width);
        Raylib.DrawRectangle(0, height - BarHeight, progress, 4, new Color(255, 190, 50, 255));
        for (var i = 0; i < Labels.Length; i++)
        {
            var rect = ButtonRect(i, width, height);
            // The pause button lights up while paused. Exact float comparison works for a speed
            // taken unchanged from the table, which is what Choose hands out.
            var active = i == 0 ? playback.Paused : i is >= 1 and <= 4 && ReplayPlayback.Speeds[i - 1] == playback.Speed;
            Raylib.DrawRectangleRounded(rect, 0.3f, 6, active ? new Color(255, 190, 50, 255) : new Color(40, 90, 140, 255));
            var label = i == 0 && playback.Paused ? "Play" : Labels[i];
            var size = Raylib.MeasureTextEx(font, label, 22, 0);
            Raylib.DrawTextEx(font, label, new Vector2(rect.X + (rect.Width - size.X) / 2f, rect.Y + (rect.Height - size.Y) / 2f), 22, 0, Color.White);
        }

        // Just above the bar: the top corners belong to the match's own interface.
        var title = context.GetFont(20);
        var caption = Raylib.MeasureTextEx(title, "REPLAY", 20, 0);
        // The tag is measured from the bar upwards: its text has 4 pixels above and below, and its
        // lower edge ends 6 pixels above the bar.
        var tag = new Rectangle(Gap, height - BarHeight - caption.Y - 14, caption.X + 20, caption.Y + 8);
        Raylib.DrawRectangleRounded(tag, 0.4f, 6, new Color(12, 24, 40, 210));
        Raylib.DrawTextEx(title, "REPLAY", new Vector2(tag.X + 10, tag.Y + 4), 20, 0, new Color(255, 255, 255, 220));
        if (playback.Message is { } message)
        {
            var big = context.GetFont(26);
            var size = Raylib.MeasureTextEx(big, message, 26, 0);
            // A message wider than the window less 40 pixels is shrunk to fit. At 1280 wide the
            // limit is 1240, so a text of 1550 gets scale 0.8 and a font size of 20.8. The padding
            // of 16 on each side then still fits.
            var scale = size.X > width - 40 ? (width - 40) / size.X : 1f;
            var pixels = 26 * scale;
            size *= scale;
            var box = new Rectangle((width - size.X) / 2f - 16, height / 2f - size.Y - 16, size.X + 32, size.Y + 32);
            Raylib.DrawRectangleRounded(box, 0.2f, 6, new Color(12, 24, 40, 230));
            Raylib.DrawTextEx(big, message, new Vector2(box.X + 16, box.Y + 16), pixels, 0, Color.White);
        }
    }

    private static Rectangle ButtonRect(int index, int width, int height)
    {
        // Seven buttons have eight gaps around them: (1280 - 48) / 7 = 176 pixels each. The cast
        // keeps the fraction, so the row ends one gap before the right edge at other widths too.
        var buttonWidth = (width - (Gap * (Labels.Length + 1))) / (float)Labels.Length;
        return new Rectangle(Gap + index * (buttonWidth + Gap), height - BarHeight + 10, buttonWidth, BarHeight - 16);
    }

    /// <summary>
    /// Takes a point with y measured from the top and returns the button's index, or -1 for the
    /// gaps and everything outside the buttons, which Read treats as no command.
    /// </summary>
    private static int ButtonAt(Vector2 point, int width, int height)
    {
        for (var i = 0; i < Labels.Length; i++)
        {
            var r = ButtonRect(i, width, height);
            if (point.X >= r.X && point.X <= r.X + r.Width && point.Y >= r.Y && point.Y <= r.Y + r.Height)
            {
                return i;
            }
        }

        return -1;
    }

    private ReplayCommand Choose(float speed)
    {
        ChosenSpeed = speed;
        return ReplayCommand.Speed;
    }

    private ReplayCommand Step(ReplayPlayback playback, int direction)
    {
        // The clamp keeps the ends in place, so going faster at the top speed asks for that speed
        // again. A speed missing from the table gives -1, and either direction then lands on the
        // first entry.
        var at = Array.IndexOf(ReplayPlayback.Speeds, ChosenSpeed);
        return Choose(ReplayPlayback.Speeds[Math.Clamp(at + direction, 0, ReplayPlayback.Speeds.Length - 1)]);
    }
}
