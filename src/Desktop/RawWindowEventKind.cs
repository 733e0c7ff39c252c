/*
 * Tells what a RawWindowEvent reports, with held-key repeats kept apart from presses.
 */
namespace OstrelVolley.Desktop;

public enum RawWindowEventKind
{
    ButtonDown,
    ButtonUp,
    Move,
    KeyDown,
    KeyRepeat,
    KeyUp,
    Character,
    Wheel,
}
