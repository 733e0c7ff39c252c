using System.Collections;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Preferences;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Owns everything the game reads from designer data and everything it persists: the save data,
/// the analytics record and the ball settings in the preferences store, and the lookup tables of
/// characters, levels, environments, object templates and opponent settings. Other parts read
/// through it; it keeps the coin balance, score and owned characters, performs purchases and
/// grants score trophies. The work is done by small owners (catalogue, progress store, inventory,
/// shop, trophy road, analytics record, ball settings, device identity, leaderboard adoption,
/// developer cheats); this class holds the records and designer fields and hands each call on.
/// </summary>
public class DataManager : MonoSingleton<DataManager>, IGameContent, ICharacterNotifications, IPlayerIdentity
{
    public const string saveDataKey = "saveData";
    public const string analyticsDataKey = "analyticsData";
    public const string ballSettingsKey = "BallSettings";

    // Nothing is stored under it: the touch settings always come from their data asset.
    public const string touchInputSettingsKey = "TouchInputSettings";

    /// <summary>Where the device identifier is kept once made.</summary>
    public const string deviceUniqueIdKey = DeviceIdentity.PreferencesKey;

    /// <summary>What the player is told when the stored progress could not be read and was kept aside.</summary>
    public const string ProgressKeptAsideNotice = "Your saved progress could not be read. It is kept aside, and the game starts afresh.";

    /// <summary>Resource path of the asset with the designer values below.</summary>
    public const string SettingsResourcePath = GameDataLoader.SettingsFolder + "/DataManagerSettings";

    // Designer fields, filled from the settings asset on creation.
    public bool clearSaveDataOnStart;
    public LevelListScriptable? levelListScriptable;
    public ObjectTemplate? side1PlayerPrefab;
    public ObjectTemplate? ballPrefab;
    public ObjectTemplate? baseCharacterPrefab;
    public BallSettingsScriptable? defaultBallSettings;

    /// <summary>How long the ball hangs where the human is about to hit it, in seconds.</summary>
    public float ballSlowdownDuration = 0.5f;

    /// <summary>Whether the ball hangs at all.</summary>
    public bool slowdownBall = true;

    /// <summary>Scatter of a hit's landing point at accuracy 0, in world units.</summary>
    public float maxTargetOffset = 5f;

    public TouchInputSettingsScriptable? defaultTouchInputSettings;
    public float autoMoveMaxScoringDistance = 11f;
    public AnimationCurve distanceScoringCurve = new();
    public AnimationCurve heightScoringCurve = new();
    public float distanceScoreWeight = 1f;
    public float heightScoreWeight = 1f;
    public CharacterListScriptable? characterListScriptable;
    public CharacterUpgradeDataScriptable? upgradeScales;
    public CharacterProperties minProperties = new();
    public CharacterProperties maxProperties = new();
    public bool autoScaleCharacterProperties;
    public AnimationCurve autoScaleCharacterListPropertyCurve = new();
    public CharacterProperties autoScaleminProperties = new();
    public CharacterProperties autoScalemaxProperties = new();
    public TrophyRoadScriptable? trophyRoad;
    public float pointsRewardMultiplierWinNew = 1f;
    public float pointsRewardMultiplierWinOld = 1f;
    public float coinRewardMultiplierWinNew = 1f;
    public float coinRewardMultiplierWinOld = 1f;
    public int rewardLose;
    public int currencyRewardLose;
    public float NumberOfCoinsToGiveWhenGivingPlayerCoins = 10f;

    // Run-time state.
    public SaveData saveData = new();
    public AnalyticsData analyticsData = new();
    public BallSettings ballSettings = new();
    public TouchInputSettings touchInputSettings = new();
    public CharacterList? characterList;
    public LevelList? levelList;
    public List<string> characterNotifications = new();

    private readonly ContentCatalogue catalogue;
    private readonly Shop shop;
    private readonly TrophyRoadRewards trophies;
    private readonly PlayerInventory inventory;
    private readonly LeaderboardScoreAdoption leaderboardAdoption;
    private readonly ProgressCheats cheats;
    private readonly MatchTuningSource matchTuning;
    private readonly Func<MatchTuning> worldTuning;

    // Set from the settings asset's "ProductList" by the settings reader.
    private ProductListScriptable? productList = null;

    // Made on creation, once the store is known.
    private IKeyValueStore store = null!;
    private AnalyticsRecordStore analyticsRecord = null!;
    private BallSettingsStore ballSettingsStore = null!;
    private DeviceIdentity deviceIdentity = null!;

    /// <summary>Raised when the ball and touch records were replaced; a running match takes a new tuning.</summary>
    public event Action? SettingsReset;

    /// <summary>Raised after the score was reset; the leaderboard deletes the player's online entry.</summary>
    public static event Action? SetScoreToZero
    {
        add => GameStartServices.Current.ScoreSetToZero += value;
        remove => GameStartServices.Current.ScoreSetToZero -= value;
    }

    /// <summary>
    /// The preferences store the records live in. Start-up sets the engine's store before the
    /// data manager is created; tests set one in memory. Without one, progress lives in memory
    /// for the run only.
    /// </summary>
    public static IKeyValueStore? Store
    {
        get => GameStartServices.Current.Store;
        set => GameStartServices.Current.Store = value;
    }

    /// <summary>The leaderboard, registered by the leaderboard manager on creation.</summary>
    public static ILeaderboardScoreSource? LeaderboardSource
    {
        get => GameStartServices.Current.LeaderboardSource;
        set => GameStartServices.Current.LeaderboardSource = value;
    }

    /// <summary>The debug switch that unlocks every character, set by the debug manager when it exists.</summary>
    public static Func<bool>? DebugUnlockAllCharacters
    {
        get => GameStartServices.Current.DebugUnlockAllCharacters;
        set => GameStartServices.Current.DebugUnlockAllCharacters = value;
    }

    public SaveData SaveData => saveData;

    public AnalyticsData AnalyticsData => analyticsData;

    public BallSettings BallSettings => ballSettings;

    public TouchInputSettings TouchInputSettings => touchInputSettings;

    public CharacterList? CharacterList => characterList;

    public LevelList? LevelList => levelList;

    public DataManager()
    {
        catalogue = new ContentCatalogue(() => levelList);
        shop = new Shop(this);
        trophies = new TrophyRoadRewards(this);
        Progress = new ProgressStore(this, () => store);
        inventory = new PlayerInventory(this);
        leaderboardAdoption = new LeaderboardScoreAdoption(this);
        cheats = new ProgressCheats(this);
        matchTuning = new MatchTuningSource(this);
        worldTuning = () => matchTuning.Current;
    }

    /// <summary>The player's progress, changed and stored in one step.</summary>
    public ProgressStore Progress { get; }

    public Dictionary<string, LevelData> LevelDataDictionary => catalogue.Levels;

    /// <summary>Characters, levels, environments, templates and opponent settings by identifier.</summary>
    public ContentCatalogue Catalogue => catalogue;

    /// <summary>The product list and what the player owns of it.</summary>
    public IShop Shop => shop;

    public List<string> CharacterNotifications => characterNotifications;

    /// <summary>Owned items by ID; the same item objects as the save data's list.</summary>
    public Dictionary<string, InventoryItem> PlayerInventoryItems => inventory.Items;

    public ProductListScriptable? ProductList => productList;

    /// <summary>The play statistics, changed and stored in one step.</summary>
    public AnalyticsRecordStore AnalyticsRecord => analyticsRecord;

    /// <summary>This device's identifier, the player's key on the online leaderboard; made once and kept.</summary>
    public string DeviceUniqueID => deviceIdentity.Id;

    protected override void Awake()
    {
        base.Awake();
        MatchContext.OfWorld.TuningSource = worldTuning;

        store = Store ?? InMemoryStore();
        analyticsRecord = new AnalyticsRecordStore(this, store);
        ballSettingsStore = new BallSettingsStore(this, store);
        deviceIdentity = new DeviceIdentity(store, store.FolderPath);
        ApplySettings(PackagedResources.Load<DataManagerSettings>(SettingsResourcePath));

        if (clearSaveDataOnStart)
        {
            Log.Info("Clearing save data on startup");
            ClearPlayerPrefs();
        }

        characterList = characterListScriptable?.characterList;
        levelList = levelListScriptable?.levelList;
        Progress.Load(levelList?.levelIdentifiers?.Length ?? 0);
        analyticsRecord.Load();
        ballSettingsStore.Load();
        touchInputSettings = DefaultTouchInputSettingsCopy();

        catalogue.Load();

        if (string.IsNullOrEmpty(saveData.selectedCharacterIdentifier) && !string.IsNullOrEmpty(characterList?.defaultCharID))
        {
            Progress.SelectCharacter(characterList.defaultCharID);
        }

        if (autoScaleCharacterProperties && characterList is not null)
        {
            RosterPropertyScaling.Apply(catalogue, characterList, autoScaleminProperties, autoScalemaxProperties, autoScaleCharacterListPropertyCurve);
        }

        // Until the first frame rebuilds it, the inventory already answers from the loaded record.
        inventory.Rebuild();
    }

    protected override void Start()
    {
        inventory.Rebuild();
        HandleDebugSettings();
        leaderboardAdoption.ListenTo(LeaderboardSource);
        characterNotifications = CharactersPlayerCanAffordButDoesntOwn();
    }

    protected override void OnDestroy()
    {
        leaderboardAdoption.StopListening();
        if (ReferenceEquals(MatchContext.OfWorld.TuningSource, worldTuning))
        {
            MatchContext.OfWorld.TuningSource = null;
        }

        base.OnDestroy();
    }

    /// <summary>
    /// Loads the record under the key, or stores and answers the default when there is none,
    /// it cannot be read cleanly, or <paramref name="forceInit"/> asks for a reset.
    /// </summary>
    public T LoadData<T>(string key, T defaultData, bool forceInit = false)
        where T : class => StoredRecordLoader.LoadData(store, key, defaultData, forceInit);

    public void SaveAllData()
    {
        SaveSaveData();
        SaveSettings();
        SaveAnalyticsData();
    }

    public void SaveSaveData() => Progress.Store();

    public void SaveSettings() => ballSettingsStore.Save();

    public void SaveAnalyticsData() => analyticsRecord.Save();

    public void ResetAllData()
    {
        ResetSaveData();
        ResetSettings();
        ResetAnalyticsData();
    }

    /// <summary>The inventory is rebuilt from the fresh record, or the next inventory write would put the old items back.</summary>
    public void ResetSaveData()
    {
        Progress.Reset();
        inventory.Rebuild();
    }

    public void ResetAnalyticsData() => analyticsRecord.Reset();

    public void ResetSettings()
    {
        ballSettingsStore.Reset();
        touchInputSettings = DefaultTouchInputSettingsCopy();
        SettingsReset?.Invoke();
    }

    /// <summary>
    /// The tuning a match plays with: the designer values and the ball and touch records as they
    /// stand now, and the models of the match's characters resolved now, so play looks nothing up.
    /// </summary>
    public MatchTuning CreateMatchTuningFor(params CharacterData?[] characters) => matchTuning.CreateFor(characters);

    /// <summary>
    /// Deletes every key of the preferences store. The device identifier and the leaderboard key
    /// are kept: they belong to the device, not to the progress, and the online entries are keyed by them.
    /// </summary>
    public void ClearPlayerPrefs() => deviceIdentity.ClearStoreKeepingDeviceKeys();

    public void PrintPlayerData() => saveData.Print();

    public void GivePlayerSomeCoins() => cheats.GiveCoins();

    /// <summary>Takes the debug amount off the balance, never below zero.</summary>
    public void ReducePlayerCoins() => cheats.ReduceCoins();

    public void SetPlayerCoinsToZero() => cheats.SetCoinsToZero();

    public void SetPlayerPointsToZero() => cheats.SetPointsToZero();

    /// <summary>The level at that index of the level list, or none (with an error line).</summary>
    public LevelData? GetLevelWithIndex(int index) => catalogue.GetLevelWithIndex(index);

    /// <summary>Every listed level that exists, in list order; none when there is no level list.</summary>
    public List<LevelData>? GetLevelDataList() => catalogue.GetLevelDataList();

    /// <summary>
    /// The human player's template with the selected character. A save reset in this run leaves
    /// no selection until the next start; the default character stands in meanwhile.
    /// </summary>
    public PlayerData GetPlayer1Data()
    {
        var identifier = saveData.selectedCharacterIdentifier;
        if (string.IsNullOrEmpty(identifier))
        {
            identifier = characterList?.defaultCharID;
        }

        return new PlayerData(side1PlayerPrefab, GetCharacterDataWithIdentifier(identifier));
    }

    public CharacterData? GetCharacterDataWithIdentifier(string? identifier) => catalogue.GetCharacterDataWithIdentifier(identifier);

    public ObjectTemplate? GetPrefabWithIdentifier(string? identifier) => catalogue.GetPrefabWithIdentifier(identifier);

    public EnvironmentData? GetEnvironmentDataWithIdentifier(string? identifier) => catalogue.GetEnvironmentDataWithIdentifier(identifier);

    public AISettings? GetAISettingsWithIdentifier(string? identifier) => catalogue.GetAISettingsWithIdentifier(identifier);

    /// <summary>
    /// The flight of a hit: the current ball settings' distance curves give the base speed and
    /// arc for the distance from the hit's start to its destination, and the hit scales them.
    /// </summary>
    public BallTrajectorySettings GetBallTrajectorySettings(BallHitData ballHitData) =>
        GetBallTrajectorySettings(ballHitData, new BallTrajectorySettings());

    /// <summary>The same, written into <paramref name="into"/> (a ball's <see cref="Ball.NextFlightSettings"/>), which is returned.</summary>
    public BallTrajectorySettings GetBallTrajectorySettings(BallHitData ballHitData, BallTrajectorySettings into) =>
        matchTuning.Current.GetBallTrajectorySettings(ballHitData, into);

    public ProductData? GetProductDataForID(string? productID) => shop.GetProductDataForID(productID);

    public bool PlayerOwnsItem(string? itemID) => shop.PlayerOwnsItem(itemID);

    public bool PlayerCanBuyMultipleOfItem(string? productID) => shop.PlayerCanBuyMultipleOfItem(productID);

    public bool ItemIsAvailableForPurchase(string? productID) => shop.ItemIsAvailableForPurchase(productID);

    public bool PlayerCanAffordProduct(string? productID) => shop.PlayerCanAffordProduct(productID);

    /// <summary>Buys the product through the shop: refused when not on sale, already owned once for all, or too dear.</summary>
    public bool PurchaseItemForPlayer(ProductData? productData) => shop.PurchaseItemForPlayer(productData);

    /// <summary>A new item is added and stored; one already held only counts one more, unsaved.</summary>
    public void AddItemToPlayerInventory(InventoryItem inventoryItem) => inventory.Add(inventoryItem);

    public void UpdatePlayerInventoryInSaveData() => inventory.WriteToSaveData();

    /// <summary>The save data's items by ID; a later duplicate ID replaces an earlier one.</summary>
    public Dictionary<string, InventoryItem> GetAllInventoryItemsFromSaveData() => inventory.FromSaveData();

    public void UnlockAllCharacters() => cheats.UnlockAllCharacters();

    /// <summary>Roster characters, in shop order, that are on sale, affordable and not owned.</summary>
    public List<string> CharactersPlayerCanAffordButDoesntOwn() => shop.CharactersPlayerCanAffordButDoesntOwn();

    CharacterUpgradeDataScriptable? IGameContent.UpgradeScales => upgradeScales;

    TrophyRoadScriptable? IGameContent.TrophyRoad => trophyRoad;

    CharacterProperties IGameContent.MinProperties => minProperties;

    CharacterProperties IGameContent.MaxProperties => maxProperties;

    (float Points, float Coins) IGameContent.WinRewardMultipliers(bool newestLevel) =>
        newestLevel ? (pointsRewardMultiplierWinNew, coinRewardMultiplierWinNew) : (pointsRewardMultiplierWinOld, coinRewardMultiplierWinOld);

    void ICharacterNotifications.AddCharacterNotification(string characterID)
    {
        if (!characterNotifications.Contains(characterID))
        {
            characterNotifications.Add(characterID);
        }
    }

    public bool CheckForCharacterNotifications() => characterNotifications.Count > 0;

    public bool CheckForCharacterNotification(string characterID) => characterNotifications.Contains(characterID);

    public void ConsumeCharacterNotification(string characterID)
    {
        characterNotifications.Remove(characterID);
        MessageSystem.Broadcast(MSMessages.menuUpdateCharacterNotifications);
    }

    /// <summary>Grants every character trophy whose score was passed by this change: oldScore &lt; score ≤ newScore.</summary>
    public void ApplyTrophies(int oldScore, int newScore) => trophies.ApplyTrophies(oldScore, newScore);

    public void HandleDebugSettings() => cheats.ApplyDebugSwitches();

    /// <summary>
    /// First leaderboard download after start: when the table holds a higher score for this
    /// player (say after a reinstall), adopt it. Runs once.
    /// </summary>
    public void CheckAndSaveUserLeaderboardEntry(IList? entryDataList) => leaderboardAdoption.Adopt(entryDataList);

    /// <summary>Enters a character under its identifier as a shallow copy; the first record with an identifier wins.</summary>
    public bool AddCharacterData(CharacterData? characterData) => catalogue.AddCharacterData(characterData);

    /// <summary>Enters an environment under its identifier; the first one wins.</summary>
    public bool AddEnvironmentData(EnvironmentData? environmentData) => catalogue.AddEnvironmentData(environmentData);

    /// <summary>Registers an object template under an identifier; the first one wins.</summary>
    public bool AddPrefab(string? identifier, ObjectTemplate? prefab) => catalogue.AddPrefab(identifier, prefab);

    /// <summary>Enters opponent settings under their identifier; the first one wins.</summary>
    public bool AddAISettings(AISettings? settings) => catalogue.AddAISettings(settings);

    private static IKeyValueStore InMemoryStore()
    {
        Log.Warning("DataManager: no preferences store set; progress is kept in memory for this run only");
        return new PreferencesKeyValueStore(PreferencesStore.InMemory());
    }

    private TouchInputSettings DefaultTouchInputSettingsCopy() => defaultTouchInputSettings?.settings?.DeepCopy() ?? new TouchInputSettings();

    private void ApplySettings(DataManagerSettings? settings)
    {
        if (settings is not null)
        {
            DesignerSettingsReader.Apply(settings, this, "DataManager");
        }
    }
}
