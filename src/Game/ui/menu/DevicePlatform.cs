namespace OstrelVolley.Game.UI;

/// <summary>The kind of device the game runs on, as far as screen notches are concerned.</summary>
public enum DevicePlatform
{
    /// <summary>A desktop window: the safe area is the whole window.</summary>
    Desktop,
    IOS,
    Android,
}
