namespace OstrelVolley.Desktop.UI;

/// <summary>What a frame under a covering blur does with the picture behind it.</summary>
public enum BackdropStep
{
    /// <summary>What lies behind is drawn again (small) and blurred.</summary>
    Capture,

    /// <summary>The kept drawing of what lies behind is blurred again, at another radius.</summary>
    Reblur,

    /// <summary>The blurred picture of the frame before is shown again; nothing behind is drawn.</summary>
    Reuse,
}
