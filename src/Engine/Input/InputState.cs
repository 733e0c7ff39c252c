namespace OstrelVolley.Engine.Input;

/// <summary>
/// What the player did this frame. The host feeds it before a frame and it is read during the
/// frame; "this frame" flags clear when the frame ends. Screen positions are pixels with the
/// origin at the bottom-left corner, y up.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> pressed = new();
    private readonly HashSet<Key> released = new();
    private readonly System.Text.StringBuilder typed = new();
    private string typedThisFrame = string.Empty;

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    public Vector2 ScrollDelta { get; private set; }

    public Vector2 ScreenSize { get; private set; } = new(720, 1280);

    /// <summary>1 while the primary pointer is down, as a single-touch screen reports it.</summary>
    public int TouchCount => PointerHeld || PointerPressed ? 1 : 0;

    /// <summary>Characters typed this frame, for text fields.</summary>
    public string TypedText
    {
        get
        {
            if (typed.Length > 0)
            {
                typedThisFrame += typed.ToString();
                typed.Clear();
            }

            return typedThisFrame;
        }
    }

    /// <summary>Text that a paste would insert; the desktop fills it from the system clipboard.</summary>
    public Func<string>? ClipboardReader { get; set; }

    public bool GetKey(Key key) => held.Contains(key);

    public bool GetKeyDown(Key key) => pressed.Contains(key);

    public bool GetKeyUp(Key key) => released.Contains(key);

    public void SetScreenSize(Vector2 size) => ScreenSize = size;

    public void MovePointer(Vector2 position) => PointerPosition = position;

    public void PressPointer(Vector2 position)
    {
        PointerPosition = position;
        if (!PointerHeld)
        {
            PointerHeld = true;
            PointerPressed = true;
        }
    }

    public void ReleasePointer(Vector2 position)
    {
        PointerPosition = position;
        if (PointerHeld)
        {
            PointerHeld = false;
            PointerReleased = true;
        }
    }

    public void Scroll(Vector2 delta) => ScrollDelta += delta;

    public void PressKey(Key key)
    {
        if (held.Add(key))
        {
            pressed.Add(key);
        }
    }

    public void ReleaseKey(Key key)
    {
        if (held.Remove(key))
        {
            released.Add(key);
        }
    }

    public void TypeText(string text) => typed.Append(text);

    public string ReadClipboard() => ClipboardReader?.Invoke() ?? string.Empty;

    internal void EndFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        ScrollDelta = Vector2.Zero;
        if (pressed.Count > 0)
        {
            pressed.Clear();
        }

        if (released.Count > 0)
        {
            released.Clear();
        }

        // Text nobody read this frame must not turn up in a later one.
        typed.Clear();
        typedThisFrame = string.Empty;
    }
}
