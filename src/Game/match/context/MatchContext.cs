using OstrelVolley.Engine.Core;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Match;

/// <summary>
/// What one match's play needs from the game around it: the tuning, the sounds, the flow, the
/// screen's scale and the diagnostics, with the match itself (its ball, court and camera). The
/// match manager builds one per match and hands it through the controller's initialisation to the
/// players, their characters and the ball. Pieces of play made outside a match (tests, a scene on
/// its own) use the world's context, which the game's managers fill in as they are created.
/// </summary>
public sealed class MatchContext
{
    private PoolManager? pools;

    /// <summary>The world's context: the managers register here, and it serves what no match was handed.</summary>
    public static MatchContext OfWorld => World.Current.Service<MatchContext>();

    public IMatchTuning? Tuning { get; set; }

    public IMatchSounds? Sounds { get; set; }

    public IMatchFlow? Flow { get; set; }

    public IScreenScale? Screen { get; set; }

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

    /// <summary>A context for one match: what the world's managers offer now, and the match.</summary>
    public static MatchContext For(AbstractMatchController controller)
    {
        var world = OfWorld;
        return new MatchContext
        {
            Tuning = world.Tuning,
            Sounds = world.Sounds,
            Flow = world.Flow,
            Screen = world.Screen,
            Diagnostics = world.Diagnostics,
            Pools = world.Pools,
            Controller = controller,
        };
    }
}
