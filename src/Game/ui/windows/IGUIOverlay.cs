namespace OstrelVolley.Game.UI;

/// <summary>Marks a window class as an overlay: it opens on top of the current window without replacing it.</summary>
public interface IGUIOverlay
{
}
