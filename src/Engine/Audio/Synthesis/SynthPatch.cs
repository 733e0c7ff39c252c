namespace OstrelVolley.Engine.Audio.Synthesis;

/// <summary>The parameters of one sound effect: layers mixed together, each starting at its own offset.</summary>
public sealed class SynthPatch : SynthAsset
{
    /// <summary>Longest effect accepted, so a typo in the data cannot ask for gigabytes of samples.</summary>
    public const float MaxDurationSeconds = 30f;

    /// <summary>Overall gain applied to the mix before the limiter.</summary>
    public float Gain { get; set; } = 1f;

    public List<SynthLayer> Layers { get; set; } = new();

    /// <summary>Seconds from the start of the first layer to the end of the last.</summary>
    public float Duration
    {
        get
        {
            var end = 0f;
            foreach (var layer in Layers)
            {
                end = MathF.Max(end, layer.StartOffset + layer.Duration);
            }

            return end;
        }
    }

    public override string? Validate()
    {
        if (!ToneSettings.InRange(Gain, 0f, 16f))
        {
            return "its gain must be between 0 and 16";
        }

        if (Layers is null || Layers.Count == 0)
        {
            return "it has no layers";
        }

        for (var i = 0; i < Layers.Count; i++)
        {
            if (Layers[i] is null)
            {
                return $"layer {i + 1} is empty";
            }

            if (Layers[i].Validate() is { } problem)
            {
                return $"layer {i + 1}: {problem}";
            }
        }

        return null;
    }
}
