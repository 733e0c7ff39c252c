/*
 * Pins the XML text an AnalyticsData record is stored as and checks that the text reads back
 * without loss. One test fills a record by hand, compares what XMLManager.ToXmlText gives with a
 * literal, then loads the text through TryReadCleanly and writes it again. The other sends an
 * untouched record through the same round trip to show its starting values.
 */
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.Tests.Game;

public sealed class AnalyticsDataDocumentTests
{
    /// <summary>
    /// Compared character by character, so element order, indentation, the "\n" line ends and the
    /// spelling firsLaunchDate all belong to the stored format. Renaming a serialized field changes
    /// this text.
    /// </summary>
    private const string Expected =
        "<?xml version=\"1.0\" encoding=\"utf-16\"?>\n" +
        "<AnalyticsData xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">\n" +
        "  <firsLaunchDate>-8585000000000000000</firsLaunchDate>\n" +
        "  <totalPlayTime>95.25</totalPlayTime>\n" +
        "  <totalSessions>3</totalSessions>\n" +
        "  <totalMatchesStarted>2</totalMatchesStarted>\n" +
        "  <totalMatchesQuit>0</totalMatchesQuit>\n" +
        "  <totalMatchesWon>1</totalMatchesWon>\n" +
        "  <totalMatchesLost>1</totalMatchesLost>\n" +
        "  <totalMatchesCompleted>2</totalMatchesCompleted>\n" +
        "  <currentDayData>\n" +
        "    <date>638000000000000000</date>\n" +
        "    <sessions>1</sessions>\n" +
        "    <matchesStarted>1</matchesStarted>\n" +
        "    <matchDataList>\n" +
        "      <AnalyticsMatchData>\n" +
        "        <level>2</level>\n" +
        "        <startTime>10.5</startTime>\n" +
        "        <endTime>8</endTime>\n" +
        "        <side1Score>5</side1Score>\n" +
        "        <side2Score>7</side2Score>\n" +
        "        <result>LOSE</result>\n" +
        "      </AnalyticsMatchData>\n" +
        "    </matchDataList>\n" +
        "  </currentDayData>\n" +
        "</AnalyticsData>";

    [Fact]
    public void DocumentHasTheStoredShapeAndReadsBack()
    {
        // totalMatchesQuit is left unset on purpose of the check: the text must still carry it, as
        // 0.
        var data = new AnalyticsData
        {
            firsLaunchDate = -8585000000000000000,
            totalPlayTime = 95.25f,
            totalSessions = 3,
            totalMatchesStarted = 2,
            totalMatchesWon = 1,
            totalMatchesLost = 1,
            totalMatchesCompleted = 2,
        };
        data.currentDayData.date = 638000000000000000;
        data.currentDayData.sessions = 1;
        data.currentDayData.matchesStarted = 1;
        data.currentDayData.matchDataList.Add(new AnalyticsMatchData
        {
            level = 2,
            startTime = 10.5f,
            endTime = 8f,
            side1Score = 5,
            side2Score = 7,
            result = AnalyticsMatchData.Results.LOSE,
        });

        var text = XMLManager.ToXmlText(data);

        Assert.Equal(Expected, text);
        Assert.True(XMLManager.TryReadCleanly<AnalyticsData>(text, out var loaded));
        // Writing the loaded record again compares the stored fields in one go, so a value lost in
        // reading shows up as a text difference.
        Assert.Equal(text, XMLManager.ToXmlText(loaded));
        // PlayTime has no element in the text; it comes from the two times. Here 8 - 10.5 would
        // give -2.5, and the result is held at 0.
        Assert.Equal(0f, loaded.currentDayData.matchDataList[0].PlayTime);
    }

    [Fact]
    public void FreshRecordHasNoLaunchDateAndAnEmptyDay()
    {
        Assert.True(XMLManager.TryReadCleanly<AnalyticsData>(XMLManager.ToXmlText(new AnalyticsData()), out var loaded));

        // A launch date not yet set is -1, while a day without a date is 0, so the two need
        // different tests for "unset".
        Assert.Equal(-1, loaded.firsLaunchDate);
        Assert.Equal(0, loaded.currentDayData.date);
        Assert.Empty(loaded.currentDayData.matchDataList);
    }
}
