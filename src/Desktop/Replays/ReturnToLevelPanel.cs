using OstrelVolley.Engine.Core;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Desktop.Replays;

/// <summary>
/// After a replay, the game starts again on its level panel (where a replay is picked, and where a
/// match's result leads), once it has reached its main menu; a start that asks its start-up
/// questions first is left to them.
/// </summary>
public sealed class ReturnToLevelPanel : Component
{
    /// <summary>Frames to wait for the main menu before giving up and leaving the start as it is.</summary>
    public const int PatienceFrames = 600;

    private int frames;

    protected override void Update()
    {
        var game = GameManager.Instance;
        if (game?.CurrentState is GameManagerMainMenuState && GUIManager.GetCurrentGuiWindow is GUIWindowMainMenu menu)
        {
            // The menu is up already: opening it again would build a second one beside it.
            menu.ShowPanel(GUIWindowMainMenu.Panels.LEVEL, true);
            Destroy(GameObject);
        }
        else if (++frames > PatienceFrames)
        {
            Destroy(GameObject);
        }
    }
}
