using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Input;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Engine.DebugConsole;

/// <summary>
/// The console on screen: a canvas above everything else with a panel over the top of the
/// screen holding the log view and a one-line input field. It starts hidden and unavailable;
/// once made available, the toggle key (the console key) shows and hides it, and the game may
/// show it by other means; the close button hides it. While shown, Enter runs the typed line and Up and Down walk through
/// the lines typed before. The view is refreshed only while shown and only when lines were added.
/// </summary>
public sealed class DebugConsoleOverlay : Component
{
    /// <summary>Above every game canvas.</summary>
    public const int DefaultSortOrder = 30000;

    public const float LineHeight = 34f;
    public const float FontSize = 26f;
    public const float InputHeight = 80f;
    public const float Margin = 12f;
    public const float CloseButtonWidth = 180f;

    private readonly List<LogEntry> shownLines = new();
    private readonly List<TextLabel> lineLabels = new();
    private int shownVersion = -1;
    private bool capturing;

    // Position in the history while walking it with Up and Down; Count means "the line being typed".
    private int historyCursor;
    private string pendingLine = string.Empty;

    public DebugConsole Console { get; private set; } = null!;

    public Canvas Canvas { get; private set; } = null!;

    /// <summary>The shown part; inactive while the console is hidden.</summary>
    public RectTransform Panel { get; private set; } = null!;

    public ScrollRect LogView { get; private set; } = null!;

    public InputField InputField { get; private set; } = null!;

    public Button CloseButton { get; private set; } = null!;

    /// <summary>Whether the toggle key works. Off until the game makes the console available.</summary>
    public bool IsAvailable { get; set; }

    public Key ToggleKey { get; set; } = Key.Console;

    /// <summary>
    /// Characters the field never takes: the console key types its own character on a keyboard,
    /// and closing the console should not leave it in the next line.
    /// </summary>
    public string IgnoredCharacters { get; set; } = "`";

    public bool IsVisible => Panel.GameObject.ActiveSelf;

    /// <summary>The labels of the log view, one per kept line, oldest first.</summary>
    public IReadOnlyList<TextLabel> LineLabels => lineLabels;

    /// <summary>
    /// Builds the overlay as a root canvas object (hidden) for the console; with
    /// <paramref name="captureLog"/> the console keeps the game log's lines while the overlay lives.
    /// </summary>
    public static DebugConsoleOverlay Create(DebugConsole console, Vector2 referenceResolution, bool captureLog = true, int sortOrder = DefaultSortOrder, string name = "DebugConsole", float heightFraction = 0.5f)
    {
        using (World.Current.BeginConstruction())
        {
            var canvas = UiBuilder.CreateCanvas(name, referenceResolution, 0.5f, sortOrder);
            var overlay = canvas.GameObject.AddComponent<DebugConsoleOverlay>();
            overlay.Console = console;
            overlay.Canvas = canvas;

            // From here on, not only once the overlay wakes: start-up lines are worth reading too.
            if (captureLog)
            {
                Log.AddSink(console);
                overlay.capturing = true;
            }

            var panel = UiBuilder.Create(canvas.RectTransform, "Panel", new Vector2(0f, 1f - Mathf.Clamp01(heightFraction)), Vector2.One, Vector2.Zero, Vector2.Zero);
            // An opaque-enough backdrop that also keeps presses on the console off the game below.
            UiBuilder.AddImage(panel, null, new Color(0.02f, 0.03f, 0.05f, 0.88f));

            var log = UiBuilder.Stretched(panel, "Log", Margin, InputHeight + (2f * Margin), Margin, Margin);
            var view = UiBuilder.AddScrollView(log);
            view.MovementType = ScrollMovementType.Clamped;
            view.Inertia = false;

            // A touch screen has no console key: the close button is the way out there.
            var close = UiBuilder.Create(panel, "Close", UiBuilder.BottomRight, new Vector2(-Margin, Margin), new Vector2(CloseButtonWidth, InputHeight));
            var closeButton = UiBuilder.AddButton(close, "Close", null, new Color(0.3f, 0.32f, 0.36f, 1f), FontSize);
            closeButton.GetComponentInChildren<TextLabel>()!.Color = Color.White;
            closeButton.OnClick.AddListener(overlay.Hide);

            var input = UiBuilder.Create(panel, "Input", Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, Vector2.Zero, Vector2.Zero);
            input.OffsetMin = new Vector2(Margin, Margin);
            input.OffsetMax = new Vector2(-(2f * Margin) - CloseButtonWidth, Margin + InputHeight);
            var field = UiBuilder.AddInputField(input, "Type a command, or help", FontSize, null);
            ((Image)field.TargetGraphic!).Color = new Color(0.15f, 0.17f, 0.2f, 1f);
            field.TextComponent!.Color = Color.White;
            field.CaretBlinkRate = 0f;

            overlay.Panel = panel;
            overlay.LogView = view;
            overlay.InputField = field;
            overlay.CloseButton = closeButton;
            panel.GameObject.SetActive(false);
            return overlay;
        }
    }

    public void Show()
    {
        if (IsVisible)
        {
            return;
        }

        Panel.GameObject.SetActive(true);
        historyCursor = Console.History.Count;
        Refresh();
        InputField.ActivateInputField();
    }

    public void Hide()
    {
        if (!IsVisible)
        {
            return;
        }

        InputField.DeactivateInputField();
        Panel.GameObject.SetActive(false);
    }

    public void Toggle()
    {
        if (IsVisible)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    /// <summary>Runs a line as if typed and submitted.</summary>
    public bool Submit(string line)
    {
        var ran = Console.Execute(line);
        historyCursor = Console.History.Count;
        pendingLine = string.Empty;
        return ran;
    }

    protected internal override void Awake()
    {
        InputField.CharacterFilter = c => IgnoredCharacters.IndexOf(c) < 0;
        InputField.OnSubmit.AddListener(OnSubmitted);
    }

    protected internal override void Update()
    {
        if (IsAvailable && ToggleKey != Key.None && GameInput.GetKeyDown(ToggleKey))
        {
            Toggle();
            return;
        }

        if (!IsVisible || !InputField.IsFocused)
        {
            return;
        }

        if (GameInput.GetKeyDown(Key.Up))
        {
            WalkHistory(-1);
        }
        else if (GameInput.GetKeyDown(Key.Down))
        {
            WalkHistory(1);
        }
    }

    protected internal override void LateUpdate()
    {
        if (IsVisible && Console.Version != shownVersion)
        {
            Refresh();
        }
    }

    protected internal override void OnDestroy()
    {
        if (capturing)
        {
            Log.RemoveSink(Console);
            capturing = false;
        }
    }

    private void OnSubmitted(string line)
    {
        InputField.SetTextWithoutNotify(string.Empty);
        Submit(line);

        // Enter ended the edit; keep typing unless the command closed the console.
        if (IsVisible)
        {
            InputField.ActivateInputField();
        }
    }

    private void WalkHistory(int step)
    {
        var history = Console.History;
        if (history.Count == 0)
        {
            return;
        }

        if (historyCursor == history.Count)
        {
            pendingLine = InputField.Text;
        }

        var next = Math.Clamp(historyCursor + step, 0, history.Count);
        if (next == historyCursor)
        {
            return;
        }

        historyCursor = next;
        InputField.SetTextWithoutNotify(next == history.Count ? pendingLine : history[next]);
        InputField.CaretPosition = InputField.Text.Length;
    }

    /// <summary>Puts the kept lines into the labels and scrolls to the newest.</summary>
    private void Refresh()
    {
        shownVersion = Console.CopyLines(shownLines);
        var content = LogView.Content!;
        while (lineLabels.Count < shownLines.Count)
        {
            var rect = UiBuilder.Create(content, "Line", new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -lineLabels.Count * LineHeight), new Vector2(0f, LineHeight), UiBuilder.Top);
            var label = UiBuilder.AddLabel(rect, string.Empty, FontSize, Color.White, TextAlignment.Left);
            label.WordWrap = false;
            lineLabels.Add(label);
        }

        for (var i = 0; i < lineLabels.Count; i++)
        {
            var label = lineLabels[i];
            var used = i < shownLines.Count;
            label.GameObject.SetActive(used);
            if (used)
            {
                var line = shownLines[i];
                label.Text = line.Text;
                label.Color = ColorOf(line.Level);
            }
        }

        content.SizeDelta = new Vector2(content.SizeDelta.X, shownLines.Count * LineHeight);
        LogView.VerticalNormalizedPosition = 0f;
    }

    private static Color ColorOf(LogLevel level) => level switch
    {
        LogLevel.Error => new Color(1f, 0.42f, 0.38f),
        LogLevel.Warning => new Color(1f, 0.85f, 0.35f),
        _ => new Color(0.9f, 0.92f, 0.95f),
    };
}
