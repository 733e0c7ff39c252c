using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.UI;

/// <summary>
/// "Watch replay" for the match that just ended, or for the best win of the level selected in
/// the level panel: shown only while there is such a replay and a viewer to show it.
/// </summary>
public sealed class WatchReplayButton : UiComponent
{
    /// <summary>When set, the best replay of the level selected here; otherwise the last match's.</summary>
    public LevelSelectPanelBehaviour? levelPanel;

    public Button? button;

    private int checkedLevel = -1;
    private string? checkedPath;

    public string? ReplayPath
    {
        get
        {
            if (levelPanel is null)
            {
                return Services.Replays?.LastReplayPath;
            }

            var level = levelPanel.SelectedLevelIndex;
            if (level != checkedLevel)
            {
                // Asked once per selected level, not every frame.
                checkedLevel = level;
                var library = Services.Replays?.Library;
                checkedPath = library is not null && level < (Services.Progress?.SaveData.unlockedLevelLimit ?? 0) && File.Exists(library.BestPath(level)) ? library.BestPath(level) : null;
            }

            return checkedPath;
        }
    }

    /// <summary>Forgets what it knew of the selected level (a new best may have been kept).</summary>
    public void Refresh() => checkedLevel = -1;

    public void Watch()
    {
        var path = ReplayPath;
        if (path is not null && GameServices.ReplayViewer.CanWatch)
        {
            GameServices.ReplayViewer.Watch(path);
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void Start() => button?.OnClick.AddListener(Watch);

    protected override void Update()
    {
        if (button is not null)
        {
            var show = GameServices.ReplayViewer.CanWatch && ReplayPath is not null;
            if (button.GameObject.ActiveSelf != show)
            {
                button.GameObject.SetActive(show);
            }
        }
    }
}
