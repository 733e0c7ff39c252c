using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The menu's scrolling table of the downloaded scores. It shows at most
/// <see cref="maxEntryCount"/> rows and always the player's own: a player outside that range
/// takes the last row with the real rank, a player not in the table at all is added at the end
/// from the save data. While the list scrolls, the player's row stays pinned to the nearer edge
/// of the visible area once it would leave it. A refresh reuses the rows it already has (row k
/// always comes from the same template), makes only the ones a longer table needs and hides
/// the rest, so the menu's periodic refresh does not rebuild hundreds of rows.
/// </summary>
public class LeaderboardEntryTable : UiComponent
{
    /// <summary>How far the visible top may lie below a row's top before the row counts as cut off.</summary>
    private const float TopTolerance = 0.001f;

    public RectTransform? contentTransform;
    public ScrollRect? scrollRect;

    /// <summary>Not read: the rows come from <see cref="entryPrefabs"/>.</summary>
    public ObjectTemplate? entryPrefab;

    /// <summary>Used in turn: row k takes template k modulo the count.</summary>
    public ObjectTemplate[] entryPrefabs = Array.Empty<ObjectTemplate>();

    public float verticalPadding = 5f;
    public int maxEntryCount = 500;

    /// <summary>The visible area; the scroll view's viewport unless the template sets it.</summary>
    public RectTransform? scrollRectTransform;

    public List<LeaderboardEntry> entryList = new();
    public int userTableIndex = -1;

    private float rowStep;

    /// <summary>Every row made so far by its place and the template it came from; those past <see cref="entryList"/> are hidden.</summary>
    private readonly List<LeaderboardEntry?> rows = new();
    private readonly List<ObjectTemplate> rowTemplates = new();

    // The list starts at the top when it is first filled after opening; the periodic refreshes
    // leave a player's scrolling alone.
    private bool scrollToTopOnFill = true;

    public RectTransform? ScrollRectTransform => scrollRectTransform ??= scrollRect?.ViewRect;

    /// <summary>Fills the table from the leaderboard manager's current list, when there is one.</summary>
    public void UpdateLeaderboard()
    {
        var list = Services.Leaderboard?.LeaderboardEntryDataList;
        if (list is not null)
        {
            UpdateLeaderboard(list);
        }
    }

    public void UpdateLeaderboard(List<LeaderboardEntryData>? entryDataList)
    {
        if (entryDataList is null)
        {
            ClearTable();
            return;
        }

        Fill(entryDataList);
    }

    /// <summary>No rows, no player row; the rows are hidden and kept for the next fill.</summary>
    public void ClearTable()
    {
        entryList.Clear();
        userTableIndex = -1;
        scrollToTopOnFill = true;
        HideRowsFrom(0);
    }

    public void EnableScrolling(bool value)
    {
        if (IsAlive(scrollRect))
        {
            scrollRect!.Enabled = value;
        }
    }

    /// <summary>Developer aid: the visible area's edges and size on the canvas.</summary>
    public void PrintScrollRect()
    {
        var view = ScrollRectTransform;
        if (view is null)
        {
            Log.Info("Leaderboard table has no visible area");
            return;
        }

        var rect = view.GetCanvasRect();
        Log.Info("Scroll rect top: " + rect.Max.Y + ", bottom: " + rect.Min.Y + ", size: " + rect.Size);
    }

    protected override void LateUpdate()
    {
        if (userTableIndex < 0 || userTableIndex >= entryList.Count || !IsAlive(contentTransform) || ScrollRectTransform is null)
        {
            return;
        }

        var row = entryList[userTableIndex];
        if (!IsAlive(row))
        {
            return;
        }

        var rect = row.RectTransform;
        var content = contentTransform!;
        var contentTop = content.Rect.Max.Y;

        // Canvas heights: the row's top where the table placed it, its height, and the visible edges.
        var a = content.LocalToCanvasPoint(new Vector2(0f, contentTop + row.OriginalPosition.Y)).Y;
        var b = rect.GetCanvasRect().height;
        var view = ScrollRectTransform.GetCanvasRect();
        var viewTop = view.Max.Y;
        var viewBottom = view.Min.Y;

        if (viewBottom > a - b)
        {
            Pin(row, content, viewBottom + b, contentTop);
        }
        else if (viewTop + TopTolerance < a)
        {
            Pin(row, content, viewTop, contentTop);
        }
        else
        {
            rect.AnchoredPosition = row.OriginalPosition;
            row.Offset(false);
        }
    }

    private static void Pin(LeaderboardEntry row, RectTransform content, float canvasTop, float contentTop)
    {
        var top = content.CanvasToLocalPoint(new Vector2(0f, canvasTop)).Y;
        var rect = row.RectTransform;
        rect.AnchoredPosition = new Vector2(0f, top - contentTop);
        if (rect.GetSiblingIndex() != content.ChildCount - 1)
        {
            rect.SetAsLastSibling();
        }

        row.Offset(true);
    }

    private void Fill(List<LeaderboardEntryData> entryDataList)
    {
        entryList.Clear();
        userTableIndex = -1;
        if (entryPrefabs.Length == 0 || !IsAlive(contentTransform))
        {
            HideRowsFrom(0);
            return;
        }

        var sorted = entryDataList.OrderByDescending(e => e.score).ToList();
        var deviceId = Services.Identity?.DeviceUniqueID;
        var p = deviceId is null ? -1 : sorted.FindIndex(e => e.userID == deviceId);
        if (p < 0 && deviceId is not null && Services.Progress is { } progress)
        {
            var save = progress.SaveData;
            sorted.Add(new LeaderboardEntryData(deviceId!, save.userName, save.score, save.selectedCharacterIdentifier ?? string.Empty));
            p = sorted.Count - 1;
        }

        // At least one row, so a player beyond the range always has the last one.
        var n = Math.Max(1, Math.Min(maxEntryCount, sorted.Count));
        for (var k = 0; k < n; k++)
        {
            var isPlayer = p < n ? k == p : k == n - 1;
            var index = isPlayer ? p : k;
            ShowRow(k, sorted[index], sorted[index].rank > 0 ? sorted[index].rank : index + 1, isPlayer);
        }

        HideRowsFrom(n);

        var content = contentTransform!;
        content.SetHeight(rowStep * entryList.Count);
        if (IsAlive(scrollRect))
        {
            if (scrollToTopOnFill)
            {
                scrollRect!.StopMovement();
                scrollRect.VerticalNormalizedPosition = 1f;
                scrollToTopOnFill = false;
            }

            var visible = ScrollRectTransform?.Rect.height ?? 0f;
            scrollRect!.MovementType = content.Rect.height > visible ? ScrollMovementType.Elastic : ScrollMovementType.Clamped;
        }
    }

    private void ShowRow(int k, LeaderboardEntryData entryData, int rank, bool isPlayer)
    {
        var entry = RowAt(k);
        if (entry is null)
        {
            return;
        }

        if (k == 0 || rowStep <= 0f)
        {
            rowStep = entry.RectTransform.Rect.height + verticalPadding;
        }

        // The player's row keeps its raised look: the pinning puts it back in place this frame,
        // and lowering and raising it again on every refresh would show.
        if (!isPlayer)
        {
            entry.ResetOffset();
        }

        entry.RectTransform.AnchoredPosition = new Vector2(0f, -k * rowStep);
        entry.Initialize(entryData, rank, isPlayer);
        if (isPlayer)
        {
            userTableIndex = entryList.Count;
        }

        entryList.Add(entry);
    }

    /// <summary>The row for place k: the one already there when it is alive, of the right template and in the content, else a new one.</summary>
    private LeaderboardEntry? RowAt(int k)
    {
        var template = entryPrefabs[k % entryPrefabs.Length];
        if (k < rows.Count)
        {
            var row = rows[k];
            if (IsAlive(row) && !row!.GameObject.DestroyRequested && rowTemplates[k] == template && row.Transform.Parent == contentTransform)
            {
                row.GameObject.SetActive(true);
                return row;
            }

            if (IsAlive(row))
            {
                row!.GameObject.SetActive(false);
                Destroy(row.GameObject);
            }
        }

        var go = Services.Instantiate(template, contentTransform);
        var entry = go.GetComponent<LeaderboardEntry>();
        if (entry is null)
        {
            Log.Error("Leaderboard row template " + template.Name + " has no LeaderboardEntry");
            Destroy(go);
        }

        if (k < rows.Count)
        {
            rows[k] = entry;
            rowTemplates[k] = template;
        }
        else
        {
            rows.Add(entry);
            rowTemplates.Add(template);
        }

        return entry;
    }

    private void HideRowsFrom(int first)
    {
        for (var k = first; k < rows.Count; k++)
        {
            var row = rows[k];
            if (IsAlive(row) && row!.GameObject.ActiveSelf)
            {
                row.ResetOffset();
                row.GameObject.SetActive(false);
            }
        }
    }
}
