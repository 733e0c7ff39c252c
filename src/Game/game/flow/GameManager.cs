using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Scenes;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The application's top-level states: the start-up dialogs, the main menu and a level. Starts
/// levels, books their results (score, coins, unlocking, trophies, leaderboard, analytics) and
/// returns to the menu.
/// </summary>
public class GameManager : MonoSingleton<GameManager>, IGameNavigation
{
    public const string LoaderSceneName = "Loader";

    /// <summary>The panel the main menu opens on after a level.</summary>
    public const string LevelPanel = "level";

    private StateMachine<GameManager> stateMachine = null!;
    private Scene? loaderScene;
    private int currentLevel;

    /// <summary>Index of the level being played or last chosen.</summary>
    public int CurrentLevel => currentLevel;

    private MatchManager? hookedMatches;

    public IState<GameManager>? CurrentState => stateMachine?.CurrentState;

    protected override void Awake()
    {
        base.Awake();
        loaderScene = SceneManager.GetSceneByName(LoaderSceneName);
        stateMachine = new StateMachine<GameManager>(this);
    }

    protected override void Start()
    {
        // The match manager reports its level's loading and outcome; the flow never is called back directly.
        var matches = MatchManager.Instance;
        if (matches is not null)
        {
            hookedMatches = matches;
            matches.LevelLoaded += LevelLoaded;
            matches.LevelUnloaded += LevelUnloaded;
            matches.LevelDecided += LevelDecided;
        }

        currentLevel = StartingLevel();
        stateMachine.ChangeState(new GameManagerDataCollectionState());
    }

    protected override void Update() => stateMachine.Update();

    protected override void OnDestroy()
    {
        // Leave the current state so its message subscriptions go with it.
        stateMachine?.ChangeState(null);
        if (hookedMatches is not null)
        {
            hookedMatches.LevelLoaded -= LevelLoaded;
            hookedMatches.LevelUnloaded -= LevelUnloaded;
            hookedMatches.LevelDecided -= LevelDecided;
            hookedMatches = null;
        }

        base.OnDestroy();
    }

    private void LevelDecided(TeamSide.SideCodes winningSide)
    {
        if (winningSide == TeamSide.SideCodes.SIDE1)
        {
            LevelCompleted();
        }
        else
        {
            LevelFailed();
        }
    }

    public void OpenMainMenu(string? panel) => stateMachine.ChangeState(new GameManagerMainMenuState(panel));

    /// <summary>Starts the level at that index of the level list.</summary>
    public void LoadLevel(int levelIndex)
    {
        var data = DataManager.Instance;
        var level = data?.GetLevelWithIndex(levelIndex);
        if (data is null || level is null)
        {
            Log.Error("Couldn't load level");
            return;
        }

        if (MatchManager.Instance is { IsBusy: true } busy)
        {
            Log.Warning("Cannot load level " + level.identifier + ": level " + busy.CurrentLevelData!.identifier + " is loaded");
            return;
        }

        currentLevel = levelIndex;
        data.Progress.SetLastPlayedLevel(levelIndex);
        MatchManager.Instance?.LoadMatch(data.GetPlayer1Data(), data.ballPrefab, level, levelIndex);
    }

    /// <summary>The level's graphics scene has loaded: it becomes the active scene and the level state begins.</summary>
    public void LevelLoaded(Scene scene)
    {
        SceneManager.SetActiveScene(scene);
        stateMachine.ChangeState(new GameManagerLevelState());
        if (currentLevel != 0)
        {
            GameServices.LevelAnalytics.LevelStart(currentLevel);
        }
    }

    /// <summary>The level's graphics scene is gone: back to the start-up scene.</summary>
    public void LevelUnloaded(Scene? scene)
    {
        var loader = loaderScene is { IsLoaded: true } ? loaderScene : SceneManager.GetSceneByName(LoaderSceneName);
        if (loader is not null)
        {
            SceneManager.SetActiveScene(loader);
        }
    }

    /// <summary>Books a won level: the newest unlocked one pays the "new" rewards and unlocks the next.</summary>
    public void LevelCompleted()
    {
        var data = DataManager.Instance;
        if (data is null)
        {
            return;
        }

        var save = data.SaveData;
        var match = PlayedMatch(data);
        var levelCount = LevelCount(data);

        float pointsMultiplier;
        float coinMultiplier;
        if (currentLevel == save.unlockedLevelLimit)
        {
            if (save.unlockedLevelLimit < levelCount)
            {
                save.unlockedLevelLimit++;
                if (save.unlockedLevelLimit < levelCount)
                {
                    save.showUnlockLevel = true;
                }
            }

            pointsMultiplier = data.pointsRewardMultiplierWinNew;
            coinMultiplier = data.coinRewardMultiplierWinNew;
        }
        else
        {
            pointsMultiplier = data.pointsRewardMultiplierWinOld;
            coinMultiplier = data.coinRewardMultiplierWinOld;
        }

        var rewardPoints = match?.rewardPoints ?? 0;
        var rewardCoins = match?.rewardCoins ?? 0f;
        GameServices.LeaderboardPoster.PostScore(data.Progress.BookRewards((int)(pointsMultiplier * rewardPoints), coinMultiplier * rewardCoins));

        if (currentLevel != 0)
        {
            GameServices.LevelAnalytics.LevelComplete(currentLevel);
        }
    }

    /// <summary>Books a lost level; the first level (the tutorial) books nothing.</summary>
    public void LevelFailed()
    {
        var data = DataManager.Instance;
        if (currentLevel == 0 || data is null)
        {
            return;
        }

        GameServices.LevelAnalytics.LevelFail(currentLevel);
        GameServices.LeaderboardPoster.PostScore(data.Progress.BookRewards(data.rewardLose, data.currencyRewardLose));
    }

    /// <summary>The match's back button: leave for the main menu's level panel.</summary>
    public void QuitLevel()
    {
        if (currentLevel != 0)
        {
            GameServices.LevelAnalytics.LevelQuit(currentLevel);
        }

        OpenMainMenu(LevelPanel);
    }

    public void UnlockAllLevels()
    {
        var data = DataManager.Instance;
        if (data is null)
        {
            return;
        }

        // Never lowered: past the last level every level is won, and lowering it would pay the last first win again.
        data.Progress.UnlockLevelsUpTo(LevelCount(data) - 1);
    }

    public void OpenTOSURL() => GameServices.UrlOpener.OpenUrl(ShippedPages.Address(GameServices.Configuration.termsOfServiceUrl, ShippedPages.TermsPage));

    public void OpenPrivacyPolicyURL() => GameServices.UrlOpener.OpenUrl(ShippedPages.Address(GameServices.Configuration.privacyPolicyUrl, ShippedPages.PrivacyPage));

    public void OpenCompanyURL() => GameServices.UrlOpener.OpenUrl(ShippedPages.Address(GameServices.Configuration.companyUrl, ShippedPages.MakerPage));

    internal void ChangeState(IState<GameManager> state) => stateMachine.ChangeState(state);

    private static int LevelCount(DataManager data) => data.LevelList?.levelIdentifiers?.Length ?? 0;

    /// <summary>
    /// The level before the one still to be shown as newly unlocked, else the newest unlocked
    /// level (the limit is one past the last level once the last one is won).
    /// </summary>
    private static int StartingLevel()
    {
        var data = DataManager.Instance;
        if (data is null)
        {
            return 0;
        }

        var save = data.SaveData;
        int level;
        if (save.showUnlockLevel)
        {
            level = save.unlockedLevelLimit - 1;
        }
        else
        {
            level = save.unlockedLevelLimit;
            var count = LevelCount(data);
            if (level >= count)
            {
                level = count - 1;
            }
        }

        // A damaged save could point before the first level.
        return Math.Max(level, 0);
    }

    private MatchData? PlayedMatch(DataManager data)
    {
        var level = MatchManager.Instance?.CurrentLevelData ?? data.GetLevelWithIndex(currentLevel);
        return level?.matches is { Length: > 0 } matches ? matches[0] : null;
    }
}
