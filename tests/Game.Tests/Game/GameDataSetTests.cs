/*
 * Loads the shipped data folder anew for each test and questions it through DataManager. The
 * constructor empties the static registries, makes a headless host, registers templates, loads the
 * data and only then adds the DataManager, because each step builds on the one before. Some tests
 * check that identifiers resolve and follow naming rules; others recompute play from the curves
 * and settings, such as flight time, net clearance and an opponent's aiming error. Dispose clears
 * the static state again.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;
using OstrelVolley.Game.Tutorial;

namespace OstrelVolley.Game.Tests.Game;

/// <summary>
/// The shipped designer data, as the build copies it next to the game: it loads cleanly, every
/// identifier resolves, and its tuning keeps the promises the match relies on. Court assumed:
/// halves 9 by 9 on each side of the net at z = 0, net top 2.4, ball radius 0.5.
/// </summary>
public sealed class GameDataSetTests : IDisposable
{
    /// <summary>
    /// Together with the radius below, this asks the ball's centre to pass the net above 2.4 + 0.5
    /// = 2.9.
    /// </summary>
    private const float NetTop = 2.4f;
    private const float BallRadius = 0.5f;

    // The template names the game registers in code; the tutorial adds its dummy opponent. Those
    // whose builders are not written yet stand in as empty templates.
    private static readonly string[] TemplateNames =
    {
        "Ball", "BallLandingSpot", "BallHitSpot", "HitEffect", "Net", "BaseCharacter", "HumanPlayer", "AIPlayer",
        "VolleyBallMatchController", "TutorialMatchController", "MoveDestinationVisualizer", "TapMarker", "DummyPlayer",
        "CharacterModel_c1", "CharacterModel_c2", "CharacterModel_c3", "CharacterModel_c4", "CharacterModel_c5", "CharacterModel_c6",
    };

    private readonly CapturingLogSink log = new();
    private readonly DataManager data;

    public GameDataSetTests()
    {
        MessageSystem.Reset();
        PackagedResources.Clear();
        _ = new HeadlessHost();
        // The sink is set before templates and data are loaded, so the check for a clean log
        // covers both.
        Log.SetSinks(log);
        MatchTemplates.Register();
        PlayerTemplates.Register();
        TutorialTemplates.Register();
        // Only names that still have no template get an empty one, so the builders registered
        // above are kept. This comes before the load, so that the data files find their templates
        // while they are read.
        foreach (var name in TemplateNames)
        {
            if (PackagedResources.Load<ObjectTemplate>("Templates/" + name) is null)
            {
                PackagedResources.Register("Templates/" + name, new ObjectTemplate(name, _ => { }));
            }
        }

        Loaded = GameDataLoader.LoadAll(GamePaths.DefaultDataRoot());
        // The store is in memory and starts empty, so the tests see a new player's save. It is set
        // before the component that uses it is added.
        DataManager.Store = new MemoryKeyValueStore();
        data = new GameObject("Services").AddComponent<DataManager>();
    }

    /// <summary>
    /// The number of files LoadAll accepted, kept because the load happens in the constructor and
    /// not in a test.
    /// </summary>
    private int Loaded { get; }

    public void Dispose()
    {
        World.Reset();
        MessageSystem.Reset();
        PackagedResources.Clear();
        DataManager.Store = null;
        Log.SetSinks(new ConsoleLogSink());
    }

    private IEnumerable<(int Index, LevelData Level)> Levels() => data.GetLevelDataList()!.Select((level, index) => (index, level));

    /// <summary>
    /// Takes the settings of the level's first match. Index 0 is the tutorial, so the difficulty
    /// tests ask from index 1 on.
    /// </summary>
    private AISettings SettingsOfLevel(int index) => data.GetAISettingsWithIdentifier(data.GetLevelWithIndex(index)!.matches[0].aiSettings)!;

    [Fact]
    public void EverythingLoadsWithoutAComplaintAndTheDesignerFieldsResolve()
    {
        // A lower bound and not an exact count, so that adding data files needs no change here.
        Assert.True(Loaded > 40);
        Assert.Empty(log.Texts(LogLevel.Warning));
        Assert.Empty(log.Texts(LogLevel.Error));

        Assert.NotNull(data.levelListScriptable);
        Assert.NotNull(data.characterListScriptable);
        Assert.NotNull(data.defaultBallSettings);
        Assert.NotNull(data.defaultTouchInputSettings);
        Assert.NotNull(data.upgradeScales);
        Assert.NotNull(data.trophyRoad);
        Assert.NotNull(data.ProductList);
        Assert.Equal("HumanPlayer", data.side1PlayerPrefab!.Name);
        Assert.Equal("Ball", data.ballPrefab!.Name);
        Assert.Equal("BaseCharacter", data.baseCharacterPrefab!.Name);
        // Nothing is stored yet, so this is the character a new player starts with.
        Assert.Equal("c1", data.SaveData.selectedCharacterIdentifier);
        Assert.NotNull(PackagedResources.Load<PoolPrefab>("PooledPrefabs/HitEffect"));
    }

    [Fact]
    public void EveryLevelResolvesItsControllerEnvironmentOpponentAndSettings()
    {
        var identifiers = data.LevelList!.levelIdentifiers;
        Assert.True(identifiers.Length >= 9);
        // The loaded levels must stand in the order of the identifier list, since levels are
        // looked up by index elsewhere. A level that failed to resolve would also show up here.
        Assert.Equal(identifiers, data.GetLevelDataList()!.Select(l => l.identifier));

        foreach (var (index, level) in Levels())
        {
            // Exactly one match per level: the other tests read matches[0] and would overlook a
            // second one.
            var match = Assert.Single(level.matches);
            // The first level is the tutorial, with its own controller and dummy opponent; the
            // levels after it use the regular pair.
            Assert.Equal(index == 0 ? "TutorialMatchController" : "VolleyBallMatchController", data.GetPrefabWithIdentifier(match.matchControllerPrefabID)!.Name);
            Assert.Equal(index == 0 ? "DummyPlayer" : "AIPlayer", data.GetPrefabWithIdentifier(match.opponentPlayerPrefabID)!.Name);
            var environment = data.GetEnvironmentDataWithIdentifier(match.environmentID)!;
            // Scene names are built from the identifier: an environment called Beach needs the
            // scenes BeachLogic and BeachGraphics.
            Assert.Equal(environment.identifier + "Logic", environment.logicSceneName);
            Assert.Equal(environment.identifier + "Graphics", environment.graphicsSceneName);
            Assert.NotNull(data.GetCharacterDataWithIdentifier(match.opponentCharacterID));
            Assert.NotNull(data.GetAISettingsWithIdentifier(match.aiSettings));
            Assert.False(string.IsNullOrWhiteSpace(level.levelDisplayName));
            Assert.True(match.rewardPoints > 0 && match.rewardCoins > 0, level.identifier);
        }

        // The levels must between them use exactly three environments, so dropping one or adding a
        // fourth fails here.
        Assert.Equal(3, Levels().Select(l => l.Level.matches[0].environmentID).Distinct().Count());
    }

    [Fact]
    public void CharactersFollowTheNamingConventionsAndDiffer()
    {
        var ids = new[] { "c1", "c2", "c3", "c4", "c5", "c6" };
        Assert.Equal("c1", data.CharacterList!.defaultCharID);
        // The default character is not repeated in charIDList, which holds c2 to c6 in this order.
        Assert.Equal(ids.Skip(1), data.CharacterList.charIDList);

        var characters = ids.Select(id => data.GetCharacterDataWithIdentifier(id)!).ToList();
        foreach (var c in characters)
        {
            Assert.Equal("CharacterModel_" + c.identifier, c.modelPrefabID);
            Assert.Equal(c.modelPrefabID, c.GetModelPrefab()!.Name);

            // The tint is the colour the model is built in, so menus and court show the same character.
            var model = c.GetModelPrefab()!.Instantiate().GetComponentInChildren<CharacterModel>()!;
            // A renderer with a ModelMaterials component takes its colour from the material at
            // colorMaterialIndex; one without it uses the renderer's own colour.
            var body = model.mainRenderer!.GetComponent<ModelMaterials>()?.materials[model.colorMaterialIndex].Color ?? model.mainRenderer.Color;
            Assert.Equal(c.color, body);
            // The sound identifiers follow from the character's: c1 needs c1_hit, c1_jump and
            // c1_defeat. Whether such banks exist is checked further down.
            Assert.Equal((c.identifier + "_hit", c.identifier + "_jump", c.identifier + "_defeat"), (c.sounds.hit_SoundBankID, c.sounds.jump_SoundBankID, c.sounds.defeat_SoundBankID));
            Assert.Equal("icon_" + c.identifier, c.selectButtonIcon);
            Assert.True(c.useCharacterColor);
            Assert.InRange(c.height, 1.6f, 2f);

            var p = c.properties;
            Assert.InRange(p.moveSpeed, data.minProperties.moveSpeed, data.maxProperties.moveSpeed);
            Assert.InRange(p.power, data.minProperties.power, data.maxProperties.power);
            Assert.InRange(p.accuracy, data.minProperties.accuracy, data.maxProperties.accuracy);
            Assert.True(p.dashSpeed > p.moveSpeed);
        }

        // Each sound id names a bank of the sound data.
        PackagedResources.LoadJsonFolder(GamePaths.DefaultDataRoot(), SoundLibrary.SoundEffectBanksFolder, SoundDataJsonContext.Default.SoundEffectBankData);
        var banks = PackagedResources.LoadAll<SoundEffectBankData>(SoundLibrary.SoundEffectBanksFolder).Select(b => b.clipIdentifier).ToHashSet();
        Assert.All(characters.SelectMany(c => new[] { c.sounds.hit_SoundBankID, c.sounds.jump_SoundBankID, c.sounds.defeat_SoundBankID }), id => Assert.Contains(id, banks));

        // The text of all properties stands in for comparing them one by one: two characters with
        // the same values would give the same text and lower the count.
        Assert.Equal(6, characters.Select(c => c.properties.DebugText()).Distinct().Count());
        Assert.Equal(6, characters.Select(c => c.color).Distinct().Count());
        Assert.Equal(6, characters.Select(c => c.displayName).Distinct().Count());
    }

    [Fact]
    public void ShopSellsTheRosterAndTrophiesNameCharacters()
    {
        // The list leaves out the default character c1, so only the other five must have a
        // product.
        var roster = data.CharacterList!.charIDList;
        var prices = roster.Select(id => data.GetProductDataForID(id)!).ToList();
        Assert.All(prices, p => Assert.True(p.Purchasable && p.OneTimePurchase && p.InventoryType == InventoryType.Character));
        Assert.Equal(roster, prices.Select(p => p.ID));
        // Comparing with a sorted copy shows that prices never fall along the roster; equal
        // neighbours are allowed.
        Assert.Equal(prices.Select(p => p.Price).Order(), prices.Select(p => p.Price));
        Assert.All(data.ProductList!.Products, pair => Assert.Equal(pair.Key, pair.Value.ID));

        var trophies = data.trophyRoad!.TrophyEntries.Entries;
        Assert.NotEmpty(trophies);
        // A trophy may name c1 too, so its identifier is looked up among all characters and not in
        // the roster.
        Assert.All(trophies, t => Assert.NotNull(data.GetCharacterDataWithIdentifier(t.ID)));
        Assert.Equal(trophies.Select(t => t.score).Order(), trophies.Select(t => t.score));

        // The cheapest character is within reach after the first few levels.
        var firstWins = Levels().Take(4).Sum(l => l.Level.matches[0].rewardCoins * data.coinRewardMultiplierWinNew);
        // prices[0] is the lowest price because of the order checked above. The four levels summed
        // include the tutorial.
        Assert.True(firstWins >= prices[0].Price);
    }

    [Fact]
    public void OpponentsGetHarderLevelByLevel()
    {
        var count = data.LevelList!.levelIdentifiers.Length;
        // Starts at 2 so that the first comparison is level 2 against level 1; the tutorial at
        // index 0 has no place in the climb.
        for (var i = 2; i < count; i++)
        {
            AISettings easier = SettingsOfLevel(i - 1), harder = SettingsOfLevel(i);
            Assert.True(harder.playHitData.hitChance > easier.playHitData.hitChance, "hit chance at level " + i);
            Assert.True(harder.playAimingData.accuracy > easier.playAimingData.accuracy, "accuracy at level " + i);
            Assert.True(AimError(harder.playAimingData) < AimError(easier.playAimingData), "aiming error at level " + i);
            Assert.True(harder.playHitData.maxSpeedMultiplier > easier.playHitData.maxSpeedMultiplier, "speed at level " + i);
            // This one falls while the others rise: a smaller addition means flatter shots, which
            // leave the player less time.
            Assert.True(harder.playHitData.maxHeightAddition < easier.playHitData.maxHeightAddition, "lob height at level " + i);
            // The share of all weights is compared, not the bare weight, since only the proportion
            // counts. Weights of 1, 2 and 1 give 2 / 4 = 0.5, and doubling all three changes
            // nothing.
            var awayShare = harder.playAimingData.aimTypeAwayFromOpponentWeight / AimWeights(harder.playAimingData);
            Assert.True(awayShare > easier.playAimingData.aimTypeAwayFromOpponentWeight / AimWeights(easier.playAimingData), "aim away at level " + i);
        }

        // The first opponent misses a lot; the last one almost never.
        Assert.InRange(SettingsOfLevel(1).playHitData.hitChance, 0.5f, 0.7f);
        Assert.InRange(SettingsOfLevel(count - 1).playHitData.hitChance, 0.9f, 1f);
        Assert.All(Enumerable.Range(1, count - 1).Select(SettingsOfLevel), s =>
        {
            Assert.True(s.playHitData.minSpeedMultiplier <= s.playHitData.maxSpeedMultiplier);
            Assert.True(s.playHitData.minHeightAddition <= s.playHitData.maxHeightAddition);
            Assert.True(s.middleCourtMovement.minMovementCount <= s.middleCourtMovement.maxMovementCount);
        });

        // Combines both values into one miss distance: accuracy 0.6 with a margin of 2 gives 0.8,
        // and accuracy 0.8 gives 0.4. The clamp keeps an accuracy above 1 from turning the error
        // negative.
        static float AimError(AIAimingData aim) => (1f - Math.Clamp(aim.accuracy, 0f, 1f)) * aim.errorMargin;
        static float AimWeights(AIAimingData aim) => aim.aimTypeAtOpponentWeight + aim.aimTypeAwayFromOpponentWeight + aim.aimTypeRandomPointWeight;
    }

    [Fact]
    public void ShotCurvesRiseWithDistanceAndARallyShotTakesAboutASecond()
    {
        var curves = data.BallSettings.ballDistanceCurveData;
        // Steps of 0.5 are exact in a float, so the loop really reaches 30. Each value must be
        // strictly above the one before, so a flat stretch fails as well.
        for (var d = 0.5f; d <= 30f; d += 0.5f)
        {
            Assert.True(curves.ballDistanceToHeightCurve.Evaluate(d) > curves.ballDistanceToHeightCurve.Evaluate(d - 0.5f), "height at " + d);
            Assert.True(curves.ballDistanceToSpeedCurve.Evaluate(d) > curves.ballDistanceToSpeedCurve.Evaluate(d - 0.5f), "speed at " + d);
        }

        // Struck at 2.3 (a character's preferred contact height) towards the floor.
        foreach (var horizontal in new[] { 10f, 12.5f, 15f })
        {
            // The curve is read at the slanted distance, while the time is taken over the
            // horizontal one. For 10 across, the distance is about 10.26, and the speed there must
            // lie between about 6.7 and 10 to give 1.0 to 1.5 seconds.
            var distance = MathF.Sqrt(horizontal * horizontal + 2.3f * 2.3f);
            var seconds = horizontal / curves.ballDistanceToSpeedCurve.Evaluate(distance);
            Assert.InRange(seconds, 1.0f, 1.5f);
        }

        var bounce = data.BallSettings.basicBounceProperties;
        // Factors below 1 make each bounce lower, slower and shorter than the flight before; the
        // lower bound keeps the ball from stopping dead.
        Assert.All(new[] { bounce.arcPeakMultiplier, bounce.speedMultiplier, bounce.distanceMultiplier }, f => Assert.InRange(f, 0.1f, 0.9f));
    }

    [Theory]
    [InlineData(2.3f)]
    [InlineData(1.8f)]
    [InlineData(2.8f)]
    public void FlattestShotsStillClearTheNet(float contactHeight)
    {
        var curves = data.BallSettings.ballDistanceCurveData;
        // The smallest height addition to allow for: that of the player's fastest swipe or the
        // lowest minimum among the opponents, whichever is less. The tutorial's settings are left
        // out.
        var flattest = Math.Min(
            data.TouchInputSettings.GetHeightAddition(data.TouchInputSettings.maxSwipeSpeed),
            Enumerable.Range(1, data.LevelList!.levelIdentifiers.Length - 1).Min(i => SettingsOfLevel(i).playHitData.minHeightAddition));

        foreach (var fromZ in new[] { -8f, -6f, -4f, -2f, -1f })
        {
            foreach (var toZ in new[] { 1f, 3f, 5f, 7f, 8.5f })
            {
                foreach (var toX in new[] { 0f, 3.5f })
                {
                    var start = new Vector3(0f, contactHeight, fromZ);
                    var target = new Vector3(toX, 0f, toZ);
                    // The share of the way at which the path crosses z = 0. From -6 to 3 it is 6 /
                    // 9, about 0.67, and is checked; from -8 to 1 it is 8 / 9, about 0.89, and is
                    // passed over below.
                    var fraction = -fromZ / (toZ - fromZ);
                    // A drop shot from deep in the court meets the ball's fall at the net, and a ball
                    // met at head height right at the net may graze its top (the net top bounces it):
                    // both are the player's risk, not the curves'.
                    if (fraction > 0.75f || (contactHeight < 2f && fromZ > -2f))
                    {
                        continue;
                    }

                    var peak = curves.ballDistanceToHeightCurve.Evaluate(Vector3.Distance(start, target)) + flattest;
                    // The share of the way serves as the share of time, as the horizontal speed is
                    // taken as even. With a start at 2.3, 4.3 at half time and the floor at the
                    // end, a share of 2/3 gives about 3.57, which clears 2.9.
                    var atNet = HeightAt(fraction, start.Y, Math.Max(start.Y, target.Y) + peak, target.Y);
                    Assert.True(atNet > NetTop + BallRadius, $"from z {fromZ} to ({toX}, {toZ}) at height {contactHeight}: {atNet} at the net");
                }
            }
        }

        // The height of the flight path at a share of its time: start a, b at half time, c at the end.
        static float HeightAt(float s, float a, float b, float c) => a * (1 - s) * (1 - 2 * s) + 4 * b * s * (1 - s) + c * s * (2 * s - 1);
    }

    [Fact]
    public void TouchSettingsUseTheCourtLayerAndUsableRanges()
    {
        var touch = data.TouchInputSettings;
        // The layer names must be registered before the mask made from them is compared with
        // CourtMask.
        GameLayers.Register();
        Assert.Equal(new[] { "Court" }, touch.layersToRaycast);
        Assert.Equal(GameLayers.CourtMask, touch.LayersToRaycastMask);

        // Canvas units of a 1080x1920 reference canvas.
        Assert.InRange(touch.minSwipeTresshold, 10f, 60f);
        Assert.True(touch.minSwipeLength > touch.minSwipeTresshold);
        // The upper limits are tied to the lower ones, so a swipe always has at least 200 units of
        // length and 1000 of speed to range over.
        Assert.InRange(touch.maxSwipeLength, touch.minSwipeLength + 200f, 1200f);
        Assert.InRange(touch.maxSwipeSpeed, touch.minSwipeSpeed + 1000f, 6000f);

        Assert.True(touch.GetSpeedMultiplier(touch.maxSwipeSpeed) > touch.GetSpeedMultiplier(touch.minSwipeSpeed));
        Assert.True(touch.GetMinSpeedMultiplier() > 0f);
        // A swipe with no speed gets the minimum multiplier and not zero, so the ball still moves.
        Assert.Equal(touch.GetMinSpeedMultiplier(), touch.GetSpeedMultiplier(0f));
        Assert.True(touch.GetDistance(touch.maxSwipeSpeed) > touch.GetDistance(touch.minSwipeSpeed));
    }

    [Fact]
    public void ScoringCurvesFavourNearPointsAtThePreferredHeight()
    {
        // The argument is how far a point lies from the ideal one, so the score has to drop
        // between 0 and 1.
        Assert.True(data.distanceScoringCurve.Evaluate(0f) > data.distanceScoringCurve.Evaluate(1f));
        Assert.True(data.heightScoringCurve.Evaluate(0f) > data.heightScoringCurve.Evaluate(1f));
        Assert.True(data.heightScoreWeight < 10f);
        Assert.True(data.maxTargetOffset > 0f && data.ballSlowdownDuration > 0f);
        Assert.All(new AnimationCurve[] { data.distanceScoringCurve, data.heightScoringCurve }, c => Assert.NotEqual(0, c.Length));
    }
}
