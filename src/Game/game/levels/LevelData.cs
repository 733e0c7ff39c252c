using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Game;

/// <summary>One level of the level list. Only the first match is loaded and rewarded.</summary>
public class LevelData
{
    public string identifier = string.Empty;
    public string levelDisplayName = string.Empty;

    /// <summary>Identifier of the generated picture shown in the level select.</summary>
    public string? levelPreviewSprite;

    public MatchData[] matches = Array.Empty<MatchData>();
}
