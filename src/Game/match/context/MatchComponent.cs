using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.Match;

/// <summary>A piece of play that reads the game around it through a match context.</summary>
public abstract class MatchComponent : Component
{
    private MatchContext? matchContext;

    /// <summary>What play needs from the game around it; handed over at set-up, else the world's.</summary>
    public MatchContext Context
    {
        get => matchContext ?? MatchContext.OfWorld;
        set => matchContext = value;
    }
}
