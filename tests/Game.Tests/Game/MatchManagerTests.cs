/*
 * Runs whole level flows on a test game host: loading, refusing, failing, leaving, winning, losing
 * and unlocking levels. Each test calls Boot first, which builds the host, installs the test
 * levels and reward multipliers and runs one frame. The test then acts through the game or the
 * match manager, lets frames pass, and checks the save, scenes, analytics, leaderboard and
 * windows. RecordLoadingEvents listens on the host's match manager, so it has to come after Boot
 * and before the action whose events are wanted.
 */
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Scenes;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Tests.Hosting;
using OstrelVolley.Game.Tests.Match;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Tests.Game;

public sealed class MatchManagerTests : IDisposable
{
    /// <summary>
    /// Null until Boot assigns it, so a test that fails before that still reaches Dispose with no
    /// host; the null-conditional call there covers this case.
    /// </summary>
    private GameHost host = null!;

    public void Dispose() => host?.Dispose();

    [Fact]
    public void LoadingALevelLoadsLogicThenGraphicsAndStartsItsMatch()
    {
        Boot();
        var events = RecordLoadingEvents();
        var loadedScenes = new List<string>();
        // Scene names are collected in the order they finish loading, so the later comparison
        // proves the order logic, then graphics, and not only that both arrived.
        SceneManager.SceneLoaded += (scene, _) => loadedScenes.Add(scene.Name);

        host.Game.LoadLevel(2);

        // No frame has run since LoadLevel, so these checks pin down what it does before
        // returning: the loading event, the loading screen and the saved level. The state is still
        // the main menu, because the scenes arrive over later frames.
        Assert.Equal(new[] { "loading" }, events);
        Assert.True(host.Gui.loadingScreen!.GameObject.ActiveSelf);
        Assert.IsType<GameManagerMainMenuState>(host.State);
        Assert.Equal(2, host.Save.lastPlayedLevel);
        // Looks at the stored text as well as the object in memory, because a changed save that
        // was not written would pass the check above.
        Assert.Contains("<lastPlayedLevel>2</lastPlayedLevel>", host.Preferences.GetString(DataManager.saveDataKey));

        // The result has to be asserted: RunUntil reports a timeout by returning false, and the
        // checks below would otherwise run on a half-loaded level.
        Assert.True(host.RunUntil(() => host.State is GameManagerLevelState, 2f));
        Assert.Equal(new[] { TestLevels.LogicScene, TestLevels.GraphicsScene }, loadedScenes);
        Assert.Equal(new[] { "loading", "loaded" }, events);
        // Both scenes stay loaded, but the graphics scene has to be the active one.
        Assert.Equal(TestLevels.GraphicsScene, SceneManager.ActiveScene!.Name);
        Assert.Equal("test2", host.Match.CurrentLevelData!.identifier);

        var controller = Assert.IsType<VolleyBallMatchController>(host.Match.CurrentMatch);
        Assert.Same(host.Match.Transform, controller.Transform.Parent);
        Assert.Same(controller.IntroState, controller.CurrentState);
        var side1 = Assert.IsType<RecordingPlayer>(controller.Side1Player);
        var side2 = Assert.IsType<RecordingPlayer>(controller.Side2Player);
        Assert.Equal("hero", side1.CharacterData!.identifier);
        Assert.Equal(TestLevels.OpponentCharacterId, side2.CharacterData!.identifier);
        // The identifiers match but the objects differ: the opponent plays with its own character
        // data, so a change made to it during a match does not land in the shared entry.
        Assert.NotSame(host.Data.GetCharacterDataWithIdentifier(TestLevels.OpponentCharacterId), side2.CharacterData);
        Assert.Same(controller.Level!.courtDataContainer!.side1Court, side1.InitializedWith);
        // The ball already exists during the intro but stays inactive.
        Assert.False(controller.CurrentBall!.GameObject.ActiveSelf);

        Assert.NotNull(host.Gui.GetActiveWindow<GUIWindowHUD>());
        Assert.Equal(new[] { "LevelStart 2" }, host.Analytics.Events);
        // The loading screen outlives the switch to the level state, so it gets up to a second
        // more to go away.
        Assert.True(host.RunUntil(() => !host.Gui.loadingScreen.GameObject.ActiveSelf, 1f));

        // The menu music fades out over a second before the match music starts.
        Assert.True(host.RunUntil(() => MusicManager.Instance!.currentTrack == "matchMusic", 1.5f));
    }

    [Fact]
    public void ASecondStartWhileALevelIsThereIsRefused()
    {
        Boot();
        var loadedScenes = new List<string>();
        SceneManager.SceneLoaded += (scene, _) => loadedScenes.Add(scene.Name);

        host.Game.LoadLevel(1);
        // Comes while level 1 is still loading, and the start of level 3 below comes once it is in
        // play, so the refusal is tested in both phases.
        host.Game.LoadLevel(2);
        Assert.True(host.RunUntil(() => host.State is GameManagerLevelState, 2f));
        host.Game.LoadLevel(3);
        // Gives a wrongly accepted start a few frames to load further scenes, which would then
        // show up in the list.
        host.Frames(3);

        Assert.Equal(new[] { TestLevels.LogicScene, TestLevels.GraphicsScene }, loadedScenes);
        Assert.Equal(1, host.Game.CurrentLevel);
        Assert.Equal(1, host.Save.lastPlayedLevel);
        // The two counts are added, so one warning for each refused start makes 2.
        Assert.Equal(2, host.LogSink.Count(LogLevel.Warning, "Cannot load level test2: level test1 is loaded") + host.LogSink.Count(LogLevel.Warning, "Cannot load level test3: level test1 is loaded"));
    }

    [Fact]
    public void TheFirstLevelReportsNoStart()
    {
        Boot();
        // Level indexes start at 0, and starting that level sends no LevelStart event, unlike
        // level 2 in the first test.
        Assert.True(host.PlayLevel(0));
        Assert.Empty(host.Analytics.Events);
    }

    [Fact]
    public void AMissingLevelLoadsNothing()
    {
        Boot();
        var events = RecordLoadingEvents();

        // Index 7 has no level data; the highest installed index is 4. The lookup fails before
        // anything is announced or saved, so there is no loading event and the last played level
        // stays 0.
        host.Game.LoadLevel(7);
        host.Frames(5);

        Assert.True(host.LogSink.Contains(LogLevel.Error, "Couldn't load level"));
        Assert.Empty(events);
        Assert.Null(host.Match.CurrentLevelData);
        Assert.Null(SceneManager.GetSceneByName(TestLevels.LogicScene));
        Assert.Equal(0, host.Save.lastPlayedLevel);
    }

    /// <summary>
    /// The two rows fail at different steps: null names no controller at all, while the other name
    /// finds no prefab. Either way the level still counts as loaded, with its scenes and HUD but no
    /// match.
    /// </summary>
    [Theory]
    [InlineData(null, "Cannot load match controller")]
    [InlineData("NoSuchController", "Cannot load match controller. Controller prefab doesn't exist")]
    public void AMissingControllerLeavesTheScenesWithoutAMatch(string? controllerId, string error)
    {
        Boot(controllerId: controllerId);
        var events = RecordLoadingEvents();

        // PlayLevel must succeed here, since a missing controller only leaves out the match and
        // does not abort the load.
        Assert.True(host.PlayLevel(1));

        Assert.True(host.LogSink.Contains(LogLevel.Error, error));
        Assert.Null(host.Match.CurrentMatch);
        Assert.NotNull(SceneManager.GetSceneByName(TestLevels.GraphicsScene));
        Assert.Equal(new[] { "loading", "loaded" }, events);
        Assert.NotNull(host.Gui.GetActiveWindow<GUIWindowHUD>());
    }

    [Fact]
    public void ALevelWhoseSceneCannotBeBuiltGivesUpInsteadOfWaitingBehindTheLoadingScreen()
    {
        Boot();
        // The environment itself is registered, so its lookup succeeds and the failure comes
        // later, when the logic scene is loaded by a name nothing can build.
        host.Data.AddEnvironmentData(new EnvironmentData { identifier = "Nowhere", logicSceneName = "NowhereLogic", graphicsSceneName = "NowhereGraphics" });
        host.Data.GetLevelWithIndex(1)!.matches[0].environmentID = "Nowhere";
        var events = RecordLoadingEvents();

        // False is the expected answer: the level state is not reached within the half second.
        Assert.False(host.PlayLevel(1, maxSeconds: 0.5f));

        Assert.True(host.LogSink.Contains(LogLevel.Error, "Couldn't load level scene NowhereLogic"));
        // The completed event is raised even though the load failed. Listeners that react to the
        // first event rely on the second one to finish, the loading screen being the case named by
        // this test.
        Assert.Equal(new[] { "loading", "loaded" }, events);
        Assert.Null(host.Match.CurrentLevelData);
        Assert.IsType<GameManagerMainMenuState>(host.State);
    }

    [Fact]
    public void LeavingALevelUnloadsBothScenesBehindTheLoadingScreen()
    {
        Boot();
        Assert.True(host.PlayLevel(1));
        // Controller and ball are held here because CurrentMatch becomes null on quitting; the
        // references are needed later to see that the unloaded objects are no longer alive.
        var controller = host.Match.CurrentMatch!;
        var ball = controller.CurrentBall!;
        // Subscribed after PlayLevel, so the list holds the events of leaving only and not those
        // of loading.
        var events = RecordLoadingEvents();
        var unloaded = new List<string>();
        SceneManager.SceneUnloaded += scene => unloaded.Add(scene.Name);

        host.Game.QuitLevel();

        // Up to the RunUntil call no frame passes, so all of this is done by QuitLevel itself: the
        // analytics event, the menu state with its panel, the unloading event and the cleared
        // match.
        Assert.Equal(new[] { "LevelStart 1", "LevelQuit 1" }, host.Analytics.Events);
        var menuState = Assert.IsType<GameManagerMainMenuState>(host.State);
        Assert.Equal("level", menuState.panelToOpen);
        Assert.Equal(new[] { "unloading" }, events);
        Assert.Null(host.Match.CurrentMatch);

        // The menu is there at once, while the level is still going behind the loading screen.
        var menu = Assert.IsType<GUIWindowMainMenu>(host.Gui.currentGuiWindow);
        Assert.Equal("level", menu.initData!["openPanel"]);
        Assert.NotNull(SceneManager.GetSceneByName(TestLevels.GraphicsScene));

        Assert.True(host.RunUntil(() => events.Count == 2, 1f));
        Assert.Equal(new[] { "unloading", "unloaded" }, events);
        Assert.Equal(new[] { TestLevels.LogicScene, TestLevels.GraphicsScene }, unloaded);
        Assert.Null(SceneManager.GetSceneByName(TestLevels.LogicScene));
        Assert.Null(SceneManager.GetSceneByName(TestLevels.GraphicsScene));
        // With both level scenes gone, the loader scene is the active one again.
        Assert.Equal(LoaderScene.Name, SceneManager.ActiveScene!.Name);
        Assert.Null(host.Match.CurrentLevelData);
        Assert.False(controller.Alive);
        Assert.False(ball.Alive);
        Assert.True(host.RunUntil(() => host.Gui.GetActiveWindow<GUIWindowHUD>() is null, 1f));
    }

    /// <summary>
    /// A win counts as new when the level is not below the limit: level 3 at limit 3 is new and
    /// raises it to 4, level 1 at limit 3 is a replay. The base reward is 3 points and 10 coins, so
    /// a new win gives 3 x 2 = 6 and 10 x 1.5 = 15, a replay 3 x 1 = 3 and 10 x 0.5 = 5. Winning
    /// level 4, the last, raises the limit to 5 but shows no unlock, as no level follows.
    /// </summary>
    [Theory]
    // level, limit before, limit after, unlock shown, points, coins (new: x2 points, x1.5 coins; old: x1, x0.5)
    [InlineData(3, 3, 4, true, 6, 15f)]
    [InlineData(1, 3, 3, false, 3, 5f)]
    [InlineData(4, 4, 5, false, 6, 15f)]
    public void WinningBooksScoreCoinsAndUnlocking(int level, int limitBefore, int limitAfter, bool showUnlock, int points, float coins)
    {
        Boot(progress: s => s.unlockedLevelLimit = limitBefore);
        SetRewards(pointsNew: 2f, pointsOld: 1f, coinsNew: 1.5f, coinsOld: 0.5f);
        Assert.True(host.PlayLevel(level));

        host.Match.CompleteMatch(TeamSide.SideCodes.SIDE1);

        Assert.Equal(limitAfter, host.Save.unlockedLevelLimit);
        Assert.Equal(showUnlock, host.Save.showUnlockLevel);
        Assert.Equal(points, host.Save.score);
        Assert.Equal(coins, host.Save.Coins);
        Assert.Equal(new[] { points }, host.Leaderboard.Posted);
        Assert.Equal(new[] { "LevelStart " + level, "LevelComplete " + level }, host.Analytics.Events);
        Assert.Contains("<unlockedLevelLimit>" + limitAfter + "</unlockedLevelLimit>", host.Preferences.GetString(DataManager.saveDataKey));
        // Completing a match moves its controller to the end state but does not remove it;
        // CurrentMatch is still set.
        Assert.Same(((VolleyBallMatchController)host.Match.CurrentMatch!).EndState, ((VolleyBallMatchController)host.Match.CurrentMatch!).CurrentState);
    }

    [Fact]
    public void AfterWinningTheLastLevelTheNextStartBeginsOnIt()
    {
        Boot(progress: s => s.unlockedLevelLimit = 4);
        Assert.True(host.PlayLevel(4));
        host.Match.CompleteMatch(TeamSide.SideCodes.SIDE1);
        Assert.Equal(5, host.Save.unlockedLevelLimit);

        // The preferences are taken out before the host is disposed and handed to a new one, which
        // acts like closing and restarting the game. The levels must be installed again, since
        // they belong to the host and not to the store.
        var store = host.Preferences;
        host.Dispose();
        host = new GameHost(store);
        TestLevels.Install(host);
        host.Frame();

        // The stored limit 5 lies one past the last index, so the start level is held at 4.
        Assert.Equal(4, host.Game.CurrentLevel);
    }

    [Fact]
    public void HalfPointsAreDroppedFromTheReward()
    {
        Boot(progress: s => s.unlockedLevelLimit = 2);
        SetRewards(pointsNew: 1.5f, pointsOld: 1f, coinsNew: 1f, coinsOld: 1f);
        Assert.True(host.PlayLevel(2));

        host.Match.CompleteMatch(TeamSide.SideCodes.SIDE1);

        // 3 base points x 1.5 make 4.5, which is booked as 4.
        Assert.Equal(4, host.Save.score);
    }

    /// <summary>
    /// On level 0 a defeat books nothing: no points, coins, leaderboard post, fail event or save.
    /// On level 2 it books exactly the 2 points and 1 coin set below, and the limit stays at 3 in
    /// both rows.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f, false)]
    [InlineData(2, 2, 1f, true)]
    public void LosingBooksTheFixedRewardExceptOnTheFirstLevel(int level, int points, float coins, bool booked)
    {
        Boot(progress: s => s.unlockedLevelLimit = 3);
        host.Data.rewardLose = 2;
        host.Data.currencyRewardLose = 1;
        Assert.True(host.PlayLevel(level));
        // Taken after the level has started, because starting it already writes the last played
        // level. Any later difference therefore comes from the defeat alone.
        var stored = host.Preferences.GetString(DataManager.saveDataKey);

        host.Match.CompleteMatch(TeamSide.SideCodes.SIDE2);

        Assert.Equal(points, host.Save.score);
        Assert.Equal(coins, host.Save.Coins);
        Assert.Equal(3, host.Save.unlockedLevelLimit);
        Assert.Equal(booked ? new[] { points } : Array.Empty<int>(), host.Leaderboard.Posted);
        Assert.Equal(booked, host.Analytics.Events.Contains("LevelFail " + level));
        Assert.Equal(booked, stored != host.Preferences.GetString(DataManager.saveDataKey));
    }

    [Fact]
    public void AScoreTrophyCrossedByAWinIsGranted()
    {
        Boot(progress: s =>
        {
            s.unlockedLevelLimit = 1;
            s.score = 2;
        });
        // The win lifts the score from 2 to 5. The entry at 2 was already reached and is not
        // granted again, the one at 5 is met exactly and counts, and the one at 9 is still out of
        // reach.
        host.Data.trophyRoad = new TrophyRoadScriptable
        {
            TrophyEntries = { Entries = { new TrophyEntry { score = 2, ID = "c2" }, new TrophyEntry { score = 5, ID = "c3" }, new TrophyEntry { score = 9, ID = "c4" } } },
        };
        Assert.True(host.PlayLevel(1));

        host.Match.CompleteMatch(TeamSide.SideCodes.SIDE1);

        Assert.Equal(5, host.Save.score);
        Assert.Equal(new[] { "c3" }, host.Save.InventoryItems.Select(i => i.ID));
    }

    /// <summary>
    /// The last level has index 4, so the result is the larger of the old limit and 4: 0 becomes 4,
    /// 4 stays, and 5 stays 5.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, 4)]
    [InlineData(5, 5)]
    public void UnlockingAllLevelsOpensUpToTheLastButNeverTakesBackAWin(int limitBefore, int limitAfter)
    {
        // A limit past the last level means every level is won; lowering it would pay the last first win again.
        Boot(progress: s => s.unlockedLevelLimit = limitBefore);
        host.Game.UnlockAllLevels();

        Assert.Equal(limitAfter, host.Save.unlockedLevelLimit);
        Assert.Contains("<unlockedLevelLimit>" + limitAfter + "</unlockedLevelLimit>", host.Preferences.GetString(DataManager.saveDataKey));
    }

    /// <summary>
    /// Starts as a returning player whose save the progress callback may edit before the host sees
    /// it. A null controllerId installs levels without a controller. The multipliers are all set to
    /// 1, so a test that wants others must call SetRewards after Boot, and the levels must be in
    /// place before the first frame runs.
    /// </summary>
    private void Boot(string? controllerId = GameFlowTemplates.VolleyBallMatchControllerName, Action<SaveData>? progress = null)
    {
        host = new GameHost(GameHost.ReturningPlayer(progress: progress));
        TestLevels.Install(host, controllerId: controllerId);
        SetRewards(1f, 1f, 1f, 1f);
        host.Frame();
    }

    /// <summary>
    /// Writes into the data of the current host, so it needs Boot first and has to run before the
    /// match is completed. The New values apply to a first win, the Old ones to a replay.
    /// </summary>
    private void SetRewards(float pointsNew, float pointsOld, float coinsNew, float coinsOld)
    {
        host.Data.pointsRewardMultiplierWinNew = pointsNew;
        host.Data.pointsRewardMultiplierWinOld = pointsOld;
        host.Data.coinRewardMultiplierWinNew = coinsNew;
        host.Data.coinRewardMultiplierWinOld = coinsOld;
    }

    /// <summary>
    /// The returned list is live: the handlers go on adding to it, so a test can hold it and
    /// compare again after more frames.
    /// </summary>
    private List<string> RecordLoadingEvents()
    {
        var events = new List<string>();
        host.Match.OnLoadingLevel += () => events.Add("loading");
        host.Match.OnLoadingLevelCompleted += () => events.Add("loaded");
        host.Match.OnUnLoadingLevel += () => events.Add("unloading");
        host.Match.OnUnLoadingLevelCompleted += () => events.Add("unloaded");
        return events;
    }
}
