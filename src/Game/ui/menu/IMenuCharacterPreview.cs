namespace OstrelVolley.Game.UI;

/// <summary>
/// What the main menu asks of the three-dimensional character preview that the home panel and
/// the character shop share: show it, hide it, and move its camera to the menu position (true)
/// or the shop position (false).
/// </summary>
public interface IMenuCharacterPreview
{
    void Show();

    void Hide();

    void CameraPosition(bool menuOn);
}
