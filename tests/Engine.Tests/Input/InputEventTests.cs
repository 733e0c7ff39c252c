/*
 * Drives pointer, key, pad and text input through a headless host and checks what reaches the
 * event list, the state queries and the UI. Input made between two frames is queued in order; the
 * UI tests then call Frame and look at the clicks or text that result. Held state outlives a
 * frame, while events, fresh presses and typed text do not.
 */
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Input;
using OstrelVolley.Engine.Tests.UI;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Engine.Tests.Input;

public class InputEventTests
{
    [Fact]
    public void OnlyRealChangesBecomeEventsAndRepeatsAreNotFreshPresses()
    {
        var host = new HeadlessHost();
        host.Frame();
        var input = host.Input;
        input.MovePointer(new Vector2(5, 5));
        input.MovePointer(new Vector2(5, 5));
        input.PressPointer(new Vector2(5, 5));
        input.PressPointer(new Vector2(6, 6)); // already down
        input.PressKey(Key.Backspace);
        input.RepeatKey(Key.Backspace);
        input.RepeatKey(Key.Enter); // not held: no repeat
        input.ReleaseKey(Key.Left); // not held
        input.PressPadButton(PadButton.South);
        input.MovePadAxis(PadAxis.LeftX, 0.5f);
        input.MovePadAxis(PadAxis.LeftX, 0.5f);
        input.MovePadAxis(PadAxis.LeftY, float.NaN); // read as rest, which it already is
        // The control character is dropped, and the emoji, two UTF-16 units long, arrives as one
        // Character event, so this call adds two events.
        input.TypeText("a\u0001😀");

        // Thirteen calls leave eight events. The ignored second press at (6, 6) does not even
        // yield a move.
        var kinds = input.Events.ToArray().Select(e => (e.Kind, e.Repeat)).ToArray();
        Assert.Equal(
            new[]
            {
                (InputEventKind.PointerMove, false), (InputEventKind.PointerDown, false), (InputEventKind.KeyDown, false),
                (InputEventKind.KeyDown, true), (InputEventKind.PadButtonDown, false), (InputEventKind.PadAxis, false),
                (InputEventKind.Character, false), (InputEventKind.Character, false),
            },
            kinds);
        Assert.True(input.GetKeyDown(Key.Backspace));
        Assert.True(input.GetPadButtonDown(PadButton.South));
        Assert.Equal(0.5f, input.GetPadAxis(PadAxis.LeftX));
        Assert.Equal("a😀", input.TypedText);

        // The next frame empties the events and typed text and ends the fresh press, but key and
        // button still read as held.
        host.Frame();
        Assert.True(input.Events.IsEmpty);
        Assert.False(input.GetKeyDown(Key.Backspace));
        Assert.True(input.GetKey(Key.Backspace));
        Assert.True(input.GetPadButton(PadButton.South));
        Assert.Equal(string.Empty, input.TypedText);
    }

    [Fact]
    public void AClickPressedAndReleasedBetweenTwoFramesClicksOnceAndASecondPressStaysHeld()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("a", 100, 100, 200, 100, clicks);
        ui.Button("b", 400, 100, 200, 100, clicks);
        ui.Host.Frame();

        ui.Host.Input.PressPointer(new Vector2(150, 150));
        ui.Host.Input.ReleasePointer(new Vector2(150, 150));
        ui.Host.Input.PressPointer(new Vector2(450, 150));
        ui.Host.Frame();
        // Button b has been pressed but not released, so it has no click yet; its click follows
        // from the release below.
        Assert.Equal(new[] { "a" }, clicks);

        ui.Host.Input.ReleasePointer(new Vector2(450, 150));
        ui.Host.Frame();
        Assert.Equal(new[] { "a", "b" }, clicks);
    }

    [Fact]
    public void ATextFieldTakesKeysAndCharactersOfOneFrameInTheirOrder()
    {
        var ui = new UiFixture();
        var field = UiBuilder.AddInputField(ui.Box("name", 100, 600, 500, 80), "Your name");
        ui.Host.Frame();
        field.ActivateInputField();
        var input = ui.Host.Input;
        input.TypeText("abx");
        input.PressKey(Key.Backspace);
        input.RepeatKey(Key.Backspace);
        input.TypeText("c");
        input.PressKey(Key.Home);
        input.TypeText("<");
        // Handled in order, the text goes abx, ab, a, ac; Home then puts the caret at the start,
        // giving <ac. Handling all characters before the keys would give another result.
        ui.Host.Frame();

        Assert.Equal("<ac", field.Text);
    }
}
