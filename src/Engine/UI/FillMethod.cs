namespace OstrelVolley.Engine.UI;

/// <summary>How a filled image grows with its fill amount.</summary>
public enum FillMethod
{
    /// <summary>From the left edge (or the right when the origin is reversed).</summary>
    Horizontal,

    /// <summary>From the bottom edge (or the top when the origin is reversed).</summary>
    Vertical,

    /// <summary>A clockwise sweep from twelve o'clock (anticlockwise when reversed).</summary>
    Radial360,
}
