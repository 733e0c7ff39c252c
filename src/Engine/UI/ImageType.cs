namespace OstrelVolley.Engine.UI;

public enum ImageType
{
    /// <summary>The whole sprite fills the rect.</summary>
    Simple,

    /// <summary>Only the part given by <see cref="Image.FillAmount"/> is drawn.</summary>
    Filled,
}
