/*
 * Lists what the playback bar can ask for; None means no request.
 */
namespace OstrelVolley.Desktop.Replays;

public enum ReplayCommand
{
    None,
    TogglePause,
    /// <summary>
    /// The speed itself is in ReplayOverlay.ChosenSpeed.
    /// </summary>
    Speed,
    Restart,
    Back,
}
