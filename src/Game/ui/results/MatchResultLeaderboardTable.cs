using System.Collections;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The stretch of the leaderboard around the player's old and new rank. It is built as the table
/// stands after the match, then shifted to look as it did before; the move slides the player's
/// row to its new rank while the rows it passed step aside, keeping the row in view.
/// </summary>
public class MatchResultLeaderboardTable : UiComponent
{
    /// <summary>Called once when the move ends.</summary>
    public delegate void OnAnimationCompleted();

    public ScrollRect? scrollRect;
    public RectTransform? contentTransform;

    /// <summary>Row templates, used in turn: row k is made from template k modulo the count.</summary>
    public ObjectTemplate[]? entryPrefabs;

    public float verticalPadding = 5f;
    public int entryStartPadding = 10;
    public int entryEndPadding = 10;

    /// <summary>Easing of the move from 0 to 1; the move lasts as long as the time of its last key.</summary>
    public AnimationCurve transitionCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public List<LeaderboardEntry> entryList = new();
    public Vector2 entrySizeDelta;
    public int userOldIndex = -1;
    public int userNewIndex = -1;
    public int userOldTableIndex = -1;
    public int userNewTableIndex = -1;
    public float userEntryStartYPos;
    public float userEntryEndYPos;
    public int moveEntryTableStartIndex;
    public int moveEntryTableEndIndex;
    public OnAnimationCompleted? callback;

    private Coroutine? moveRoutine;

    /// <summary>One row step: a row's height and the gap below it.</summary>
    public float RowStep => entrySizeDelta.Y + verticalPadding;

    /// <summary>True when the player's row climbs (or enters from below).</summary>
    public bool PlayerMovedUp => userNewTableIndex < userOldTableIndex;

    /// <summary>
    /// Builds the rows around the player's old and new index (−1 or beyond the list: just after
    /// the last row) and poses them as the table was before the match.
    /// </summary>
    public void Initialize(IReadOnlyList<ILeaderboardEntry>? entryDatalist, int oldIndex, int newIndex)
    {
        if (entryPrefabs is null || entryPrefabs.Length == 0 || entryDatalist is null)
        {
            return;
        }

        Clear();
        var count = entryDatalist.Count;
        userOldIndex = oldIndex < 0 || oldIndex >= count ? count : oldIndex;
        userNewIndex = newIndex < 0 || newIndex >= count ? count : newIndex;

        var high = Math.Max(userOldIndex, userNewIndex);
        var first = Math.Max(Math.Min(userOldIndex, userNewIndex) - entryStartPadding, 0);
        var last = Math.Min(high + entryEndPadding, Math.Max(high, count - 1));
        userOldTableIndex = userOldIndex - first;
        userNewTableIndex = userNewIndex - first;

        for (var rank = first; rank <= last; rank++)
        {
            var tablePosition = rank - first;
            if (rank < count)
            {
                CreateEntry(entryDatalist[rank], rank, tablePosition, rank == userNewIndex);
                continue;
            }

            if (rank == userNewIndex && rank >= userOldIndex)
            {
                Log.Info("Creating user entry from save data");
                CreateEntry(SaveDataEntry(), rank, tablePosition, true);
            }

            break;
        }

        var player = PlayerRow();
        player?.Offset(true);

        if (userOldIndex != userNewIndex && entryList.Count > 0)
        {
            Log.Info("Move entries");
            PrepareMove();
        }

        if (IsAlive(contentTransform))
        {
            contentTransform!.SizeDelta = new Vector2(contentTransform.SizeDelta.X, RowStep * entryList.Count);
        }

        UpdateScrollPosition();
    }

    /// <summary>Slides the player's row to its new rank, then calls back; at once when the rank did not change.</summary>
    public void StartAnimation(OnAnimationCompleted? onCompleted)
    {
        callback = onCompleted;
        StopCoroutine(moveRoutine);
        moveRoutine = null;
        if (userOldIndex == userNewIndex || PlayerRow() is null || !GameObject.ActiveInHierarchy)
        {
            Complete();
            return;
        }

        moveRoutine = StartCoroutine(MoveEntries());
    }

    /// <summary>Keeps the player's row in the middle of the view where the ends of the table allow.</summary>
    public void UpdateScrollPosition()
    {
        var player = PlayerRow();
        if (player is null || !IsAlive(scrollRect))
        {
            return;
        }

        var viewHeight = scrollRect!.ViewRect.Rect.height;
        var contentHeight = IsAlive(contentTransform) ? contentTransform!.SizeDelta.Y : 0f;
        var y = player.RectTransform.AnchoredPosition.Y;
        scrollRect.VerticalNormalizedPosition = contentHeight > viewHeight
            ? Mathf.Clamp01((y + contentHeight - viewHeight / 2f) / (contentHeight - viewHeight))
            : 0f;
    }

    protected override void OnDisable()
    {
        StopCoroutine(moveRoutine);
        moveRoutine = null;
    }

    private LeaderboardEntry? PlayerRow() =>
        userNewTableIndex >= 0 && userNewTableIndex < entryList.Count ? entryList[userNewTableIndex] : null;

    private void Clear()
    {
        StopCoroutine(moveRoutine);
        moveRoutine = null;
        foreach (var row in entryList)
        {
            if (IsAlive(row))
            {
                DestroyImmediate(row.GameObject);
            }
        }

        entryList.Clear();
        entrySizeDelta = Vector2.Zero;
    }

    private void CreateEntry(ILeaderboardEntry entryData, int rank, int tablePosition, bool isPlayer)
    {
        var template = entryPrefabs![tablePosition % entryPrefabs.Length];
        var rowObject = Services.Instantiate(template, contentTransform);
        var row = rowObject.GetComponent<LeaderboardEntry>() ?? rowObject.AddComponent<LeaderboardEntry>();
        row.Receive(Services);
        if (entryList.Count == 0)
        {
            entrySizeDelta = row.RectTransform.SizeDelta;
        }

        row.RectTransform.AnchoredPosition = new Vector2(0f, -tablePosition * RowStep);
        row.Initialize(entryData, entryData.Rank > 0 ? entryData.Rank : rank + 1, isPlayer);
        entryList.Add(row);
    }

    private LeaderboardEntryRecord SaveDataEntry()
    {
        var save = Services.Progress?.SaveData;
        return new LeaderboardEntryRecord(Services.Identity?.DeviceUniqueID, save?.userName, save?.score ?? 0, save?.selectedCharacterIdentifier);
    }

    private void PrepareMove()
    {
        var rowCount = entryList.Count;
        var movedUp = PlayerMovedUp;
        var start = movedUp ? userNewTableIndex + 1 : userOldTableIndex;
        var end = movedUp ? userOldTableIndex : userNewTableIndex - 1;
        moveEntryTableStartIndex = Math.Clamp(start, 0, rowCount - 1);
        moveEntryTableEndIndex = Math.Clamp(end, 0, rowCount - 1);

        var step = RowStep;
        userEntryStartYPos = -Math.Min(userOldTableIndex, rowCount - 1) * step;
        userEntryEndYPos = -userNewTableIndex * step;
        PlayerRow()!.RectTransform.AnchoredPosition = new Vector2(0f, userEntryStartYPos);

        // The rows the player passes start where they stood before the match.
        var shift = movedUp ? step : -step;
        for (var i = moveEntryTableStartIndex; i <= moveEntryTableEndIndex; i++)
        {
            if (i != userNewTableIndex)
            {
                Nudge(entryList[i], shift);
            }
        }
    }

    private IEnumerator MoveEntries()
    {
        var player = PlayerRow()!;
        player.Transform.SetAsLastSibling();
        var step = RowStep;
        var duration = transitionCurve.Length > 0 ? transitionCurve[transitionCurve.Length - 1].time : 0f;
        // The rows passed step back down when the player climbs, up when the player drops.
        var rowDirection = PlayerMovedUp ? -1f : 1f;
        var timer = 0f;
        var progress = 0f;
        var previousOffset = 0f;
        while (progress < 1f)
        {
            timer += Time.DeltaTime;
            progress = duration > 0f ? timer / duration : 1f;

            // The curve is read along its own time, so a move of any length ends on its last key.
            var eased = duration > 0f ? transitionCurve.Evaluate(Math.Min(progress, 1f) * duration) : 1f;
            player.RectTransform.AnchoredPosition = new Vector2(0f, Mathf.Lerp(userEntryStartYPos, userEntryEndYPos, eased));
            var offset = eased * step;
            for (var i = moveEntryTableStartIndex; i <= moveEntryTableEndIndex; i++)
            {
                if (i != userNewTableIndex)
                {
                    Nudge(entryList[i], rowDirection * (offset - previousOffset));
                }
            }

            previousOffset = offset;
            UpdateScrollPosition();
            yield return null;
        }

        moveRoutine = null;
        Complete();
    }

    private static void Nudge(LeaderboardEntry row, float dy)
    {
        if (IsAlive(row))
        {
            row.RectTransform.AnchoredPosition += new Vector2(0f, dy);
        }
    }

    private void Complete()
    {
        var onCompleted = callback;
        callback = null;
        onCompleted?.Invoke();
    }
}
