namespace OstrelVolley.Engine.Audio.Synthesis;

/// <summary>
/// A percussion part of a music loop: one sound played on the pattern's hits. Steps are "X" (accent),
/// "x" (normal), "o" (ghost note) or "." (rest), separated by spaces; "|" is ignored. The pattern repeats.
/// </summary>
public sealed class DrumTrack
{
    public const float AccentVelocity = 1f;
    public const float NormalVelocity = 0.75f;
    public const float GhostVelocity = 0.4f;

    public string Name { get; set; } = "";

    public SynthPatch Sound { get; set; } = new();

    public string Pattern { get; set; } = "";

    public int StepsPerBeat { get; set; } = 4;

    public float Volume { get; set; } = 1f;
}
