using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Game;

/// <summary>
/// A match about to be made: its level, both players, the ball and the seed its random numbers
/// start from. Listeners of <see cref="MatchManager.MatchStarting"/> may read it (a recorder) or
/// replace the seed and the players (a replay).
/// </summary>
public sealed class MatchStart
{
    public MatchStart(int levelIndex, LevelData level, PlayerData side1, PlayerData? side2, ObjectTemplate ball, int seed)
    {
        LevelIndex = levelIndex;
        Level = level;
        Side1 = side1;
        Side2 = side2;
        Ball = ball;
        Seed = seed;
    }

    public int LevelIndex { get; }

    public LevelData Level { get; }

    public PlayerData Side1 { get; set; }

    public PlayerData? Side2 { get; set; }

    public ObjectTemplate Ball { get; }

    public int Seed { get; set; }
}
