namespace OstrelVolley.Desktop.UI;

/// <summary>What a frame under a covering blur does with the picture behind it.</summary>
public enum BackdropStep
{
    /// <summary>There is no picture yet: what lies behind is drawn (small) and blurred at once.</summary>
    Capture,

    /// <summary>
    /// What lies behind is drawn afresh, but blurred only next frame: this frame still shows the
    /// last blurred picture, so it never waits for the rasteriser to finish the new drawing.
    /// </summary>
    Refresh,

    /// <summary>The kept drawing is blurred again (another radius, or the drawing of a refresh).</summary>
    Reblur,

    /// <summary>The blurred picture of the frame before is shown again; nothing behind is drawn.</summary>
    Reuse,
}
