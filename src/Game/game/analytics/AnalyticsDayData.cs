namespace OstrelVolley.Game.Game;

/// <summary>The play statistics of one calendar day.</summary>
public sealed class AnalyticsDayData
{
    /// <summary>The day in the .NET binary date form (ticks plus kind, see DateTime.ToBinary).</summary>
    public long date;

    public int sessions;
    public int matchesStarted;
    public List<AnalyticsMatchData> matchDataList = new();

    /// <summary>The stored date, local when it was stored as local; the earliest date when it cannot be read.</summary>
    public DateTime GetDateTime() => TryReadDate(date, out var value) ? value : DateTime.MinValue;

    public void SetDate(DateTime currentDate) => date = currentDate.ToBinary();

    public float GetTotalPlayTime()
    {
        var total = 0f;
        if (matchDataList is not null)
        {
            foreach (var match in matchDataList)
            {
                total += match?.PlayTime ?? 0f;
            }
        }

        return total;
    }

    public int GetMatchesCompleted()
    {
        var count = 0;
        if (matchDataList is not null)
        {
            foreach (var match in matchDataList)
            {
                if (match is not null && match.result != AnalyticsMatchData.Results.QUIT)
                {
                    count++;
                }
            }
        }

        return count;
    }

    public int GetMatchesQuit() => Count(AnalyticsMatchData.Results.QUIT);

    public int GetMatchesWon() => Count(AnalyticsMatchData.Results.WIN);

    public int GetMatchesLost() => Count(AnalyticsMatchData.Results.LOSE);

    /// <summary>
    /// Reads a binary date; a UTC one is turned into local time. False for a value that is no
    /// date (a damaged document), instead of the exception the library throws.
    /// </summary>
    internal static bool TryReadDate(long binary, out DateTime value)
    {
        try
        {
            value = DateTime.FromBinary(binary);
            if (value.Kind == DateTimeKind.Utc)
            {
                value = value.ToLocalTime();
            }

            return true;
        }
        catch (ArgumentException)
        {
            value = DateTime.MinValue;
            return false;
        }
    }

    // A document read from the store may carry an empty list element or entries that failed to read.
    private int Count(AnalyticsMatchData.Results result)
    {
        var count = 0;
        if (matchDataList is not null)
        {
            foreach (var match in matchDataList)
            {
                if (match is not null && match.result == result)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
