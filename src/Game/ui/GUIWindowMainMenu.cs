using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The window shown outside matches. For now a title and the play button, which starts the
/// level the game manager has chosen; the panels of the menu are added on top of this.
/// </summary>
public class GUIWindowMainMenu : GUIWindowBase
{
    public TextLabel? title;
    public Button? playButton;

    public override string WindowName => "MainMenu";

    /// <summary>The panel asked for with the "openPanel" argument, or none.</summary>
    public string? RequestedPanel =>
        initData is not null && initData.TryGetValue(GameManagerMainMenuState.OpenPanelArgument, out var panel) ? panel : null;

    /// <summary>Starts the current level: the one just played, or the newest one unlocked.</summary>
    public void OnPlayButtonPressed()
    {
        var gameManager = GameManager.Instance;
        gameManager?.LoadLevel(gameManager.CurrentLevel);
    }

    protected override void Awake()
    {
        base.Awake();
        playButton?.OnClick.AddListener(OnPlayButtonPressed);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        playButton?.OnClick.RemoveListener(OnPlayButtonPressed);
    }
}
