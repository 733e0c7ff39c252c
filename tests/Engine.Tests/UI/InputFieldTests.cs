/*
 * Exercises a single-line text field through simulated input. The constructor builds one field in
 * a fresh UI world, records its value-change and end-edit events into two lists, and steps one
 * frame so the field is live before a test starts. Tests then tap, type or press keys through the
 * host, and compare text, caret, focus and the recorded events. Input is queued and takes effect
 * when a frame runs, so the typing helper ends with a frame step.
 */
using OstrelVolley.Engine.Input;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Engine.Tests.UI;

public class InputFieldTests
{
    private readonly UiFixture ui = new();
    private readonly InputField field;
    /// <summary>
    /// Filled by the listeners in order, so a test can check both how many events were raised and
    /// what each carried. xUnit creates a new instance per test, so both lists start empty.
    /// </summary>
    private readonly List<string> changes = new();
    private readonly List<string> endEdits = new();

    public InputFieldTests()
    {
        field = UiBuilder.AddInputField(ui.Box("name", 100, 600, 500, 80), "Your name");
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(endEdits.Add);
        ui.Host.Frame();
    }

    [Fact]
    public void TypingGoesInOnlyAfterAPressFocusesTheField()
    {
        // Nothing has focus yet, so these characters must be dropped, not kept for the later
        // press.
        Type("ignored");
        Assert.Equal(string.Empty, field.Text);

        ui.Host.Tap(new Vector2(300, 640));
        Assert.True(field.IsFocused);
        Assert.Same(field, ui.Events.SelectedInputField);
        // Tab and newline are filtered out, leaving four characters. They arrive in one frame and
        // raise a single change event carrying the final text, not one per character.
        Type("Ann\te\n");

        Assert.Equal("Anne", field.Text);
        Assert.Equal(4, field.CaretPosition);
        Assert.Equal("Anne", field.TextComponent!.Text);
        Assert.False(field.Placeholder!.Enabled);
        Assert.Equal(new[] { "Anne" }, changes);
    }

    [Fact]
    public void CaretKeysBackspaceAndDeleteEditAtTheCaret()
    {
        field.ActivateInputField();
        Type("abcd");
        // The caret goes from 4 to 2, so X lands between b and c and leaves the caret at 3.
        Press(Key.Left);
        Press(Key.Left);
        Type("X");
        Assert.Equal("abXcd", field.Text);
        Assert.Equal(3, field.CaretPosition);

        // Backspace removes the X before the caret (back to abcd, caret 2), then Delete removes
        // the c after it.
        Press(Key.Backspace);
        Press(Key.Delete);
        Assert.Equal("abd", field.Text);
        Press(Key.Home);
        Press(Key.Backspace); // nothing before the caret
        Press(Key.Delete);
        Assert.Equal("bd", field.Text);
        Assert.Equal(0, field.CaretPosition);
        Press(Key.End);
        Press(Key.Right);
        Press(Key.Delete); // nothing after it
        Assert.Equal(2, field.CaretPosition);
        // Five edits, five events: the Backspace at the start and the Delete at the end changed
        // nothing and raised none.
        Assert.Equal(new[] { "abcd", "abXcd", "abcd", "abd", "bd" }, changes);
    }

    /// <summary>
    /// A limit of 0 means no limit. A CR LF pair inside the text becomes one space, while leading
    /// and trailing breaks and control characters vanish. The emoji takes two UTF-16 units, so with
    /// a limit of 3 and two units used it is left out whole, and the text after it does not slip
    /// in.
    /// </summary>
    [Theory]
    [InlineData("Mia\r\nRose\n", 0, "Mia Rose")]
    [InlineData("\n\tTom\u0007", 0, "Tom")]
    [InlineData("Alexandra", 5, "Alexa")]
    [InlineData("ab\U0001F600cd", 3, "ab")]
    public void PasteInsertsTheClipboardOnOneLineWithinTheLimit(string clipboard, int limit, string expected)
    {
        ui.Host.Input.ClipboardReader = () => clipboard;
        field.CharacterLimit = limit;
        field.ActivateInputField();
        Press(Key.Paste);
        Assert.Equal(expected, field.Text);
        Assert.Equal(expected.Length, field.CaretPosition);
    }

    [Fact]
    public void TheCharacterLimitCapsTypingAndTextSetInCode()
    {
        field.CharacterLimit = 4;
        field.ActivateInputField();
        Type("abcdef");
        Assert.Equal("abcd", field.Text);
        field.Text = "123456";
        Assert.Equal("1234", field.Text);
        // Lowering the limit trims text already in the field at once: 1234 becomes 12 with no
        // further edit.
        field.CharacterLimit = 2;
        Assert.Equal("12", field.Text);
    }

    [Fact]
    public void EnterOrLosingFocusEndsTheEditOnce()
    {
        var submits = new List<string>();
        field.OnSubmit.AddListener(submits.Add);
        ui.Host.Tap(new Vector2(300, 640));
        Type("Kai");
        Press(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Null(ui.Events.Selected);
        Assert.Equal(new[] { "Kai" }, endEdits);
        Assert.Equal(new[] { "Kai" }, submits);

        // The second focus continues the same text with the caret at its end, so the exclamation
        // mark is appended.
        ui.Host.Tap(new Vector2(300, 640));
        Type("!");
        ui.Host.Tap(new Vector2(50, 50)); // a press on nothing takes the focus away
        Assert.Equal(new[] { "Kai", "Kai!" }, endEdits);
        Assert.False(field.IsFocused);

        // The field has no focus now, so neither another press elsewhere nor an explicit
        // deactivation may raise a further end-edit event.
        ui.Host.Tap(new Vector2(50, 50));
        field.DeactivateInputField();
        Assert.Equal(2, endEdits.Count);
    }

    [Fact]
    public void TheCaretBlinksInUnscaledTimeWhileFocused()
    {
        Assert.False(field.CaretVisible);
        field.ActivateInputField();
        // With game time stopped, a blink driven by scaled time would freeze and only one caret
        // state would be seen.
        OstrelVolley.Engine.Core.Time.TimeScale = 0f;
        var seen = new HashSet<bool>();
        for (var i = 0; i < 90; i++)
        {
            ui.Host.Frame();
            seen.Add(field.CaretVisible);
        }

        // A set of bools holds at most two values, so a count of 2 means the caret was seen both
        // shown and hidden.
        Assert.Equal(2, seen.Count);
        Type("x"); // typing shows the caret at once
        Assert.True(field.CaretVisible);
    }

    [Fact]
    public void AFieldThatIsNotInteractableCannotBeFocusedByAPress()
    {
        field.Interactable = false;
        ui.Host.Tap(new Vector2(300, 640));
        Type("x");
        Assert.False(field.IsFocused);
        Assert.Equal(string.Empty, field.Text);
        Assert.True(field.Placeholder!.Enabled);
    }

    private void Type(string text)
    {
        ui.Host.Input.TypeText(text);
        ui.Host.Frame();
    }

    private void Press(Key key) => ui.Host.PressKey(key);
}
