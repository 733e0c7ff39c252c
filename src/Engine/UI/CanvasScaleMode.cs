namespace OstrelVolley.Engine.UI;

/// <summary>How a canvas turns screen pixels into canvas units.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit per pixel times <see cref="Canvas.ConstantScaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>Scaled so the reference resolution fits, blending width and height by the match factor.</summary>
    ScaleWithScreenSize,

    /// <summary>
    /// Scaled so the reference resolution fits inside the screen whatever its shape: the canvas
    /// is at least the reference size both ways, and a screen of another shape adds room along
    /// its longer side instead of squeezing the layout.
    /// </summary>
    Expand,
}
