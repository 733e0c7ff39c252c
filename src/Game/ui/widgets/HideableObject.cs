using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.UI;

/// <summary>A part of a window shown only with (or only without) a screen notch.</summary>
public class HideableObject
{
    public bool ShowIfNotchExists;
    public GameObject? ObjectToShowOrHide;
}
