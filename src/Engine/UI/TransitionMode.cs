namespace OstrelVolley.Engine.UI;

/// <summary>How a selectable shows its state on its target graphic.</summary>
public enum TransitionMode
{
    None,

    /// <summary>The target graphic's tint cross-fades to the state's colour times the multiplier.</summary>
    ColorTint,
}
