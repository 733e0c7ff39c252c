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

    // Calls are made in order off the game's thread; inFlight counts those not yet taken back.
    private readonly LeaderboardCallQueue calls = new();
    private CancellationTokenSource stopping = new();
    private int inFlight;
    private int writesInFlight;
    private LeaderboardCallKind lastHandedIn;
    private bool registered;
    private Action<IList?>? scoreListUpdated;
    private Post? retryPost;
    private float retryIn;
    private float retryPause;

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
    public bool IsBusy => inFlight > 0;

    /// <summary>Whether every call made has come back from its worker, to be taken in by the next frame.</summary>
    internal bool AllCallsAnswered => calls.AnsweredCount >= inFlight;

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
        if (inFlight > 0 && lastHandedIn == LeaderboardCallKind.Download)
        {
            return;
        }

        HandIn(new LeaderboardCall { Kind = LeaderboardCallKind.Download, Player = DeviceId(), Rows = topRows });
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
        if (leaderboard is null)
        {
            Log.Info(LeaderboardCallQueue.SendingLine(userID, userName, score, characterID));
            return;
        }

        // This score carries the latest total, name and character: one still waiting to be sent again is dropped.
        // The line that says it is sent is written by the worker, which makes the call.
        retryPost = null;
        Send(new Post(userID, score, userName, characterID), announce: true);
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
        HandIn(new LeaderboardCall { Kind = LeaderboardCallKind.Delete, Player = deviceId });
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
        while (inFlight > 0 && calls.TryTakeAnswer(Time.FrameCount, out var call))
        {
            inFlight--;
            if (call.Kind != LeaderboardCallKind.Download)
            {
                writesInFlight--;
            }

            Finish(call);
        }

        if (retryPost is { } post && leaderboard is not null)
        {
            retryIn -= Time.UnscaledDeltaTime;
            if (retryIn <= 0f)
            {
                retryPost = null;
                Send(post, announce: false);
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
            calls.Clear();
            inFlight = 0;
            writesInFlight = 0;
            leaderboard?.Dispose();
            leaderboard = null;
        }

        base.OnDestroy();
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

    private void Send(Post post, bool announce) => HandIn(new LeaderboardCall
    {
        Kind = LeaderboardCallKind.Add,
        Player = post.Player,
        Score = post.Score,
        UserName = post.UserName,
        CharacterId = post.CharacterId,
        Announce = announce,
    });

    private void HandIn(LeaderboardCall call)
    {
        call.Client = leaderboard!;
        call.Token = stopping.Token;
        call.Frame = Time.FrameCount;
        lastHandedIn = call.Kind;
        inFlight++;
        if (call.Kind != LeaderboardCallKind.Download)
        {
            writesInFlight++;
        }

        calls.Submit(call);
    }

    private void Finish(in LeaderboardCall call)
    {
        if (call.Canceled)
        {
            return;
        }

        var error = call.Error;
        if (error is not null && call.Kind == LeaderboardCallKind.Add && RetryableError(error) is { } busy && writesInFlight == 0)
        {
            var post = new Post(call.Player!, call.Score, call.UserName!, call.CharacterId!);
            retryPause = retryPause <= 0f ? FirstRetrySeconds : Math.Min(retryPause * 2f, MaxRetrySeconds);
            retryIn = busy.RetryAfter is { } asked ? Math.Clamp((float)asked.TotalSeconds, 1f, MaxRetrySeconds) : retryPause;
            retryPost = post;
            Log.Warning("Leaderboard score was not sent, trying again in " + Math.Ceiling(retryIn) + " s: " + busy.Message);
            return;
        }

        if (call.Kind == LeaderboardCallKind.Add && error is null)
        {
            retryPause = 0f;
        }

        if (error is not null)
        {
            var reason = Reason(error);
            Log.Warning(call.Kind switch
            {
                LeaderboardCallKind.Add => "Leaderboard score was not sent: " + reason,
                LeaderboardCallKind.Delete => "Leaderboard score was not deleted: " + reason,
                _ => "Leaderboard could not be downloaded, keeping the last table: " + reason,
            });
            if (call.Kind == LeaderboardCallKind.Download)
            {
                OnReadFailed?.Invoke(reason);
            }
            else
            {
                LeaderboardKeyNotice.OnWriteFailed(error);
            }

            return;
        }

        if (call.Kind == LeaderboardCallKind.Download)
        {
            ScoresUpdated(call.Table);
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

    /// <summary>A score as it goes to the service; its short text is made when it is sent.</summary>
    private readonly record struct Post(string Player, int Score, string UserName, string CharacterId);
}
