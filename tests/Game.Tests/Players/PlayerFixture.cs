using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Physics;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.Scenes;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;
using OstrelVolley.Game.Tests.Hosting;

namespace OstrelVolley.Game.Tests.Players;

/// <summary>
/// A real court (the game's level logic scene, the shipped designer data) with a volleyball
/// controller, a human player on side 1 and a computer player on side 2, both built from their
/// templates with the shipped base character, and the real ball. One frame is one physics step
/// unless another frame time is given. The match is not started: tests put the players into the
/// phases they need. Both characters play with accuracy 1 so shots land where they are aimed.
/// </summary>
public sealed class PlayerFixture : IDisposable
{
    public const string EnvironmentId = "Beach";
    public const string LogicScene = "PlayerTestLogic";

    public PlayerFixture(int seed = 3, Action<CharacterProperties>? humanProperties = null, Action<CharacterProperties>? aiProperties = null, float? frameTime = null)
    {
        World.Reset();
        MessageSystem.Reset();
        PackagedResources.Clear();
        Layers.ResetToDefaults();
        DataManager.Store = null;
        Host = new HeadlessHost(seed) { FrameTime = frameTime ?? Time.FixedDeltaTime };
        Log.SetSinks(LogSink);

        GameLayers.Register();
        MatchTemplates.Register();
        PlayerTemplates.Register();
        PlayerObjectTemplates.Register();
        GameFlowTemplates.Register();
        GameDataLoader.LoadAll(GameHost.DataRoot);
        PoolPrefabLoader.Load(GameHost.DataRoot);

        var services = new GameObject("Services");
        Data = services.AddComponent<DataManager>();
        Manager = services.AddComponent<MatchManager>();
        Pools = services.AddComponent<PoolManager>();

        var environment = Data.GetEnvironmentDataWithIdentifier(EnvironmentId)!;
        SceneManager.RegisterBuilder(LogicScene, scene => LevelLogicScene.Build(scene, environment));
        SceneManager.LoadScene(LogicScene);

        Controller = GameFlowTemplates.VolleyBallMatchController.Instantiate(Manager.Transform).GetComponent<VolleyBallMatchController>()!;
        Manager.CurrentMatch = Controller;

        var hero = Data.GetCharacterDataWithIdentifier("c1")!.ShallowCopy();
        hero.properties.accuracy = 1f;
        humanProperties?.Invoke(hero.properties);
        var rival = Data.GetCharacterDataWithIdentifier("c2")!.ShallowCopy();
        rival.properties.accuracy = 1f;
        aiProperties?.Invoke(rival.properties);

        Controller.InitializeMatch(
            new PlayerData(PlayerObjectTemplates.HumanPlayerTemplate, hero),
            new PlayerData(PlayerObjectTemplates.AIPlayerTemplate, rival),
            PackagedResources.Load<ObjectTemplate>("Templates/Ball"));

        Human.MovementBounds = Court.side1Court!.WorldSpaceCourtMovementArea;
        AI.MovementBounds = Court.side2Court!.WorldSpaceCourtMovementArea;
        MessageSystem.AddListener<Ball, AbstractPlayer>(MSMessages.playerHitBall, (_, player) => Hits.Add(player.side));
        MessageSystem.AddListener<Ball, AbstractPlayer>(MSMessages.playerServedBall, (_, player) => Serves.Add(player.side));
        MessageSystem.AddListener<Ball>(MSMessages.ballFloorCollision, ball => Landings.Add(ball.Transform.Position));
        Host.Frame();
    }

    public HeadlessHost Host { get; }

    public CapturingLogSink LogSink { get; } = new();

    public DataManager Data { get; }

    public MatchManager Manager { get; }

    public PoolManager Pools { get; }

    public VolleyBallMatchController Controller { get; }

    public HumanPlayer Human => (HumanPlayer)Controller.Side1Player!;

    public AIPlayer AI => (AIPlayer)Controller.Side2Player!;

    public Ball Ball => Controller.CurrentBall!;

    public CourtDataContainer Court => Controller.Level!.courtDataContainer!;

    /// <summary>Sides of the players that hit the ball, in order.</summary>
    public List<TeamSide.SideCodes> Hits { get; } = new();

    public List<TeamSide.SideCodes> Serves { get; } = new();

    /// <summary>Where the ball was each time it came down.</summary>
    public List<Vector3> Landings { get; } = new();

    public float StepsToSeconds(int steps) => steps * Time.FixedDeltaTime;

    /// <summary>
    /// Sends the ball from <paramref name="from"/> to <paramref name="to"/> as a plain shot (speed
    /// and height multipliers 1) with <paramref name="side"/> as the side that played it.
    /// </summary>
    public BallTrajectoryData Shoot(Vector3 from, Vector3 to, TeamSide.SideCodes side, float speedMultiplier = 1f, float heightAddition = 0f)
    {
        Ball.GameObject.SetActive(true);
        Ball.Transform.Position = from;
        var hit = new BallHitData(to, speedMultiplier, 1f, heightAddition) { ballStartPosition = from, hittingSide = side };
        var flight = Ball.SetNewTrajectory(Data.GetBallTrajectorySettings(hit));
        Assert.NotNull(flight);
        Assert.True(flight!.succeededInCreatingArc);
        Controller.ChangeSendingSide(side);
        return flight;
    }

    /// <summary>Gives the ball a hand-made flight of the given points, aimed at the last one.</summary>
    public void GiveFlight(params Vector3[] points)
    {
        Ball.GameObject.SetActive(true);
        Ball.trajectory = new BallTrajectoryData
        {
            succeededInCreatingArc = true,
            trajectoryPoints = points.ToList(),
            trajectorySettings = new BallTrajectorySettings(10f, 2f, points[^1], points[0]),
        };
        Ball.trajectoryPointIndex = 0;
        Ball.slowdownState = Ball.SlowdownStates.NONE;
        Ball.Transform.Position = points[0];
    }

    public void Dispose()
    {
        World.Reset();
        MessageSystem.Reset();
        PackagedResources.Clear();
        Layers.ResetToDefaults();
        Log.SetSinks(new ConsoleLogSink());
    }
}
