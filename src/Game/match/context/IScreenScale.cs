using OstrelVolley.Engine.UI;

namespace OstrelVolley.Game.Match;

/// <summary>The interface's root canvas, whose scale turns canvas units into pixels for touches and the camera.</summary>
public interface IScreenScale
{
    Canvas? RootCanvas { get; }

    RectTransform? CanvasRectTransform { get; }
}
