namespace OstrelVolley.Engine.Preferences;

/// <summary>How a preferences file was found when the store opened it.</summary>
public enum PreferencesLoadOutcome
{
    /// <summary>Read whole, or there was none yet.</summary>
    Clean,

    /// <summary>Some entries could not be read and were dropped; a copy of the file was kept.</summary>
    EntriesDropped,

    /// <summary>The file could not be read at all and was moved aside.</summary>
    MovedAside,

    /// <summary>The system refused to let us read it: left untouched, nothing saved over it.</summary>
    NotPermitted,

    /// <summary>Something that is no regular file sits in its place: left untouched, nothing saved over it.</summary>
    NotAFile,

    /// <summary>It could not be read nor moved aside: left untouched, nothing saved over it.</summary>
    NotMovable,
}
