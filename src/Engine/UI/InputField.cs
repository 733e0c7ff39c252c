using System.Text;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Input;

namespace OstrelVolley.Engine.UI;

/// <summary>
/// A one-line text field. A press on it focuses it (it becomes the event system's selected
/// object); while focused it takes typed characters at the caret, Backspace and Delete, the
/// caret keys Left, Right, Home and End, and Paste (the clipboard's text made one line). Enter,
/// the back key or losing the selection ends the edit and raises <see cref="OnEndEdit"/> once.
/// Control characters never enter the text, and <see cref="CharacterLimit"/> (0 = none) caps
/// its length in UTF-16 units without splitting a surrogate pair.
/// </summary>
public class InputField : Selectable
{
    private readonly StringBuilder pendingCharacters = new();
    private string text = string.Empty;
    private int caretPosition;
    private int characterLimit;
    private double blinkStart;
    private TextLabel? textComponent;
    private Graphic? placeholder;

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised with the text when Enter ends the edit (after <see cref="OnEndEdit"/>).</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>The label that shows the text; the field keeps its rich text off.</summary>
    public TextLabel? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            UpdateLabels();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            UpdateLabels();
        }
    }

    /// <summary>Which characters may be typed or pasted; all printable ones when not set.</summary>
    public Func<char, bool>? CharacterFilter { get; set; }

    /// <summary>Caret blinks per second; 0 keeps it on.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            SetText(text, true);
        }
    }

    /// <summary>The caret's place between characters, 0..Text.Length.</summary>
    public int CaretPosition
    {
        get => caretPosition;
        set
        {
            caretPosition = Math.Clamp(value, 0, text.Length);
            RestartBlink();
        }
    }

    /// <summary>Whether the renderer draws the caret this frame.</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsFocused)
            {
                return false;
            }

            if (CaretBlinkRate <= 0f)
            {
                return true;
            }

            var elapsed = World.Current.TimeState.UnscaledTime - blinkStart;
            return elapsed * CaretBlinkRate % 1.0 < 0.5;
        }
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Focuses the field: it becomes the selected object, the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        if (EventSystem.Current is { } system)
        {
            system.SetSelected(this);
        }

        Focus();
    }

    /// <summary>Ends editing (raising <see cref="OnEndEdit"/>) and gives up the selection.</summary>
    public void DeactivateInputField()
    {
        if (EventSystem.Current is { } system && system.Selected == this)
        {
            system.SetSelected(null);
        }

        EndEdit();
    }

    internal void ProcessKeyboard(InputState input)
    {
        if (!IsFocused)
        {
            return;
        }

        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }

        // Keys and characters in the order they came, so "ab", Backspace, "c" in one frame
        // leaves "ac"; a run of characters goes in as one change.
        var events = input.Events;
        for (var i = 0; i < events.Length && IsFocused; i++)
        {
            ref readonly var e = ref events[i];
            if (e.Kind == InputEventKind.Character && Rune.IsValid(e.Code))
            {
                pendingCharacters.Append(new Rune(e.Code).ToString());
            }
            else if (e.Kind == InputEventKind.KeyDown)
            {
                FlushCharacters();
                HandleKey(e.Key, input);
            }
        }

        FlushCharacters();
    }

    private void FlushCharacters()
    {
        if (pendingCharacters.Length == 0)
        {
            return;
        }

        var run = pendingCharacters.ToString();
        pendingCharacters.Clear();
        if (IsFocused)
        {
            Insert(run);
        }
    }

    private void HandleKey(Key key, InputState input)
    {
        switch (key)
        {
            case Key.Paste:
                Insert(OneLine(input.ReadClipboard()));
                break;
            case Key.Backspace when caretPosition > 0:
                var from = caretPosition - 1;
                if (from > 0 && char.IsLowSurrogate(text[from]) && char.IsHighSurrogate(text[from - 1]))
                {
                    from--;
                }

                var count = caretPosition - from;
                caretPosition = from;
                SetText(text.Remove(from, count), true);
                break;
            case Key.Delete when caretPosition < text.Length:
                var removed = caretPosition + 1 < text.Length && char.IsHighSurrogate(text[caretPosition]) && char.IsLowSurrogate(text[caretPosition + 1]) ? 2 : 1;
                SetText(text.Remove(caretPosition, removed), true);
                break;
            case Key.Left:
                CaretPosition = caretPosition - (caretPosition > 1 && char.IsLowSurrogate(text[caretPosition - 1]) ? 2 : 1);
                break;
            case Key.Right:
                CaretPosition = caretPosition + (caretPosition + 1 < text.Length && char.IsHighSurrogate(text[caretPosition]) ? 2 : 1);
                break;
            case Key.Home:
                CaretPosition = 0;
                break;
            case Key.End:
                CaretPosition = text.Length;
                break;
            case Key.Enter:
                var submitted = text;
                DeactivateInputField();
                OnSubmit.Invoke(submitted);
                break;
            case Key.Back:
                DeactivateInputField();
                break;
        }
    }

    protected internal override void OnSelect()
    {
        base.OnSelect();
        Focus();
    }

    protected internal override void OnDeselect()
    {
        base.OnDeselect();
        EndEdit();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateLabels();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        EndEdit();
    }

    /// <summary>The clipboard's text on one line: line breaks become single spaces, other control characters go.</summary>
    internal static string OneLine(string pasted)
    {
        var sb = new StringBuilder(pasted.Length);
        var pendingSpace = false;
        foreach (var c in pasted)
        {
            if (c is '\r' or '\n')
            {
                pendingSpace = sb.Length > 0;
                continue;
            }

            if (char.IsControl(c))
            {
                continue;
            }

            if (pendingSpace)
            {
                sb.Append(' ');
                pendingSpace = false;
            }

            sb.Append(c);
        }

        return sb.ToString();
    }

    private void Focus()
    {
        if (IsFocused)
        {
            return;
        }

        IsFocused = true;
        caretPosition = text.Length;
        RestartBlink();
    }

    private void EndEdit()
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        OnEndEdit.Invoke(text);
    }

    private void Insert(string input)
    {
        var sb = new StringBuilder(input.Length);
        foreach (var c in input)
        {
            if (!char.IsControl(c) && (CharacterFilter is null || CharacterFilter(c)))
            {
                sb.Append(c);
            }
        }

        var room = characterLimit > 0 ? characterLimit - text.Length : int.MaxValue;
        if (sb.Length == 0 || room <= 0)
        {
            return;
        }

        var count = Math.Min(sb.Length, room);
        if (count < sb.Length && count > 0 && char.IsHighSurrogate(sb[count - 1]))
        {
            count--;
        }

        if (count == 0)
        {
            return;
        }

        var at = caretPosition;
        caretPosition = at + count;
        SetText(text.Insert(at, sb.ToString(0, count)), true);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (characterLimit > 0 && value.Length > characterLimit)
        {
            var cut = characterLimit;
            if (char.IsHighSurrogate(value[cut - 1]))
            {
                cut--;
            }

            value = value[..cut];
        }

        if (value == text)
        {
            caretPosition = Math.Clamp(caretPosition, 0, text.Length);
            return;
        }

        text = value;
        caretPosition = Math.Clamp(caretPosition, 0, text.Length);
        RestartBlink();
        UpdateLabels();
        if (notify)
        {
            OnValueChanged.Invoke(text);
        }
    }

    private void UpdateLabels()
    {
        if (textComponent is { } label && label.Alive)
        {
            label.RichText = false;
            label.Text = text;
        }

        if (placeholder is { } shown && shown.Alive)
        {
            shown.Enabled = text.Length == 0;
        }
    }

    private void RestartBlink() => blinkStart = World.Current.TimeState.UnscaledTime;
}
