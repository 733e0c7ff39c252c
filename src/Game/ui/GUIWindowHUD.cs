using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.UI;

/// <summary>The window shown during a match. For now the back button that leaves the level; the match panels are added on top of this.</summary>
public class GUIWindowHUD : GUIWindowBase
{
    public Button? backButton;

    public override string WindowName => "HUD";

    public void OnBackButtonPressed() => GameManager.Instance?.QuitLevel();

    protected override void Awake()
    {
        base.Awake();
        backButton?.OnClick.AddListener(OnBackButtonPressed);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        backButton?.OnClick.RemoveListener(OnBackButtonPressed);
    }
}
