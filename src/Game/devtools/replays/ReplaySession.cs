using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Preferences;
using OstrelVolley.Engine.Randomness;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Devtools;

/// <summary>
/// Plays a replay in a fresh game world of this process: boots the game as a returning player
/// with the recorded progress, loads the level, and where the match is made gives it the
/// recorded seed, characters, clocks and input; then feeds the recorded frames one by one,
/// comparing the state digest at every checkpoint and the outcome at the end. Nothing of the
/// player's own data is touched: the world's files go to a temporary folder, removed on dispose.
/// The host that owns the frame loop (a test, the verifier, the desktop's playback) calls
/// <see cref="Step"/>; while a session runs, nothing else may feed the world's input.
/// </summary>
public sealed class ReplaySession : IDisposable
{
    /// <summary>Frames the level may take to load before the replay is given up.</summary>
    public const int MaxLoadingFrames = 600;

    private static int sessionCount;

    private readonly Replay replay;
    private readonly string dataFolder;
    private bool charactersAsThisGame;
    private bool matchStarted;
    private int winner;

    private ReplaySession(Replay replay, string dataFolder)
    {
        this.replay = replay;
        this.dataFolder = dataFolder;
    }

    public Replay Replay => replay;

    public ReplayStatus Status { get; private set; } = ReplayStatus.Playing;

    /// <summary>Why the replay diverged or failed.</summary>
    public string? Problem { get; private set; }

    /// <summary>The next recorded frame to play.</summary>
    public int Frame { get; private set; }

    /// <summary>Checkpoints compared so far, all equal.</summary>
    public int CheckpointsMatched { get; private set; }

    /// <summary>What the replayed match came to (winner 0 until it is decided).</summary>
    public ReplayOutcome Outcome { get; private set; }

    /// <summary>Points the game booked for this match on the given progress.</summary>
    public int BookedPoints => DataManager.Instance?.SaveData.score ?? 0;

    public World World { get; private set; } = null!;

    /// <summary>
    /// Boots a fresh world for the replay and runs it to the first frame of the match. The
    /// progress (newest unlocked level) is the recorded one unless given: a verifier books on its
    /// own record of the player, and asks for the characters to be exactly the ones this game
    /// gives that match, since the recorded ones are the sender's word (a weakened opponent
    /// would otherwise replay "as recorded").
    /// </summary>
    public static ReplaySession Start(Replay replay, string dataRoot, int? unlockedLevelLimit = null, Action? afterReset = null, bool charactersAsThisGame = false)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var folder = Path.Combine(Path.GetTempPath(), "ostrel-replay-" + Environment.ProcessId + "-" + Interlocked.Increment(ref sessionCount));
        var session = new ReplaySession(replay, folder) { charactersAsThisGame = charactersAsThisGame };
        GameProcess.ResetForFreshStart();
        afterReset?.Invoke();
        GamePaths.PersistentDataPath = folder;
        GameServices.KeepsReplays = false;
        session.World = World.Current;
        GameRandom.InitState(replay.Seed);
        session.World.Input.SetScreenSize(replay.StartInput.ScreenSize);

        var store = PreferencesStore.InMemory();
        var save = new SaveData
        {
            userName = string.IsNullOrEmpty(replay.DisplayName) ? "Replay" : replay.DisplayName,
            acceptedDataCollection = true,
            unlockedLevelLimit = unlockedLevelLimit ?? replay.UnlockedLevelLimit,
            selectedCharacterIdentifier = replay.Side1.Identifier,
        };
        XMLManager.SaveToPlayerPrefs(new PreferencesKeyValueStore(store), save, DataManager.saveDataKey);
        store.SetInt(GameManagerDataCollectionState.notificationsEnabledKey, 0);
        GameBoot.Start(dataRoot, store);
        session.Boot();
        return session;
    }

    /// <summary>Plays the next recorded frame; false once the replay is over (finished, diverged or failed).</summary>
    public bool Step()
    {
        if (Status != ReplayStatus.Playing)
        {
            return false;
        }

        if (Frame >= replay.FrameCount)
        {
            Conclude();
            return false;
        }

        if (!CheckDigest())
        {
            return false;
        }

        var events = replay.FrameEvents(Frame);
        for (var i = 0; i < events.Length; i++)
        {
            World.Input.Apply(events[i]);
        }

        World.Step(replay.FrameTimes[Frame]);
        Frame++;
        if (Frame >= replay.FrameCount)
        {
            Conclude();
        }

        return Status == ReplayStatus.Playing;
    }

    /// <summary>Plays every remaining frame, up to a number of frames; answers the status.</summary>
    public ReplayStatus RunToEnd(int maxFrames = ReplayCodec.MaxFrames)
    {
        for (var i = 0; i < maxFrames && Step(); i++)
        {
        }

        if (Status == ReplayStatus.Playing)
        {
            Fail("the replay has more frames than allowed");
        }

        return Status;
    }

    public void Dispose()
    {
        var matches = MatchManager.Instance;
        if (matches is not null)
        {
            matches.MatchStarting -= OnMatchStarting;
            matches.MatchCompleted -= OnMatchCompleted;
        }

        GameProcess.ResetForFreshStart();
        GamePaths.PersistentDataPath = string.Empty;
        try
        {
            if (Directory.Exists(dataFolder))
            {
                Directory.Delete(dataFolder, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file still held by a background writer; the folder is in the system's temporary folder.
        }
    }

    private void Boot()
    {
        // Two start-up frames take the game to its main menu (the dialogs are answered in the stored progress).
        World.Step(0f);
        World.Step(0f);
        var matches = MatchManager.Instance;
        var game = GameManager.Instance;
        var data = DataManager.Instance;
        if (matches is null || game is null || data is null)
        {
            Fail("the game did not start");
            return;
        }

        if (data.GetLevelWithIndex(replay.LevelIndex) is not { } level || level.identifier != replay.LevelIdentifier)
        {
            Fail("level " + replay.LevelIndex + " (" + replay.LevelIdentifier + ") is not in this version of the game");
            return;
        }

        matches.MatchStarting += OnMatchStarting;
        matches.MatchCompleted += OnMatchCompleted;
        game.LoadLevel(replay.LevelIndex);
        var firstFrame = replay.FrameCount > 0 ? replay.FrameTimes[0] : 0f;
        for (var i = 0; i < MaxLoadingFrames && !matchStarted && Status == ReplayStatus.Playing; i++)
        {
            World.Step(firstFrame);
        }

        if (Status == ReplayStatus.Playing && !matchStarted)
        {
            Fail("the level never started its match");
        }
    }

    private void OnMatchStarting(MatchStart start)
    {
        if (charactersAsThisGame && (ReplayCharacter.Of(start.Side1.characterData) != replay.Side1 || ReplayCharacter.Of(start.Side2?.characterData) != replay.Side2))
        {
            Fail("the replay's characters are not the ones this game gives that match");
            return;
        }

        var data = DataManager.Instance!;
        var side1 = replay.Side1.Apply(data);
        var side2 = replay.Side2.Apply(data);
        if (side1 is null || side2 is null || start.Side2 is null)
        {
            Fail("a character of the replay is not in this version of the game");
            return;
        }

        start.Seed = replay.Seed;
        start.Side1 = new PlayerData(start.Side1.playerPrefab, side1);
        start.Side2 = new PlayerData(start.Side2.playerPrefab, side2);
        World.TimeState.Restore(replay.StartTime);
        replay.StartCamera.Restore();
        World.Input.RestoreFrameStart(replay.StartInput);
        if (replay.FrameCount > 0)
        {
            foreach (var e in replay.FrameEvents(0))
            {
                World.Input.Apply(e);
            }
        }

        matchStarted = true;
        Frame = 1;
    }

    private void OnMatchCompleted(TeamSide.SideCodes side) => winner = side == TeamSide.SideCodes.SIDE1 ? 1 : 2;

    private bool CheckDigest()
    {
        var checkpoints = replay.Checkpoints;
        for (var i = CheckpointsMatched; i < checkpoints.Count && checkpoints[i].Frame <= Frame; i++)
        {
            if (checkpoints[i].Frame < Frame)
            {
                continue;
            }

            if (MatchDigest.Of(MatchManager.Instance?.CurrentMatch) != checkpoints[i].Digest)
            {
                Diverge("the match differs from the recording at frame " + Frame);
                return false;
            }

            CheckpointsMatched = i + 1;
        }

        return true;
    }

    private void Conclude()
    {
        if (!CheckDigest())
        {
            return;
        }

        var match = MatchManager.Instance?.CurrentMatch;
        Outcome = new ReplayOutcome(winner, match?.Side1Player?.score ?? 0, match?.Side2Player?.score ?? 0);
        if (Outcome != replay.Outcome)
        {
            Diverge("the match ends " + Describe(Outcome) + ", the recording " + Describe(replay.Outcome));
            return;
        }

        Status = ReplayStatus.Finished;
    }

    private static string Describe(ReplayOutcome o) =>
        (o.Decided ? "won by side " + o.Winner : "undecided") + " at " + o.Side1Score + ":" + o.Side2Score;

    private void Diverge(string problem)
    {
        Status = ReplayStatus.Diverged;
        Problem = problem;
    }

    private void Fail(string problem)
    {
        Status = ReplayStatus.Failed;
        Problem = problem;
    }
}
