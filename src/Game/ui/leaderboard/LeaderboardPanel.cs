using System.Collections;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The main menu's leaderboard panel: while it is shown it asks for the table at once and then
/// every <see cref="updateDelay"/> seconds, and rebuilds its table from every download that
/// arrives, whoever asked for it. Until a table arrives it shows its connecting text.
/// </summary>
public class LeaderboardPanel : UiComponent
{
    // One kept wait: each routine yielding it waits by its own deadline.
    private readonly WaitForSeconds wait = new(0f);

    /// <summary>The <see cref="updateDelay"/> that switches the periodic refresh off.</summary>
    public const float NoRefresh = -1f;

    public LeaderboardEntryTable? entryTable;
    public float updateDelay = 10f;
    public GameObject? ConnectingText;

    /// <summary>Shown while the scores come from the file on this computer rather than a shared service.</summary>
    public GameObject? localOnlyNote;
    public Coroutine? leaderboardUpdateRoutine;

    private ILeaderboardView? subscribed;

    public void UpdateLeaderboard(List<LeaderboardEntryData>? list)
    {
        if (list is null)
        {
            return;
        }

        if (IsAlive(entryTable))
        {
            entryTable!.UpdateLeaderboard(list);
        }

        if (IsAlive(ConnectingText))
        {
            ConnectingText!.SetActive(false);
        }
    }

    protected override void Awake() => Subscribe();

    protected override void OnEnable()
    {
        // A panel made before the manager still hears its downloads.
        Subscribe();
        if (IsAlive(ConnectingText))
        {
            ConnectingText!.SetActive(true);
        }

        if (IsAlive(localOnlyNote))
        {
            localOnlyNote!.SetActive(Services.Leaderboard?.KeepsTableOnDevice ?? false);
        }

        RunCoroutine(ClearTableRoutine());
        Services.Leaderboard?.StartReadLeaderBoard();
        if (updateDelay != NoRefresh)
        {
            leaderboardUpdateRoutine = StartCoroutine(UpdateLeaderboardRoutine());
        }
    }

    protected override void OnDisable()
    {
        leaderboardUpdateRoutine = null;
        StopAllCoroutines();
    }

    protected override void OnDestroy()
    {
        leaderboardUpdateRoutine = null;
        StopAllCoroutines();
        if (subscribed is not null)
        {
            subscribed.OnScoreListUpdated -= UpdateLeaderboard;
            subscribed = null;
        }
    }

    private void Subscribe()
    {
        var leaderboard = Services.Leaderboard;
        if (subscribed is not null || leaderboard is null)
        {
            return;
        }

        leaderboard.OnScoreListUpdated += UpdateLeaderboard;
        subscribed = leaderboard;
    }

    private IEnumerator ClearTableRoutine()
    {
        if (IsAlive(entryTable))
        {
            entryTable!.ClearTable();
        }

        yield return null;
    }

    private IEnumerator UpdateLeaderboardRoutine()
    {
        // A delay of zero or less would ask every frame; a frame apart is the least.
        while (true)
        {
            if (updateDelay > 0f)
            {
                yield return wait.For(updateDelay);
            }
            else
            {
                yield return null;
            }

            Services.Leaderboard?.StartReadLeaderBoard();
        }
    }
}
