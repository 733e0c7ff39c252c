using System.Collections;
using System.Text;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The game's one way to the shared high-score table: submits the player's total score after
/// every level, downloads the table, keeps it highest first with the player's own row found,
/// and tells the menu panel, the result screens and the data manager. Calls to the client run
/// one after another off the main thread; their results are taken up in <see cref="Update"/>,
/// so nothing ever waits for the network. A failed call logs one line and changes nothing: the
/// last table stays. A score the service could not take then (busy, out of reach, too slow) is
/// sent again later, after the wait the service asked for or a growing pause; a newer score or
/// a reset takes its place. Downloads ask for the best <see cref="topRows"/> rows and the rows
/// around the player's own, never the whole table.
/// </summary>
public class LeaderboardsManager : MonoSingleton<LeaderboardsManager>, ILeaderboardScoreSource, ILeaderboardPoster, ILeaderboardView
{
    public bool sendScore = true;

    /// <summary>The service client; set by the start-up scene. The manager disposes it.</summary>
    public ILeaderboardClient? leaderboard;

    public string testUserID = "ksjd3298hh";
    public string testUserName = string.Empty;
    public int testScore;
    public string testCharacterID = "characterID";
    public bool debug;

    /// <summary>How many of the best rows a download asks for: as many as the screens show.</summary>
    public int topRows = HttpLeaderboardClient.MaxRows;

    /// <summary>The first pause before a refused score is sent again; it doubles with each refusal up to <see cref="MaxRetrySeconds"/>.</summary>
    public const float FirstRetrySeconds = 15f;

    public const float MaxRetrySeconds = 300f;

    /// <summary>The last table downloaded, highest score first; the same list object after every download.</summary>
    public List<LeaderboardEntryData> leaderboardEntryDataList = new();

    /// <summary>The player's row in that list, −1 when absent.</summary>
    public int userEntryIndex = -1;

    private readonly List<PendingCall> pending = new();
    private CancellationTokenSource stopping = new();
    private Task tail = Task.CompletedTask;
    private bool registered;
    private Action<IList?>? scoreListUpdated;
    private Post? retryPost;
    private float retryIn;
    private float retryPause;

    private enum CallKind
    {
        Add,
        Delete,
        Download,
    }

    /// <summary>Raised on the main thread after each completed download, with <see cref="leaderboardEntryDataList"/>.</summary>
    public event Action<List<LeaderboardEntryData>>? OnScoreListUpdated;

    /// <summary>Raised on the main thread with the reason when a download failed.</summary>
    public event Action<string>? OnReadFailed;

    event Action<IList?>? ILeaderboardScoreSource.ScoreListUpdated
    {
        add => scoreListUpdated += value;
        remove => scoreListUpdated -= value;
    }

    public List<LeaderboardEntryData> LeaderboardEntryDataList => leaderboardEntryDataList;

    bool ILeaderboardView.KeepsTableOnDevice => leaderboard is LocalLeaderboardClient;

    public int UserEntryIndex => userEntryIndex;

    /// <summary>The player's row of the last table, or none.</summary>
    public LeaderboardEntryData? UserEntryData =>
        userEntryIndex >= 0 && userEntryIndex < leaderboardEntryDataList.Count ? leaderboardEntryDataList[userEntryIndex] : null;

    int? ILeaderboardScoreSource.UserEntryScore => UserEntryData?.score;

    /// <summary>Whether a call to the client is still on its way.</summary>
    public bool IsBusy => pending.Count > 0;

    /// <summary>Whether every call made has come back from its worker, to be taken in by the next frame.</summary>
    internal bool AllCallsAnswered => pending.TrueForAll(call => call.Task.IsCompleted);

    /// <summary>Asks the client for the whole table; the answer arrives through <see cref="OnScoreListUpdated"/>.</summary>
    public void StartReadLeaderBoard()
    {
        if (leaderboard is null)
        {
            return;
        }

        if (debug)
        {
            Log.Info("Started reading leaderboard");
        }

        // A download still on its way behind every earlier call brings the same table.
        if (pending.Count > 0 && pending[^1].Kind == CallKind.Download)
        {
            return;
        }

        var player = DeviceId();
        var rows = topRows;
        Enqueue(CallKind.Download, (client, token) => client.DownloadTableAsync(player, rows, token));
    }

    /// <summary>Submits the save data's user name, total score and selected character under the device identifier.</summary>
    public void SendLeaderboardScore()
    {
        var save = DataManager.Instance?.SaveData;
        if (save is null)
        {
            return;
        }

        SendLeaderboardScore(save.userName, save.score, save.selectedCharacterIdentifier ?? string.Empty);
    }

    public void SendLeaderboardScore(string userName, int score, string characterID)
    {
        var deviceId = DeviceId();
        if (deviceId is null)
        {
            return;
        }

        SendLeaderboardScore(deviceId, userName, score, characterID);
    }

    public void SendLeaderboardScore(string userID, string userName, int score, string characterID)
    {
        if (!sendScore)
        {
            if (debug)
            {
                Log.Info("LeaderboardsManager. Sending score disabled");
            }

            return;
        }

        userID = (userID ?? string.Empty).Trim('*');
        userName = (userName ?? string.Empty).Trim('*');
        characterID = (characterID ?? string.Empty).Trim('*');
        Log.Info("LeaderboardManager. Sending data. DeviceID: " + userID + ", name: " + userName + ", score: " + score + ", characterID: " + characterID);
        if (leaderboard is null)
        {
            return;
        }

        // This score carries the latest total, name and character: one still waiting to be sent again is dropped.
        retryPost = null;
        Send(new Post(userID, score, userName + ";" + characterID));
    }

    /// <summary>The game manager's post after a level: the new total with the saved name and character.</summary>
    public void PostScore(int totalScore)
    {
        var save = DataManager.Instance?.SaveData;
        SendLeaderboardScore(save?.userName ?? string.Empty, totalScore, save?.selectedCharacterIdentifier ?? string.Empty);
    }

    public void SendTestData() => SendLeaderboardScore(testUserID, testUserName, testScore, testCharacterID);

    public void SendTestDataWithDeviceID() => SendLeaderboardScore(testUserName, testScore, testCharacterID);

    /// <summary>Removes the player's entry from the table (the answer to a score reset).</summary>
    public void DeleteScore()
    {
        var deviceId = DeviceId();
        if (leaderboard is null || deviceId is null)
        {
            return;
        }

        retryPost = null;
        Enqueue(CallKind.Delete, (client, token) => Completed(client.DeleteScoreAsync(deviceId, token)));
    }

    /// <summary>
    /// A short text is the user name, ";" and the character identifier. It is split at its last
    /// ";": the identifiers never hold one, so a user name with ";" in it comes back whole.
    /// Without ";" the whole text is the name and the character is empty.
    /// </summary>
    public static void SplitShortText(string? shortText, out string userName, out string characterID)
    {
        shortText ??= string.Empty;
        var cut = shortText.LastIndexOf(';');
        if (cut < 0)
        {
            userName = shortText;
            characterID = string.Empty;
            return;
        }

        userName = shortText[..cut];
        characterID = shortText[(cut + 1)..];
    }

    protected override void Awake()
    {
        base.Awake();
        registered = true;
        DataManager.LeaderboardSource = this;
        DataManager.SetScoreToZero += DeleteScore;

        // Only the default poster is replaced: a host that installed its own keeps it.
        if (GameServices.LeaderboardPoster is NoLeaderboardPoster)
        {
            GameServices.LeaderboardPoster = this;
        }
    }

    protected override void Start() => StartReadLeaderBoard();

    protected override void Update()
    {
        // The calls are chained, so they finish in the order they were made.
        while (pending.Count > 0 && pending[0].Task.IsCompleted)
        {
            var call = pending[0];
            pending.RemoveAt(0);
            Finish(call);
        }

        if (retryPost is { } post && leaderboard is not null)
        {
            retryIn -= Time.UnscaledDeltaTime;
            if (retryIn <= 0f)
            {
                retryPost = null;
                Send(post);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (registered)
        {
            registered = false;
            DataManager.SetScoreToZero -= DeleteScore;
            if (ReferenceEquals(DataManager.LeaderboardSource, this))
            {
                DataManager.LeaderboardSource = null;
            }

            if (ReferenceEquals(GameServices.LeaderboardPoster, this))
            {
                GameServices.LeaderboardPoster = null!;
            }

            stopping.Cancel();
            pending.Clear();
            leaderboard?.Dispose();
            leaderboard = null;
        }

        base.OnDestroy();
    }

    private static async Task<bool> Completed(Task call)
    {
        await call.ConfigureAwait(false);
        return true;
    }

    private static string Reason(Exception? error)
    {
        var e = error is AggregateException aggregate ? aggregate.GetBaseException() : error;
        return e switch
        {
            null => "no reason given",
            LeaderboardClientException => e.Message,
            _ => e.GetType().Name + ": " + e.Message,
        };
    }

    private string? DeviceId()
    {
        var data = DataManager.Instance;
        return data is null ? null : data.DeviceUniqueID;
    }

    private void Send(Post post) =>
        Enqueue(CallKind.Add, (client, token) => Completed(client.AddScoreAsync(post.Player, post.Score, 0, post.ShortText, token)), post);

    private void Enqueue<T>(CallKind kind, Func<ILeaderboardClient, CancellationToken, Task<T>> call, Post? post = null)
    {
        var client = leaderboard!;
        var token = stopping.Token;
        var task = tail.ContinueWith(
            _ => token.IsCancellationRequested ? Task.FromCanceled<T>(token) : call(client, token),
            CancellationToken.None,
            TaskContinuationOptions.DenyChildAttach,
            TaskScheduler.Default).Unwrap();
        tail = task;
        pending.Add(new PendingCall(kind, task, post));
    }

    private void Finish(PendingCall call)
    {
        var task = call.Task;
        if (task.IsCanceled)
        {
            return;
        }

        if (task.IsFaulted && call.Kind == CallKind.Add && call.Post is { } post && RetryableError(task.Exception) is { } busy
            && !pending.Any(p => p.Kind is CallKind.Add or CallKind.Delete))
        {
            retryPause = retryPause <= 0f ? FirstRetrySeconds : Math.Min(retryPause * 2f, MaxRetrySeconds);
            retryIn = busy.RetryAfter is { } asked ? Math.Clamp((float)asked.TotalSeconds, 1f, MaxRetrySeconds) : retryPause;
            retryPost = post;
            Log.Warning("Leaderboard score was not sent, trying again in " + Math.Ceiling(retryIn) + " s: " + busy.Message);
            return;
        }

        if (call.Kind == CallKind.Add && !task.IsFaulted)
        {
            retryPause = 0f;
        }

        if (task.IsFaulted)
        {
            var reason = Reason(task.Exception);
            Log.Warning(call.Kind switch
            {
                CallKind.Add => "Leaderboard score was not sent: " + reason,
                CallKind.Delete => "Leaderboard score was not deleted: " + reason,
                _ => "Leaderboard could not be downloaded, keeping the last table: " + reason,
            });
            if (call.Kind == CallKind.Download)
            {
                OnReadFailed?.Invoke(reason);
            }
            else
            {
                LeaderboardKeyNotice.OnWriteFailed(task.Exception);
            }

            return;
        }

        if (call.Kind == CallKind.Download)
        {
            ScoresUpdated(((Task<IReadOnlyList<LeaderboardScore>>)task).Result);
        }
    }

    private void ScoresUpdated(IReadOnlyList<LeaderboardScore>? scores)
    {
        if (scores is null)
        {
            Log.Warning("Leaderboard could not be downloaded, keeping the last table: the client gave no table");
            OnReadFailed?.Invoke("the client gave no table");
            return;
        }

        Log.Info("<color=green>Scores were updated</color>");
        leaderboardEntryDataList.Clear();
        userEntryIndex = -1;
        var deviceId = DeviceId();
        foreach (var score in scores)
        {
            SplitShortText(score.ShortText, out var userName, out var characterID);
            var rank = (int)Math.Clamp(score.Rank, 0, int.MaxValue);
            leaderboardEntryDataList.Add(new LeaderboardEntryData(score.PlayerName, userName, score.Score, characterID, rank));
            if (deviceId is not null && score.PlayerName == deviceId)
            {
                userEntryIndex = leaderboardEntryDataList.Count - 1;
            }
        }

        if (debug)
        {
            var lines = new StringBuilder("Leaderboard entries: \n");
            foreach (var entry in leaderboardEntryDataList)
            {
                lines.Append(entry).Append('\n');
            }

            Log.Info(lines.ToString());
        }

        scoreListUpdated?.Invoke(leaderboardEntryDataList);
        OnScoreListUpdated?.Invoke(leaderboardEntryDataList);
    }

    private static LeaderboardClientException? RetryableError(Exception? error) =>
        (error is AggregateException aggregate ? aggregate.GetBaseException() : error) is LeaderboardClientException { Retryable: true } busy ? busy : null;

    private readonly record struct PendingCall(CallKind Kind, Task Task, Post? Post);

    /// <summary>A score as it goes to the service.</summary>
    private readonly record struct Post(string Player, int Score, string ShortText);
}
