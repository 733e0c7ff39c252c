using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.UI;

/// <summary>
/// "Watch replay" for the match that just ended, or for the best win of the level selected in
/// the level panel: shown only while there is such a replay and a viewer to show it.
/// Watching ends the game's world and Back boots it again on the level panel, so on the result
/// screens the replay waits until they have run to their end, where they would lead anyway.
/// </summary>
public sealed class WatchReplayButton : UiComponent
{
    /// <summary>When set, the best replay of the level selected here; otherwise the last match's.</summary>
    public LevelSelectPanelBehaviour? levelPanel;

    public Button? button;

    /// <summary>When set, the button shows only while this object does (the step's way on).</summary>
    public GameObject? shownWith;

    /// <summary>When set, the result screens run to their end before the replay plays.</summary>
    public MatchResultPanel? resultPanel;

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
        if (path is null || !GameServices.ReplayViewer.CanWatch)
        {
            return;
        }

        if (IsAlive(resultPanel))
        {
            resultPanel!.ContinueToReplay(path);
        }
        else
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
            var show = GameServices.ReplayViewer.CanWatch && (shownWith is null || shownWith.ActiveInHierarchy) && ReplayPath is not null;
            if (button.GameObject.ActiveSelf != show)
            {
                button.GameObject.SetActive(show);
            }
        }
    }
}
