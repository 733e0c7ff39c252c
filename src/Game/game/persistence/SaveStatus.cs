using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Preferences;

namespace OstrelVolley.Game.Game;

/// <summary>
/// What the player must hear about the saved data: that it was damaged and kept aside, that it
/// may not be read and so is left alone, or that progress could not be saved just now. The
/// interface shows the newest notice without stopping play.
/// </summary>
public sealed class SaveStatus
{
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <summary>The newest notice for the player, or null while there is nothing to say.</summary>
    public string? Notice { get; private set; }

    /// <summary>Counts notices, so that the same text raised again is shown again.</summary>
    public int NoticeNumber { get; private set; }

    /// <summary>True while the last save failed; progress is then held in memory only.</summary>
    public bool SavingFails { get; private set; }

    /// <summary>Watches the store's saves and tells the player how it found the file.</summary>
    public static SaveStatus For(PreferencesStore preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        var status = new SaveStatus();
        status.ReportLoad(preferences);
        preferences.SaveFailed += status.ReportSaveFailed;
        preferences.SaveRecovered += status.ReportSaveRecovered;
        return status;
    }

    /// <summary>Whether this notice was raised at any time in this run.</summary>
    public bool HasReported(string notice) => reported.Contains(notice);

    /// <summary>Any other notice about stored data (say a key the leaderboard refused).</summary>
    public void Report(string notice)
    {
        ArgumentException.ThrowIfNullOrEmpty(notice);
        reported.Add(notice);
        Notice = notice;
        NoticeNumber++;
        Log.Info("Told the player: " + notice);
    }

    /// <summary>Clears the notice once it has been shown.</summary>
    public void Dismiss(int noticeNumber)
    {
        if (noticeNumber == NoticeNumber)
        {
            Notice = null;
        }
    }

    private void ReportLoad(PreferencesStore preferences)
    {
        var kept = preferences.KeptCopyPath is { } path ? Path.GetFileName(path) : null;
        switch (preferences.LoadOutcome)
        {
            case PreferencesLoadOutcome.MovedAside:
                Report("Your saved data could not be read. It was kept as " + kept + " and the game starts afresh.");
                break;
            case PreferencesLoadOutcome.EntriesDropped:
                Report("Part of your saved data could not be read and was left out. The file as it was is kept as " + kept + ".");
                break;
            case PreferencesLoadOutcome.NotPermitted:
                Report("Your saved data may not be read (permission denied). It is left untouched, and nothing is saved this session.");
                break;
            case PreferencesLoadOutcome.NotAFile or PreferencesLoadOutcome.NotMovable:
                Report("Your saved data cannot be used (" + preferences.LoadProblem + "). It is left untouched, and nothing is saved this session.");
                break;
        }
    }

    private void ReportSaveFailed(string reason)
    {
        SavingFails = true;
        Report("Your progress could not be saved (" + reason + "). It is kept while the game runs, and saving is tried again.");
    }

    private void ReportSaveRecovered()
    {
        SavingFails = false;
        Report("Your progress is saved again.");
    }
}
