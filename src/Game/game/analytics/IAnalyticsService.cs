namespace OstrelVolley.Game.Game;

/// <summary>
/// Where analytics events go. The game sends its standard events (game, level and tutorial)
/// and named custom events, each with a parameter dictionary of ints, floats, strings and bools.
/// An implementation never throws into the game, and reads the parameters during the call only:
/// the game fills the same dictionary (and the same boxed numbers) again for its next event.
/// </summary>
public interface IAnalyticsService
{
    AnalyticsResult Send(string eventName, IReadOnlyDictionary<string, object>? parameters);
}
