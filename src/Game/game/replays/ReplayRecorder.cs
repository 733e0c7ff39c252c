using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Records every match as it is played: at the match's start the seed, level, players, clocks
/// and input; then every frame's time step and input events, a state digest every second of
/// match time, and the outcome. A finished recording is kept in the library (when there is one)
/// and announced.
/// </summary>
public sealed class ReplayRecorder : MonoSingleton<ReplayRecorder>, IKeptReplays
{
    /// <summary>
    /// Room made when a match starts for four minutes of frames (the longest scripted matches take about
    /// one and a half), so a long match does not grow its recording mid-rally.
    /// </summary>
    public const int RecordingFramesAhead = 4 * 60 * 60;

    /// <summary>About one input event per frame: a pointer moving all the time, plus presses.</summary>
    public const int RecordingEventsAhead = 16384;

    /// <summary>Where finished replays are kept; none keeps them only in memory.</summary>
    public ReplayLibrary? library;

    private World? world;
    private MatchManager? matches;
    private float lastFrameTime;
    private Replay? recording;
    private double startGameTime;
    private int nextCheckpointSecond;

    /// <summary>Raised with each finished replay, after it has been kept.</summary>
    public event Action<Replay, string?>? ReplayFinished;

    public bool IsRecording => recording is not null;

    /// <summary>The replay of the last match that ended, if any.</summary>
    public Replay? LastReplay { get; private set; }

    /// <summary>Where the last replay was kept, if it was.</summary>
    public string? LastReplayPath { get; private set; }

    ReplayLibrary? IKeptReplays.Library => library;

    protected override void Awake()
    {
        base.Awake();
        world = World.Current;
        world.FrameBegan += OnFrameBegan;
    }

    protected override void Start()
    {
        matches = MatchManager.Instance;
        if (matches is not null)
        {
            matches.MatchStarting += OnMatchStarting;
            matches.MatchCompleted += OnMatchCompleted;
            matches.MatchEnding += OnMatchEnding;
        }
    }

    protected override void OnDestroy()
    {
        if (world is not null)
        {
            world.FrameBegan -= OnFrameBegan;
        }

        if (matches is not null)
        {
            matches.MatchStarting -= OnMatchStarting;
            matches.MatchCompleted -= OnMatchCompleted;
            matches.MatchEnding -= OnMatchEnding;
        }

        base.OnDestroy();
    }

    private void OnMatchStarting(MatchStart start)
    {
        var data = DataManager.Instance;
        var input = World.Current.Input;
        recording = new Replay(RecordingFramesAhead, RecordingEventsAhead)
        {
            BuildIdentity = BuildIdentity.For(GamePaths.DataRoot),
            PlayerName = data?.DeviceUniqueID ?? string.Empty,
            DisplayName = data?.SaveData.userName ?? string.Empty,
            LevelIndex = start.LevelIndex,
            LevelIdentifier = start.Level.identifier ?? string.Empty,
            UnlockedLevelLimit = data?.SaveData.unlockedLevelLimit ?? 0,
            Seed = start.Seed,
            Side1 = ReplayCharacter.Of(start.Side1.characterData),
            Side2 = ReplayCharacter.Of(start.Side2?.characterData),
            BallTemplate = start.Ball.Name,
            StartTime = World.Current.TimeState.Capture(),
            StartCamera = ReplayCamera.Capture(),
            StartInput = input.CaptureFrameStart(),
        };
        recording.AddFrame(lastFrameTime, input.Events);
        startGameTime = World.Current.TimeState.GameTime;
        nextCheckpointSecond = 1;
    }

    private void OnFrameBegan(float frameTime)
    {
        lastFrameTime = frameTime;
        var replay = recording;
        if (replay is null)
        {
            return;
        }

        if (world!.TimeState.GameTime - startGameTime >= nextCheckpointSecond)
        {
            replay.Checkpoints.Add(new ReplayCheckpoint(replay.FrameCount, MatchDigest.Of(matches?.CurrentMatch)));
            nextCheckpointSecond++;
        }

        if (replay.FrameCount >= ReplayCodec.MaxFrames)
        {
            // Longer than any replay may be: stop keeping frames, the match plays on unrecorded.
            Log.Warning("The match is longer than a replay can hold; it is not recorded further");
            recording = null;
            return;
        }

        replay.AddFrame(frameTime, world!.Input.Events);
    }

    private void OnMatchCompleted(TeamSide.SideCodes winner) => Finish(winner == TeamSide.SideCodes.SIDE1 ? 1 : 2);

    private void OnMatchEnding(AbstractMatchController match) => Finish(0);

    private void Finish(int winner)
    {
        var replay = recording;
        if (replay is null)
        {
            return;
        }

        recording = null;
        var match = matches?.CurrentMatch;
        replay.Outcome = new ReplayOutcome(winner, match?.Side1Player?.score ?? 0, match?.Side2Player?.score ?? 0);
        LastReplay = replay;
        LastReplayPath = library?.KeepInBackground(replay);
        ReplayFinished?.Invoke(replay, LastReplayPath);
    }
}
