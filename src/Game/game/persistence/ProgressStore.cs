namespace OstrelVolley.Game.Game;

/// <summary>
/// The player's progress under the preferences key "saveData": loaded on creation (text that
/// cannot be read is kept aside and the player is told), and the changes the game makes to it,
/// each stored as soon as it is made: the name and consent, the chosen character, the level
/// played and the levels unlocked, and the rewards of a level with the trophies they pass.
/// </summary>
public sealed class ProgressStore : IPlayerProgress
{
    private readonly DataManager data;
    private readonly Func<IKeyValueStore> store;

    /// <param name="store">The data manager's preferences store, known once it is created.</param>
    public ProgressStore(DataManager data, Func<IKeyValueStore> store)
    {
        this.data = data;
        this.store = store;
    }

    /// <summary>
    /// Loads the stored progress (or stores a fresh one) and brings it into the range play can
    /// produce for a level list of <paramref name="levelCount"/> levels.
    /// </summary>
    public void Load(int levelCount)
    {
        var preferences = store();
        var keptBefore = StoredRecordLoader.BackupKeysOf(preferences, DataManager.saveDataKey).LastOrDefault();
        data.saveData = StoredRecordLoader.LoadData(preferences, DataManager.saveDataKey, new SaveData());
        if (StoredRecordLoader.BackupKeysOf(preferences, DataManager.saveDataKey).LastOrDefault() != keptBefore)
        {
            GameServices.SaveStatus.Report(DataManager.ProgressKeptAsideNotice);
        }

        SaveDataRanges.Apply(data.saveData, levelCount);
    }

    /// <summary>A fresh record, stored.</summary>
    public void Reset() => data.saveData = StoredRecordLoader.LoadData(store(), DataManager.saveDataKey, new SaveData(), forceInit: true);

    public SaveData SaveData => data.SaveData;

    private SaveData Save => data.SaveData;

    public void SetUserName(string name)
    {
        Save.userName = name;
        Store();
    }

    public void AcceptDataCollection()
    {
        Save.acceptedDataCollection = true;
        Store();
    }

    public void SelectCharacter(string? characterIdentifier)
    {
        Save.selectedCharacterIdentifier = characterIdentifier;
        Store();
    }

    public void SetLastPlayedLevel(int levelIndex)
    {
        Save.lastPlayedLevel = levelIndex;
        Store();
    }

    /// <summary>The level unlock has been shown; it is not shown again.</summary>
    public void LevelUnlockShown()
    {
        Save.showUnlockLevel = false;
        Store();
    }

    /// <summary>Raises the unlocked level limit to the level given; it is never lowered.</summary>
    public void UnlockLevelsUpTo(int levelIndex)
    {
        Save.unlockedLevelLimit = Math.Max(Save.unlockedLevelLimit, levelIndex);
        Store();
    }

    /// <summary>Adds a level's rewards, grants the trophies the new score passes, stores it all and answers the new score.</summary>
    public int BookRewards(int points, float coins)
    {
        var save = Save;
        var oldScore = save.score;
        save.score += points;
        save.Coins += coins;
        data.ApplyTrophies(oldScore, save.score);
        Store();
        return save.score;
    }

    /// <summary>Takes over a total score found elsewhere (the player's leaderboard row after a reinstall).</summary>
    public void AdoptScore(int score)
    {
        Save.score = score;
        Store();
    }

    /// <summary>Stores the progress as it is now (after a change made through the shop or the inventory).</summary>
    public void Store() => XMLManager.SaveToPlayerPrefs(store(), Save, DataManager.saveDataKey);
}
