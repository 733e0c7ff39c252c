/*
 * Holds the wording of the controls help as fixed text, grouped by input device; nothing here
 * reads the real bindings, so a changed key or gesture must be reworded by hand.
 */
namespace OstrelVolley.Game.UI;

/// <summary>What the controls help says: for each kind of input, what to do and how.</summary>
public static class ControlsHelp
{
    /// <summary>
    /// Sections differ in length (4, 5 and 5 lines) and in actions, so look lines up by section,
    /// not by a shared index: Lines[3] is "Aim" for the keyboard but "Charge a shot" for the
    /// gamepad.
    /// </summary>
    public static readonly (string Heading, (string What, string How)[] Lines)[] Sections =
    [
        ("Touch or mouse",
        [
            ("Run", "Tap the court"),
            ("Dash", "Tap again, quickly"),
            ("Serve, hit", "Swipe towards the net"),
            ("Aim", "Swipe's direction and length"),
        ]),
        ("Keyboard",
        [
            ("Run", "WASD or arrows"),
            ("Dash", "Shift"),
            ("Serve, hit", "Hold Space, let go"),
            ("Aim", "Arrows while holding"),
            ("Pause", "Esc"),
        ]),
        ("Gamepad",
        [
            ("Run", "Left stick or d-pad"),
            ("Dash", "Shoulder button"),
            ("Serve, hit", "Flick the right stick"),
            ("Charge a shot", "Hold A, let go"),
            ("Pause", "Start"),
        ]),
    ];
}
