namespace OstrelVolley.Game.Game;

/// <summary>
/// Where analytics events go. The game sends its standard events (game, level and tutorial)
/// and named custom events, each with a parameter dictionary of ints, floats, strings and bools.
/// An implementation never throws into the game.
/// </summary>
public interface IAnalyticsService
{
    AnalyticsResult Send(string eventName, IReadOnlyDictionary<string, object>? parameters);
}
