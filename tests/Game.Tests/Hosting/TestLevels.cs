/*
 * Builds a small, predictable set of game content in memory. Install fills the host's data with
 * one environment, two characters, the prefabs and a generated level list, and registers builders
 * for the two scenes that the environment names. Players made from the templates write to one log
 * kept by the current world, so calls from both sides end up in a single sequence. A world must
 * therefore be current before Calls or Install is used.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.Scenes;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;
using OstrelVolley.Game.Tests.Match;

namespace OstrelVolley.Game.Tests.Hosting;

/// <summary>
/// A level list of known shape for the flow tests: levels "test0".."testN" on one environment
/// with the real level scenes, recording players on both sides and a ball double, each level
/// paying the given points and coins.
/// </summary>
public static class TestLevels
{
    public const string EnvironmentId = "TestBeach";
    public const string LogicScene = "TestBeachLogic";
    public const string GraphicsScene = "TestBeachGraphics";
    public const string OpponentPrefabId = "TestOpponent";
    public const string OpponentCharacterId = "rival";

    /// <summary>What the recording players of the current world were asked to do.</summary>
    public static List<string> Calls => World.Current.Service<CallLog>().Lines;

    /// <summary>
    /// Calls is read when the lambda runs, not when this static template is created, so a player
    /// gets the log of the world that is current at that moment.
    /// </summary>
    public static ObjectTemplate HumanTemplate { get; } = new("TestHuman", go => go.AddComponent<RecordingPlayer>().Calls = Calls);

    public static ObjectTemplate OpponentTemplate { get; } = new("TestOpponent", go =>
    {
        var player = go.AddComponent<RecordingPlayer>();
        player.type = AbstractPlayer.PlayerType.AI;
        player.Calls = Calls;
    });

    public static ObjectTemplate BallTemplate { get; } = new("TestBall", go => go.AddComponent<BallDouble>());

    /// <summary>
    /// Each read builds a new object. Install therefore keeps one in a local, so that the data and
    /// both scene builders share the same instance.
    /// </summary>
    public static EnvironmentData Environment => new()
    {
        identifier = EnvironmentId,
        displayName = "Test beach",
        logicSceneName = LogicScene,
        graphicsSceneName = GraphicsScene,
    };

    /// <summary>Call before the first frame: the game manager picks its starting level from this list.</summary>
    public static void Install(GameHost host, int count = 5, int rewardPoints = 3, float rewardCoins = 10f, string? controllerId = GameFlowTemplates.VolleyBallMatchControllerName)
    {
        // Lines left by earlier use of the same world would otherwise mix with those of the test.
        Calls.Clear();
        var data = host.Data;
        var environment = Environment;
        data.AddEnvironmentData(environment);
        SceneManager.RegisterBuilder(LogicScene, scene => LevelLogicScene.Build(scene, environment));
        SceneManager.RegisterBuilder(GraphicsScene, scene => LevelGraphicsScene.Build(scene, environment));

        data.AddCharacterData(MatchFixture.Character(OpponentCharacterId));
        data.AddCharacterData(MatchFixture.Character("hero"));
        data.SaveData.selectedCharacterIdentifier = "hero";
        data.AddPrefab(OpponentPrefabId, OpponentTemplate);
        // The default controllerId is this same name, so levels made with the defaults refer to a
        // prefab that is registered here.
        data.AddPrefab(GameFlowTemplates.VolleyBallMatchControllerName, GameFlowTemplates.VolleyBallMatchController);
        data.side1PlayerPrefab = HumanTemplate;
        data.ballPrefab = BallTemplate;

        var ids = new string[count];
        for (var i = 0; i < count; i++)
        {
            ids[i] = "test" + i;
            data.LevelDataDictionary[ids[i]] = Level(ids[i], rewardPoints, rewardCoins, controllerId);
        }

        // Replaces the whole list, so the game sees just these levels, in index order: a count of
        // 5 gives "test0" to "test4".
        data.levelList = new LevelList { levelIdentifiers = ids };
    }

    public static LevelData Level(string identifier, int rewardPoints, float rewardCoins, string? controllerId) => new()
    {
        identifier = identifier,
        levelDisplayName = identifier,
        matches =
        [
            new MatchData
            {
                matchControllerPrefabID = controllerId,
                environmentID = EnvironmentId,
                opponentPlayerPrefabID = OpponentPrefabId,
                opponentCharacterID = OpponentCharacterId,
                rewardPoints = rewardPoints,
                rewardCoins = rewardCoins,
            },
        ],
    };

    /// <summary>
    /// Being private, this type can be asked for only through Calls.
    /// </summary>
    private sealed class CallLog
    {
        public List<string> Lines { get; } = new();
    }
}
