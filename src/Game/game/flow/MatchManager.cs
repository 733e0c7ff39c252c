using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Randomness;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.Scenes;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Loads a level beside the start-up scene (logic scene, then graphics scene), creates and
/// starts its match controller, passes the result on to the game flow, and unloads both
/// scenes when the level ends. Holds at most one level and one match at a time.
/// </summary>
public class MatchManager : MonoSingleton<MatchManager>, ICurrentMatch
{
    private LevelData? currentLevelData;
    private AbstractMatchController? currentMatch;
    private MatchManagerFlow? flow;
    private DataManager? subscribedData;
    private int levelIndexToLoad;
    private PlayerData? side1PlayerToLoad;
    private ObjectTemplate? ballPrefabToLoad;

    // The scenes of the level being loaded or unloaded, fixed when the step begins.
    private EnvironmentData? loadingEnvironment;
    private EnvironmentData? unloadingEnvironment;

    /// <summary>A level starts loading: the loading screen shows.</summary>
    public event Action? OnLoadingLevel;

    /// <summary>Both scenes loaded and the match started (or failed to): the loading screen goes.</summary>
    public event Action? OnLoadingLevelCompleted;

    public event Action? OnUnLoadingLevel;

    public event Action? OnUnLoadingLevelCompleted;

    /// <summary>Raised just before a match is made; its random numbers are then seeded from the start's seed.</summary>
    public event Action<MatchStart>? MatchStarting;

    /// <summary>Raised when the match made at the last start ends, decided or not (a recorder finishes here).</summary>
    public event Action<AbstractMatchController>? MatchEnding;

    /// <summary>Raised with the winning side after the match controller has taken the win.</summary>
    public event Action<TeamSide.SideCodes>? MatchCompleted;

    /// <summary>After <see cref="MatchCompleted"/>: the game flow books the level for the winner.</summary>
    public event Action<TeamSide.SideCodes>? LevelDecided;

    /// <summary>The level's scenes are in, just before its match controller is made.</summary>
    public event Action<Scene>? LevelLoaded;

    /// <summary>The level's scenes are gone.</summary>
    public event Action<Scene?>? LevelUnloaded;

    public AbstractMatchController? CurrentMatch
    {
        get => currentMatch;
        internal set => currentMatch = value;
    }

    public LevelData? CurrentLevelData => currentLevelData;

    /// <summary>A level is loading, loaded or unloading.</summary>
    public bool IsBusy => currentLevelData is not null;

    /// <summary>Keeps the player and ball to create once the level's scenes are there, and begins loading them.</summary>
    public void LoadMatch(PlayerData? side1PlayerData, ObjectTemplate? ballPrefab, LevelData? level) =>
        LoadMatch(side1PlayerData, ballPrefab, level, levelIndex: 0);

    /// <summary>Loads the level, which stands at <paramref name="levelIndex"/> in the level list (the match's record keeps it).</summary>
    public void LoadMatch(PlayerData? side1PlayerData, ObjectTemplate? ballPrefab, LevelData? level, int levelIndex)
    {
        if (IsBusy)
        {
            // One level at a time: a second start (say a double press of play) would load it twice.
            Log.Warning("Cannot load level " + level?.identifier + ": level " + currentLevelData!.identifier + " is loaded");
            return;
        }

        side1PlayerToLoad = side1PlayerData;
        ballPrefabToLoad = ballPrefab;
        levelIndexToLoad = levelIndex;

        var environment = EnvironmentOf(level);
        if (level is null || environment is null)
        {
            // Without an environment there are no scenes to load; stay where we are.
            Log.Error("Cannot load level: environment missing");
            return;
        }

        currentLevelData = level;
        loadingEnvironment = environment;
        SceneManager.SceneLoaded += OnLogicSceneLoaded;
        Watch(SceneManager.LoadSceneAsync(environment.logicSceneName, LoadSceneMode.Additive), loading: true);
        OnLoadingLevel?.Invoke();
    }

    /// <summary>The match controller reports the winner: the controller ends its match, then the game flow books it.</summary>
    public void CompleteMatch(TeamSide.SideCodes winningSide)
    {
        if (!IsAlive(currentMatch))
        {
            Log.Info("MatchManager MatchCompleted: No ongoing match");
            return;
        }

        currentMatch!.PlayerWon(winningSide);
        MatchCompleted?.Invoke(winningSide);
        LevelDecided?.Invoke(winningSide);
    }

    /// <summary>Ends and destroys the match, then unloads the level.</summary>
    public void EndMatch()
    {
        if (IsAlive(currentMatch))
        {
            MatchEnding?.Invoke(currentMatch!);
            currentMatch!.EndMatch();
            Destroy(currentMatch.GameObject);
        }

        currentMatch = null;
        UnloadCurrentLevel();
    }

    /// <summary>Unloads the logic scene, then the graphics scene, behind the loading screen.</summary>
    public void UnloadCurrentLevel()
    {
        var environment = EnvironmentOf(currentLevelData);
        if (currentLevelData is null || environment is null)
        {
            return;
        }

        unloadingEnvironment = environment;
        SceneManager.SceneUnloaded += OnLogicSceneUnloaded;
        Watch(SceneManager.UnloadSceneAsync(environment.logicSceneName), loading: false);
        OnUnLoadingLevel?.Invoke();
    }

    protected override void Awake()
    {
        base.Awake();
        flow = new MatchManagerFlow(this);
        MatchContext.OfWorld.Flow = flow;
    }

    protected override void Start()
    {
        // A reset of the ball and touch records hands the running match the new ones at once.
        var data = DataManager.Instance;
        if (data is not null)
        {
            subscribedData = data;
            data.SettingsReset += HandOverNewTuning;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(MatchContext.OfWorld.Flow, flow))
        {
            MatchContext.OfWorld.Flow = null;
        }

        if (subscribedData is not null)
        {
            subscribedData.SettingsReset -= HandOverNewTuning;
            subscribedData = null;
        }

        SceneManager.SceneLoaded -= OnLogicSceneLoaded;
        SceneManager.SceneLoaded -= OnGraphicsSceneLoaded;
        SceneManager.SceneUnloaded -= OnLogicSceneUnloaded;
        SceneManager.SceneUnloaded -= OnGraphicsSceneUnloaded;
        base.OnDestroy();
    }

    private static MatchData? FirstMatch(LevelData? level) =>
        level?.matches is { Length: > 0 } matches ? matches[0] : null;

    private static EnvironmentData? EnvironmentOf(LevelData? level) =>
        FirstMatch(level) is { } match && DataManager.Instance is { } data ? MatchDataResolver.Environment(data, match) : null;

    private void HandOverNewTuning()
    {
        if (IsAlive(currentMatch) && subscribedData is not null)
        {
            currentMatch!.Context.Tuning = subscribedData.CreateMatchTuningFor(currentMatch.Side1Player?.CharacterData, currentMatch.Side2Player?.CharacterData);
        }
    }

    private void OnLogicSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        SceneManager.SceneLoaded -= OnLogicSceneLoaded;
        SceneManager.SceneLoaded += OnGraphicsSceneLoaded;
        Watch(SceneManager.LoadSceneAsync(loadingEnvironment!.graphicsSceneName, LoadSceneMode.Additive), loading: true);
    }

    private void OnGraphicsSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        SceneManager.SceneLoaded -= OnGraphicsSceneLoaded;
        loadingEnvironment = null;
        LevelLoaded?.Invoke(scene);
        CreateMatchController();
        if (IsAlive(currentMatch))
        {
            currentMatch!.StartMatch();
        }

        OnLoadingLevelCompleted?.Invoke();
    }

    private void OnLogicSceneUnloaded(Scene scene) => LogicSceneGone();

    private void OnGraphicsSceneUnloaded(Scene scene) => GraphicsSceneGone(scene);

    private void LogicSceneGone()
    {
        SceneManager.SceneUnloaded -= OnLogicSceneUnloaded;
        SceneManager.SceneUnloaded += OnGraphicsSceneUnloaded;
        Watch(SceneManager.UnloadSceneAsync(unloadingEnvironment!.graphicsSceneName), loading: false);
    }

    private void GraphicsSceneGone(Scene? scene)
    {
        currentLevelData = null;
        unloadingEnvironment = null;
        SceneManager.SceneUnloaded -= OnGraphicsSceneUnloaded;
        LevelUnloaded?.Invoke(scene);
        OnUnLoadingLevelCompleted?.Invoke();
    }

    /// <summary>
    /// A scene that cannot be loaded or unloaded raises no scene event; without this the level
    /// would wait behind the loading screen for ever.
    /// </summary>
    private void Watch(SceneOperation operation, bool loading) => operation.Completed += op =>
    {
        if (!op.Failed)
        {
            return;
        }

        if (loading)
        {
            LevelLoadFailed(op.SceneName);
        }
        else if (unloadingEnvironment is not null && op.SceneName == unloadingEnvironment.logicSceneName)
        {
            // Nothing to unload under that name: carry on as if it had gone.
            LogicSceneGone();
        }
        else
        {
            GraphicsSceneGone(null);
        }
    };

    private void LevelLoadFailed(string sceneName)
    {
        Log.Error("Couldn't load level scene " + sceneName);
        SceneManager.SceneLoaded -= OnLogicSceneLoaded;
        SceneManager.SceneLoaded -= OnGraphicsSceneLoaded;
        var environment = loadingEnvironment;
        if (environment is not null && sceneName == environment.graphicsSceneName)
        {
            // The logic half is there already; take it away again.
            SceneManager.UnloadSceneAsync(environment.logicSceneName);
        }

        loadingEnvironment = null;
        currentLevelData = null;
        OnLoadingLevelCompleted?.Invoke();
    }

    private void CreateMatchController()
    {
        var match = FirstMatch(currentLevelData);
        if (side1PlayerToLoad is null || ballPrefabToLoad is null || match is null || string.IsNullOrEmpty(match.matchControllerPrefabID))
        {
            Log.Error("Cannot load match controller");
            return;
        }

        var data = DataManager.Instance;
        var prefab = data is null ? null : MatchDataResolver.MatchController(data, match);
        if (data is null || prefab is null)
        {
            Log.Error("Cannot load match controller. Controller prefab doesn't exist");
            return;
        }

        // Every match draws its random numbers from a seed of its own, so a replay can repeat them.
        var start = new MatchStart(levelIndexToLoad, currentLevelData!, side1PlayerToLoad, MatchDataResolver.OpponentPlayer(data, match, side1PlayerToLoad.characterData?.identifier), ballPrefabToLoad, GameRandom.Range(0, int.MaxValue));
        MatchStarting?.Invoke(start);
        var side1 = start.Side1;
        var side2 = start.Side2;
        GameRandom.InitState(start.Seed);

        var instance = prefab.Instantiate(Transform);
        currentMatch = instance.GetComponent<AbstractMatchController>();
        if (currentMatch is null)
        {
            // A template without a controller is as good as none.
            Log.Error("Cannot load match controller. Controller prefab doesn't exist");
            Destroy(instance);
            return;
        }

        // Everything the match's play reads is handed over now; nothing is looked up while it plays.
        currentMatch.Context = MatchContext.For(currentMatch, data.CreateMatchTuningFor(side1?.characterData, side2?.characterData), currentLevelData!.identifier, MatchDataResolver.OpponentSettings(data, match));
        currentMatch.InitializeMatch(side1, side2, ballPrefabToLoad);
    }
}
