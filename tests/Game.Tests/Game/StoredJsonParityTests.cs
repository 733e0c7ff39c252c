/*
 * Passes each JSON text through generated and through reflection-based type information and
 * compares the outcomes. A theory per stored format hands its cases to AssertSameRead, which reads
 * the text both ways with Read and compares the failures, then the results. The last test goes the
 * other way and compares written text. What the reflection serializer does is the expectation, so
 * no case says whether its text is valid.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.Tests.Game;

/// <summary>
/// The reminder schedule, the local leaderboard and the leaderboard service's JSON are read and
/// written by generated code; the reflection serializer with the options used before must read
/// the same values (or fail with the same message) and write the same text.
/// </summary>
public sealed class StoredJsonParityTests
{
    private static readonly JsonSerializerOptions IndentedReflection = Reflection(new() { WriteIndented = true });
    /// <summary>
    /// The web defaults match property names in any case, write camelCase and accept numbers in
    /// quotes. The indented options above keep the stricter general defaults, so each theory must
    /// use the options that belong to its format.
    /// </summary>
    private static readonly JsonSerializerOptions WebReflection = Reflection(new(JsonSerializerDefaults.Web));

    private const string FullSchedule = """
        {
          "channels": [ { "id": "daily", "name": "Daily", "description": "Reminders", "importance": 4 } ],
          "reminders": [ { "title": "Come back", "text": "\u00e9t\u00e9 \ud83c\udfd0", "smallIcon": "s", "largeIcon": "l", "fireTime": "2026-03-01T10:15:00+01:00", "channel": "daily" } ]
        }
        """;

    /// <summary>
    /// Covers fire times with an offset, with Z and with neither, one that is a plain word, values
    /// of the wrong type, a text cut off midway, a property in different case, an unknown property
    /// and roots that are not objects.
    /// </summary>
    public static TheoryData<string> Schedules() => new()
    {
        FullSchedule,
        """{ "reminders": [ { "fireTime": "2026-03-01T10:15:00Z" }, { "fireTime": "2026-03-01T10:15:00" } ], "channels": null }""",
        """{ "reminders": [ { "fireTime": "tomorrow" } ] }""",
        """{ "channels": [ { "importance": "high" } ] }""",
        """{ "channels": [ { "id": 3 } ] }""",
        """{ "reminders": [ """,
        """{ "Channels": [], "extra": 1 }""",
        "[]",
        "null",
        "",
    };

    [Theory]
    [MemberData(nameof(Schedules))]
    public void TheReminderScheduleReadsTheSameBothWays(string json) =>
        AssertSameRead(json, NotificationJsonContext.Default.NotificationSchedule, IndentedReflection.GetTypeInfo(typeof(NotificationSchedule)));

    /// <summary>
    /// Among the wrong shapes are a null entry in the list, a version in quotes, a fractional
    /// score, and an object where the list belongs.
    /// </summary>
    public static TheoryData<string> LocalTables() => new()
    {
        """{ "version": 1, "scores": [ { "player": "Vela", "score": 12, "seconds": 95, "shortText": "3:2", "date": "2026-01-02T03:04:05.0000000Z" } ] }""",
        """{ "scores": [ { "player": "Vela" }, null ] }""",
        """{ "version": "1", "scores": [] }""",
        """{ "scores": [ { "score": 1.5 } ] }""",
        """{ "scores": { } }""",
        """{ "scores": [ """,
        "null",
    };

    [Theory]
    [MemberData(nameof(LocalTables))]
    public void TheLocalLeaderboardReadsTheSameBothWays(string json) =>
        AssertSameRead(json, LocalLeaderboardClient.StoredJsonContext.Default.StoredTable, IndentedReflection.GetTypeInfo(typeof(LocalLeaderboardClient.StoredTable)));

    /// <summary>
    /// 9007199254740993 is 2^53 + 1, the first positive whole number a double cannot hold, and it
    /// is far beyond the range of int. 1e3 is a whole number written with an exponent, and the
    /// entry with "PLAYER" and a quoted score relies on the leniency of the web defaults.
    /// </summary>
    public static TheoryData<string> ServiceAnswers() => new()
    {
        """[ { "player": "Vela", "score": 12, "seconds": 95, "shortText": "3:2", "date": "2026-01-02", "rank": 1 }, { "PLAYER": "Oda", "score": "7", "seconds": 3 }, null ]""",
        """[ { "player": "Vela", "score": 1e3 } ]""",
        """[ { "player": "Vela", "rank": 9007199254740993 } ]""",
        """[ { "player": "Vela", "score": "many" } ]""",
        """[ { "player": "Vela", "extra": { "a": [1, 2] } } ]""",
        """{ "scores": [] }""",
        """[ { "player": "Vela", """,
        "null",
    };

    [Theory]
    [MemberData(nameof(ServiceAnswers))]
    public void TheServicesTableReadsTheSameBothWays(string json) =>
        AssertSameRead(json, LeaderboardJsonContext.Default.ListLeaderboardScore, WebReflection.GetTypeInfo(typeof(List<LeaderboardScore?>)));

    [Fact]
    public void TheWrittenFilesAndTheSubmissionAreTheSameText()
    {
        var schedule = JsonSerializer.Deserialize(FullSchedule, NotificationJsonContext.Default.NotificationSchedule)!;
        // The schedule was read from escaped text and now holds the characters themselves, so this
        // also compares how the two writers escape accented letters and an emoji.
        Assert.Equal(JsonSerializer.Serialize(schedule, IndentedReflection), JsonSerializer.Serialize(schedule, NotificationJsonContext.Default.NotificationSchedule));

        // The quotes, the angle bracket and the ü are all characters the default encoder escapes,
        // so a writer with another encoder would give different text.
        var table = new LocalLeaderboardClient.StoredTable
        {
            scores = [new LocalLeaderboardClient.StoredScore { player = "Vela \"V\" <3", score = 12, seconds = 95, shortText = "3:2 ünd", date = "2026-01-02T03:04:05.0000000Z" }],
        };
        Assert.Equal(JsonSerializer.Serialize(table, IndentedReflection), JsonSerializer.Serialize(table, LocalLeaderboardClient.StoredJsonContext.Default.StoredTable));

        var (player, score, seconds, shortText) = ("Vela \"V\" <3", 12, 95, "3:2 ünd");
        // The anonymous object takes its property names and their order from the locals, which
        // pins both the names and the order that ScoreSubmission is written in.
        Assert.Equal(
            JsonSerializer.Serialize(new { player, score, seconds, shortText }, WebReflection),
            JsonSerializer.Serialize(new ScoreSubmission(player, score, seconds, shortText), LeaderboardJsonContext.Default.ScoreSubmission));
    }

    /// <summary>
    /// With reflection as the only resolver, generated metadata cannot be picked up by these
    /// options. The resolver must be set before MakeReadOnly, as locked options reject changes.
    /// </summary>
    private static JsonSerializerOptions Reflection(JsonSerializerOptions options)
    {
        options.TypeInfoResolver = new DefaultJsonTypeInfoResolver();
        options.MakeReadOnly();
        return options;
    }

    private static void AssertSameRead(string json, JsonTypeInfo generated, JsonTypeInfo reflection)
    {
        var (expected, expectedFailure) = Read(json, reflection);
        var (actual, actualFailure) = Read(json, generated);
        // Compared before the results, because a null result alone is ambiguous: the text null
        // reads as null without failing, and a read that throws gives null too.
        Assert.Equal(expectedFailure, actualFailure);
        Assert.Null(FieldByFieldComparer.FirstDifference(expected, actual));
    }

    /// <summary>
    /// Makes an exception an outcome that can be compared instead of the end of the test. A
    /// JsonException usually carries the path and position in its message, so both readers must
    /// also stop at the same place.
    /// </summary>
    private static (object? Result, string? Failure) Read(string json, JsonTypeInfo typeInfo)
    {
        try
        {
            return (JsonSerializer.Deserialize(json, typeInfo), null);
        }
        catch (Exception e)
        {
            return (null, e.GetType().Name + ": " + e.Message);
        }
    }
}
