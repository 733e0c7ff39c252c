using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Match;

/// <summary>
/// What one match's play needs from the game around it, handed over when the match is set up:
/// the tuning, the level's identifier and opponent settings, the interface canvas, the sounds,
/// the flow, the pools and the diagnostics, with the match itself (its ball, court and camera).
/// The match manager builds one per match and hands it through the controller's initialisation
/// to the players, their characters and the ball. Pieces of play made outside a match (tests, a
/// scene on its own) use the world's context, which the game's managers fill in as they are
/// created and which reads the tuning and the level afresh on every use.
/// </summary>
public sealed class MatchContext
{
    private PoolManager? pools;
    private MatchTuning? tuning;
    private string? levelIdentifier;
    private AISettings? levelAISettings;

    /// <summary>The world's context: the managers register here, and it serves what no match was handed.</summary>
    public static MatchContext OfWorld => World.Current.Service<MatchContext>();

    /// <summary>The tuning handed over; without one (the world's context) a fresh one from <see cref="TuningSource"/>.</summary>
    public MatchTuning? Tuning
    {
        get => tuning ?? TuningSource?.Invoke();
        set => tuning = value;
    }

    /// <summary>Makes the tuning as the designer data stands now; set on the world's context by the data manager.</summary>
    public Func<MatchTuning>? TuningSource { get; set; }

    /// <summary>The identifier of the level being played; without one handed over, the flow's.</summary>
    public string? LevelIdentifier
    {
        get => levelIdentifier ?? Flow?.CurrentLevelIdentifier;
        set => levelIdentifier = value;
    }

    /// <summary>The computer's settings the level names; without them handed over, the flow's.</summary>
    public AISettings? LevelAISettings
    {
        get => levelAISettings ?? Flow?.CurrentLevelAISettings;
        set => levelAISettings = value;
    }

    public IMatchSounds? Sounds { get; set; }

    public IMatchFlow? Flow { get; set; }

    /// <summary>The interface's root canvas, whose scale turns canvas units into pixels for touches and the camera.</summary>
    public Canvas? ScreenCanvas { get; set; }

    public MatchDiagnostics Diagnostics { get; set; } = new();

    /// <summary>The object pools; the world's pool manager unless one was handed over.</summary>
    public PoolManager? Pools
    {
        get => EngineObject.IsAlive(pools) ? pools : PoolManager.Instance;
        set => pools = value;
    }

    /// <summary>The match this context was made for; none for the world's context, which asks the flow.</summary>
    public AbstractMatchController? Controller { get; set; }

    public AbstractMatchController? CurrentMatch
    {
        get
        {
            var match = EngineObject.IsAlive(Controller) ? Controller : Flow?.CurrentMatch;
            return EngineObject.IsAlive(match) ? match : null;
        }
    }

    public Ball? CurrentBall
    {
        get
        {
            var ball = CurrentMatch?.CurrentBall;
            return EngineObject.IsAlive(ball) ? ball : null;
        }
    }

    public CourtDataContainer? Court => CurrentMatch?.Level?.courtDataContainer;

    public MatchCamera? Camera => CurrentMatch?.Level?.matchCamera;

    /// <summary>
    /// A context for one match: the world's services, the match, and the values its play reads,
    /// taken now so that nothing is looked up while it plays.
    /// </summary>
    public static MatchContext For(AbstractMatchController controller, MatchTuning? tuning, string? levelIdentifier, AISettings? levelAISettings)
    {
        var world = OfWorld;
        return new MatchContext
        {
            Tuning = tuning,
            LevelIdentifier = levelIdentifier,
            LevelAISettings = levelAISettings,
            Sounds = world.Sounds,
            Flow = world.Flow,
            ScreenCanvas = world.ScreenCanvas,
            Diagnostics = world.Diagnostics,
            Pools = world.Pools,
            Controller = controller,
        };
    }
}
