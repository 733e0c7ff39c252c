using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.UI;

/// <summary>
/// Clips everything below it (and itself) to its rect: outside it nothing draws and nothing is
/// hit. Scroll views put one on their viewport.
/// </summary>
public sealed class RectMask : Component
{
    public RectTransform RectTransform => (RectTransform)Transform;
}
