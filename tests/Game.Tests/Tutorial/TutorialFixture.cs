using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;
using OstrelVolley.Game.Tests.Game;
using OstrelVolley.Game.Tests.Hosting;
using OstrelVolley.Game.Tutorial;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Tests.Tutorial;

/// <summary>
/// The shipped tutorial level loaded in the booted game, with the real human, dummy and ball,
/// a recorder of the messages the tutorial sends, and helpers that report serves, hits and
/// landings as the players and the ball do. Frames are 1/60 s.
/// </summary>
public sealed class TutorialFixture : IDisposable
{
    public TutorialFixture(Action<GameHost>? beforeLevel = null, int screenWidth = 720, int screenHeight = 1280)
    {
        Host = new GameHost(GameHost.ReturningPlayer(), beforeLoader: () => GameServices.Analytics = Analytics, screenWidth: screenWidth, screenHeight: screenHeight);
        Host.StartToMainMenu();
        Bus = new TutorialBus();
        beforeLevel?.Invoke(Host);
        Assert.True(Host.PlayLevel(0));
        Match = Assert.IsType<TutorialMatchController>(Host.Match.CurrentMatch);
        Human = Assert.IsType<HumanPlayer>(Match.Side1Player);
        Dummy = Assert.IsType<DummyPlayer>(Match.Side2Player);
        Hud = Assert.IsType<GUIWindowHUD>(Host.Gui.currentGuiWindow);
    }

    public GameHost Host { get; }

    public RecordingAnalyticsService Analytics { get; } = new();

    /// <summary>The tutorial events sent, as "TutorialStep Level0 1".</summary>
    public List<string> TutorialEvents => TutorialEventsOf(Analytics);

    public TutorialBus Bus { get; }

    public TutorialMatchController Match { get; }

    public HumanPlayer Human { get; }

    public DummyPlayer Dummy { get; }

    public GUIWindowHUD Hud { get; }

    public Ball Ball => Match.CurrentBall!;

    public CourtSideDataContainer Side1Court => Match.Level!.courtDataContainer!.side1Court!;

    public CourtSideDataContainer Side2Court => Match.Level!.courtDataContainer!.side2Court!;

    public MatchCamera Camera => Match.Level!.matchCamera!;

    public TutorialGoalArea GoalArea => Match.GoalArea!;

    public SaveData Save => Host.Save;

    /// <summary>Enters a lesson afresh at this moment, with a clean recorder.</summary>
    public void Enter(TutorialMatchController.TutorialMatchControllerAbstractState lesson)
    {
        Bus.Clear();
        Match.ChangeState(lesson);
    }

    /// <summary>The dummy stops serving by itself, so that a test reports every serve.</summary>
    public void ServesByHand() => Dummy.serveDelay = 1e4f;

    public void Seconds(float seconds) => Host.Seconds(seconds);

    public void Served(AbstractPlayer player) => MessageSystem.Broadcast(MSMessages.playerServedBall, Ball, player);

    public void Hit(AbstractPlayer player) => MessageSystem.Broadcast(MSMessages.playerHitBall, Ball, player);

    /// <summary>The ball comes down at a point at the end of its flight, as the ball reports it.</summary>
    public void LandAt(Vector3 position)
    {
        Ball.trajectory = null;
        Ball.Transform.Position = position;
        MessageSystem.Broadcast(MSMessages.ballFloorCollision, Ball);
    }

    public static List<string> TutorialEventsOf(RecordingAnalyticsService analytics) => analytics.Sent
        .Where(e => e.Name.StartsWith("Tutorial", StringComparison.Ordinal))
        .Select(e => e.Name + " " + e.Parameters[AnalyticsManager.TutorialIdParameter]
            + (e.Parameters.TryGetValue(AnalyticsManager.StepIndexParameter, out var step) ? " " + step : string.Empty))
        .ToList();

    public void Dispose() => Host.Dispose();
}
