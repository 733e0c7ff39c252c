/*
 * Builds a playable volleyball match in memory, so tests can drive its phases and inspect the
 * outcome. The constructor resets the message system, creates the host, then the services, the
 * optional level, the templates and finally the controller; Initialize adds players and ball, and
 * StartIn jumps on to a chosen phase. Both recording players write to one Calls list, which keeps
 * their calls in order across the two sides. Messages, log sinks and the world are static state,
 * so Dispose must run after each test to reset them for the next.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Tests.Match;

/// <summary>
/// A small level: net at z = 0, each half 8 wide and 10 deep (side 1 at z in (-10, 0), side 2
/// at z in (0, 10)), serve areas behind the baselines, the services of the start-up scene and
/// a volleyball controller under the match manager, with recording players and a ball double.
/// </summary>
public sealed class MatchFixture : IDisposable
{
    /// <summary>
    /// Given as centre and size: z runs from -5 - 5 = -10 to -5 + 5 = 0. The height is 0, so the
    /// area is a flat patch at y = 0.
    /// </summary>
    public static readonly Bounds Side1Area = new(new Vector3(0f, 0f, -5f), new Vector3(8f, 0f, 10f));
    public static readonly Bounds Side2Area = new(new Vector3(0f, 0f, 5f), new Vector3(8f, 0f, 10f));

    /// <summary>
    /// Pass withLevel false for a manager and controller without court or cameras. The default
    /// scoreToWin of 3 keeps matches short: 2 points is already match point.
    /// </summary>
    public MatchFixture(bool withLevel = true, int seed = 1, int scoreToWin = 3)
    {
        MessageSystem.Reset();
        Host = new HeadlessHost(seed);
        // Replaces the current sinks so that tests can read log lines from LogSink; Dispose puts a
        // console sink back.
        Log.SetSinks(LogSink);

        var services = new GameObject("Services");
        Data = services.AddComponent<DataManager>();
        Manager = services.AddComponent<MatchManager>();

        if (withLevel)
        {
            BuildLevel();
        }

        Side1Template = new ObjectTemplate("HumanPlayer", go => go.AddComponent<RecordingPlayer>().Calls = Calls);
        // Marked as AI, while the side 1 player keeps its default type.
        Side2Template = new ObjectTemplate("OpponentPlayer", go =>
        {
            var player = go.AddComponent<RecordingPlayer>();
            player.type = AbstractPlayer.PlayerType.AI;
            player.Calls = Calls;
        });
        BallTemplate = new ObjectTemplate("Ball", go => go.AddComponent<BallDouble>());
        ControllerTemplate = new ObjectTemplate("VolleyBallMatchController", go => go.AddComponent<VolleyBallMatchController>().scoreToWin = scoreToWin);

        // Parented to the manager and then set as its current match by hand, because the fixture
        // does not start a match through the manager.
        Controller = ControllerTemplate.Instantiate(Manager.Transform).GetComponent<VolleyBallMatchController>()!;
        Manager.CurrentMatch = Controller;
    }

    public HeadlessHost Host { get; }

    public CapturingLogSink LogSink { get; } = new();

    public List<string> Calls { get; } = new();

    public DataManager Data { get; }

    public MatchManager Manager { get; }

    public LevelBehaviour? Level { get; private set; }

    /// <summary>
    /// Stays null, despite its type, when withLevel is false; the same goes for the court sides and
    /// cameras below.
    /// </summary>
    public CourtDataContainer Court { get; private set; } = null!;

    public CourtSideDataContainer Side1Court { get; private set; } = null!;

    public CourtSideDataContainer Side2Court { get; private set; } = null!;

    public MatchCamera Camera { get; private set; } = null!;

    public ResultCamera ResultCamera { get; private set; } = null!;

    public ObjectTemplate Side1Template { get; }

    public ObjectTemplate Side2Template { get; }

    public ObjectTemplate BallTemplate { get; }

    public ObjectTemplate ControllerTemplate { get; }

    public VolleyBallMatchController Controller { get; }

    /// <summary>
    /// Reads the controller on each access, so it follows the current player. Initialize must have
    /// run first, as it does for P2 and Ball.
    /// </summary>
    public RecordingPlayer P1 => (RecordingPlayer)Controller.Side1Player!;

    public RecordingPlayer P2 => (RecordingPlayer)Controller.Side2Player!;

    public BallDouble Ball => (BallDouble)Controller.CurrentBall!;

    /// <summary>
    /// Returns a new record on each call, so a test can change it freely. Tests rely on these
    /// numbers: height 1.8 and reach 1, for instance, make a vertical reach of 2.8.
    /// </summary>
    public static CharacterData Character(string identifier) => new()
    {
        identifier = identifier,
        displayName = identifier,
        height = 1.8f,
        properties = new CharacterProperties { moveSpeed = 5f, dashSpeed = 9f, reach = 1f, accuracy = 0.8f, power = 1f, maxjumpHeight = 1.2f },
    };

    /// <summary>Creates the players and the ball as the match manager would.</summary>
    public void Initialize()
    {
        Controller.InitializeMatch(
            new PlayerData(Side1Template, Character("hero")),
            new PlayerData(Side2Template, Character("rival")),
            BallTemplate);
    }

    /// <summary>Initialises and puts the match straight into the given phase.</summary>
    public void StartIn(VolleyBallMatchController.VolleyBallMatchControllerAbstractState phase, TeamSide.SideCodes sendingSide)
    {
        Initialize();
        // The side is set before the phase because entering a phase acts on it; the serve phase
        // picks its server from it.
        Controller.ChangeSendingSide(sendingSide);
        Controller.ChangeState(phase);
        // Drops the player calls made while entering the phase. Messages that a test's recorder
        // has caught by then remain.
        Calls.Clear();
    }

    /// <summary>
    /// Sets the scores on the players without going through ChangeScore, so a test can begin one
    /// point short of a win. Needs Initialize first.
    /// </summary>
    public void SetScores(int side1, int side2)
    {
        P1.score = side1;
        P2.score = side2;
    }

    /// <summary>Places the (active) ball and reports its floor contact, as the ball does at the end of a path.</summary>
    public void LandBallAt(Vector3 position)
    {
        Ball.GameObject.SetActive(true);
        Ball.Transform.Position = position;
        // Sent last, since the point is judged by where the ball is. The cast makes the payload's
        // static type Ball and not BallDouble.
        MessageSystem.Broadcast(MSMessages.ballFloorCollision, (Ball)Ball);
    }

    public void Dispose()
    {
        World.Reset();
        MessageSystem.Reset();
        Log.SetSinks(new ConsoleLogSink());
    }

    private void BuildLevel()
    {
        var level = new GameObject("Level");
        Level = level.AddComponent<LevelBehaviour>();

        var court = new GameObject("Court");
        Court = court.AddComponent<CourtDataContainer>();
        // Centred on the net: x from -10 to 10 and z from -15 to 15, so the result spots at z = 20
        // lie outside.
        Court.freeZoneBounds = new Bounds(Vector3.Zero, new Vector3(20f, 10f, 30f));
        Side1Court = AddHalf("Side1", TeamSide.SideCodes.SIDE1, Side1Area, -11f);
        Side2Court = AddHalf("Side2", TeamSide.SideCodes.SIDE2, Side2Area, 11f);
        Court.side1Court = Side1Court;
        Court.side2Court = Side2Court;

        Camera = new GameObject("MatchCamera").AddComponent<MatchCamera>();
        ResultCamera = new GameObject("ResultCamera").AddComponent<ResultCamera>();
        var spotWinner = new GameObject("SpotWinner").Transform;
        spotWinner.Position = new Vector3(-1f, 0f, 20f);
        // Half a turn about the vertical axis, so a test can tell whether a player took over the
        // spot's rotation as well as its position.
        spotWinner.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var spotLoser = new GameObject("SpotLoser").Transform;
        spotLoser.Position = new Vector3(1f, 0f, 20f);

        Level.courtDataContainer = Court;
        Level.matchCamera = Camera;
        Level.resultCamera = ResultCamera;
        Level.spotWinner = spotWinner;
        Level.spotLoser = spotLoser;
    }

    private CourtSideDataContainer AddHalf(string name, TeamSide.SideCodes side, Bounds area, float serveZ)
    {
        var half = new GameObject(name).AddComponent<CourtSideDataContainer>();
        half.side = side;
        half.courtSideArea = area;
        // Adds 2 units on each edge: side 1 then reaches from z = -12 to z = 2, past the net line.
        half.courtMovementArea = new Bounds(area.Center, area.Size + new Vector3(4f, 0f, 4f));
        // With a depth of 2, a serveZ of -11 covers z from -12 to -10 and so touches the baseline
        // from outside.
        half.serveMovementArea = new Bounds(new Vector3(0f, 0f, serveZ), new Vector3(8f, 0f, 2f));
        // Dividing keeps the sign, so one formula fits both sides: -5 becomes -2, and a depth of 4
        // covers z from -4 to 0, the strip at the net.
        half.spikeArea = new Bounds(new Vector3(0f, 0f, area.Center.Z / 2.5f), new Vector3(8f, 0f, 4f));
        return half;
    }
}
