namespace OstrelVolley.Engine.Rendering;

/// <summary>What a camera wipes in its viewport before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth: the camera's background colour fills its viewport.</summary>
    SolidColor,

    /// <summary>Depth only: draws over what cameras of lower depth drew.</summary>
    Depth,

    /// <summary>Nothing.</summary>
    Nothing,
}
