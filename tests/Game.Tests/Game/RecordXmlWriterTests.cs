/*
 * Checks that RecordXmlWriter gives, for the save, analytics and ball settings records, the same
 * text as XMLManager.ToXmlText, and that it declines certain values. The tests build a record,
 * change it step by step and pass its states to one of two helpers: AssertWrittenByHand demands
 * acceptance and equal text, while AssertLeftToTheSerialiser demands refusal and then checks that
 * saving still gives the serialiser's result. Filled sets members to non-default values by
 * reflection, so one that the writer leaves out shows up as a difference. A further test measures
 * that repeated saves allocate nothing.
 */
using System.Reflection;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Preferences;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Tests.Game;

/// <summary>
/// The hand-written text of the records saved during play must be the serialiser's to the
/// character: stored documents are compared, and every released version reads them.
/// </summary>
public sealed class RecordXmlWriterTests
{
    /// <summary>
    /// Rows hold a name, a character identifier and a coin balance that the writer must accept. The
    /// strings cover null, empty, markup characters, a tab, outer spaces and letters beyond ASCII.
    /// The numbers cover negative zero, small and large exponents, the largest and the smallest
    /// positive float, NaN and the infinities, where two formatters are most likely to differ.
    /// </summary>
    public static TheoryData<string?, string?, float> PlainSaves => new()
    {
        { "Mia", "heron", 37.1f },
        { "", null, 0f },
        { "a&b<c>\"d'\te \u00e9\u4e2d\u00ff\uFFFD", "c1", -0f },
        { "Ada", "", 1e-7f },
        { null, "x", float.MaxValue },
        { "  spaced  ", "y", float.Epsilon },
        { "x", "y", -123456.79f },
        { "Mia", "z", float.NaN },
        { "Mia", "z", float.PositiveInfinity },
        { "Mia", "z", float.NegativeInfinity },
    };

    /// <summary>
    /// One such character in the name must make TryWrite return false for the whole record. The tab
    /// is in PlainSaves instead, because the writer is expected to handle it.
    /// </summary>
    public static TheoryData<string?, float> SavesLeftToTheSerialiser => new()
    {
        { "line\nbreak", 1f },
        { "carriage\rreturn", 1f },
        { "bell\u0007", 1f },
        { "emoji \U0001F600", 1f },
        { "separator\u2028", 1f },
    };

    [Theory]
    [MemberData(nameof(PlainSaves))]
    public void SaveDataIsWrittenByHandAsTheSerialiserWritesIt(string? name, string? character, float coins)
    {
        var save = new SaveData { userName = name!, selectedCharacterIdentifier = character, StoredCoins = coins, score = 1250, unlockedLevelLimit = 4 };
        save.InventoryItems.Add(new InventoryItem("heron", InventoryType.Character));
        save.InventoryItems.Add(new InventoryItem { ID = "", AmountOwned = 2 });
        AssertWrittenByHand(save);

        // An empty list and a null list are separate cases: the serialiser writes an empty element
        // for the first and no element for the second.
        save.InventoryItems.Clear();
        AssertWrittenByHand(save);
        save.InventoryItems = null!;
        AssertWrittenByHand(save);
    }

    [Theory]
    [MemberData(nameof(SavesLeftToTheSerialiser))]
    public void WhatTheSerialiserTreatsItsOwnWayIsLeftToIt(string? name, float coins)
    {
        var save = new SaveData { userName = name!, StoredCoins = coins };
        AssertLeftToTheSerialiser(save);

        // The rest of this record holds defaults, so the null entry alone must cause the refusal.
        var withNullItem = new SaveData();
        withNullItem.InventoryItems.Add(null!);
        AssertLeftToTheSerialiser(withNullItem);

        // The cast puts a number without a name into the enum, so there is no element text for the
        // writer to give.
        var analytics = new AnalyticsData();
        analytics.currentDayData.matchDataList.Add(new AnalyticsMatchData { startTime = 1f, endTime = 2f, result = (AnalyticsMatchData.Results)7 });
        Assert.False(new RecordXmlWriter().TryWrite(analytics));
        var nullMatch = new AnalyticsData();
        nullMatch.currentDayData.matchDataList.Add(null!);
        AssertLeftToTheSerialiser(nullMatch);
    }

    [Fact]
    public void AnalyticsIsWrittenByHandAsTheSerialiserWritesIt()
    {
        // One date is positive and one negative, both with nineteen digits, so the sign and the
        // full width of a long must reach the text.
        var analytics = new AnalyticsData { firsLaunchDate = 5248000000000000000, totalPlayTime = 12.345f, totalSessions = 3, totalMatchesWon = 2 };
        analytics.currentDayData = new AnalyticsDayData { date = -8585000000000000000, sessions = 2, matchesStarted = 4 };
        AssertWrittenByHand(analytics);
        analytics.currentDayData.matchDataList.Add(new AnalyticsMatchData { level = 1, startTime = 1.5f, endTime = 90.25f, side1Score = 3, side2Score = 1, result = AnalyticsMatchData.Results.WIN });
        analytics.currentDayData.matchDataList.Add(new AnalyticsMatchData { level = 2, startTime = 100f, endTime = 0.1f + 0.2f, result = AnalyticsMatchData.Results.LOSE });
        analytics.currentDayData.matchDataList.Add(new AnalyticsMatchData { level = 8, result = AnalyticsMatchData.Results.QUIT });
        AssertWrittenByHand(analytics);
        // The nulls go from the inside out: the list can be set to null only while the day that
        // holds it still exists.
        analytics.currentDayData.matchDataList = null!;
        AssertWrittenByHand(analytics);
        analytics.currentDayData = null!;
        AssertWrittenByHand(analytics);
    }

    [Fact]
    public void BallSettingsAreWrittenByHandAsTheSerialiserWritesThem()
    {
        var settings = new BallSettings { gravity = -0f, basicBounceProperties = new BounceProperty(0.5f, float.NaN, 1e-30f) };
        settings.ballDistanceCurveData.ballDistanceToHeightCurve = new AnimationCurve(
            new Keyframe(0f, 1f, float.PositiveInfinity, float.NegativeInfinity),
            new Keyframe(30f, 18.25f, 0.1f, 0f, 0.2f, 0.5f) { weightedMode = WeightedMode.Both })
        {
            PreWrapMode = CurveWrapMode.PingPong,
            PostWrapMode = CurveWrapMode.ClampForever,
        };
        AssertWrittenByHand(settings);
        AssertWrittenByHand(new BallSettings());

        settings.basicBounceProperties = null!;
        settings.ballDistanceCurveData.ballDistanceToSpeedCurve = null!;
        AssertWrittenByHand(settings);
        settings.ballDistanceCurveData = null!;
        AssertWrittenByHand(settings);

        var strange = new BallSettings();
        strange.ballDistanceCurveData.ballDistanceToSpeedCurve.PostWrapMode = (CurveWrapMode)9;
        AssertLeftToTheSerialiser(strange);
        // A fresh record is needed: the unnamed wrap mode left in the first one would already
        // cause a refusal and hide whether the weighted mode is checked.
        strange = new BallSettings();
        strange.ballDistanceCurveData.ballDistanceToSpeedCurve.AddKey(new Keyframe(1f, 2f) { weightedMode = (WeightedMode)9 });
        AssertLeftToTheSerialiser(strange);
    }

    /// <summary>A member added to a record later must reach the hand-written text too: every stored member is filled and compared.</summary>
    [Fact]
    public void EveryStoredMemberOfTheRecordsIsWritten()
    {
        // Filled leaves lists, enums and nested records as they were, so those with members to
        // compare are filled and attached here by hand. A new nested record type needs the same
        // treatment, or its members keep their defaults. The seeds keep the numbers of one record
        // apart from those of another.
        var save = Filled(new SaveData(), 1);
        save.InventoryItems.Add(Filled(new InventoryItem(), 2));
        AssertWrittenByHand(save);

        var analytics = Filled(new AnalyticsData(), 3);
        analytics.currentDayData = Filled(new AnalyticsDayData(), 4);
        analytics.currentDayData.matchDataList.Add(Filled(new AnalyticsMatchData(), 5));
        AssertWrittenByHand(analytics);

        var ball = Filled(new BallSettings(), 6);
        ball.basicBounceProperties = Filled(new BounceProperty(), 7);
        ball.ballDistanceCurveData.ballDistanceToSpeedCurve.AddKey(Filled(new Keyframe(), 8));
        AssertWrittenByHand(ball);
    }

    [Fact]
    public void SavingTheRecordsAgainMakesNoGarbageOnceWarm()
    {
        var store = new PreferencesKeyValueStore(PreferencesStore.InMemory());
        var save = new SaveData { userName = "Mia", selectedCharacterIdentifier = "c1" };
        save.InventoryItems.Add(new InventoryItem("c1", InventoryType.Character));
        var analytics = new AnalyticsData();
        analytics.currentDayData.matchDataList.Add(new AnalyticsMatchData { level = 1, endTime = 30f, result = AnalyticsMatchData.Results.WIN });
        // These rounds let one-time allocations, such as buffers growing to size, happen before
        // the count starts.
        for (var i = 0; i < 3; i++)
        {
            Save(i);
        }

        // The counter belongs to this thread and only grows, so the difference is what the two
        // saves allocated. The text comparisons must stay after the check, because ToXmlText
        // itself allocates.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Save(3);
        Save(4);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(XMLManager.ToXmlText(save), store.GetString("saveData"));
        Assert.Equal(XMLManager.ToXmlText(analytics), store.GetString("analyticsData"));

        void Save(int round)
        {
            // The values change with the round, so the measured saves have new text to store:
            // round 3 gives score 300 and coins 7.5, round 4 gives 400 and 10.
            save.score = round * 100;
            save.StoredCoins = round * 2.5f;
            analytics.totalSessions = round;
            XMLManager.SaveToPlayerPrefs(store, save, "saveData");
            XMLManager.SaveToPlayerPrefs(store, analytics, "analyticsData");
        }
    }

    /// <summary>
    /// Acceptance is asserted first, since Text stands for the record only after TryWrite returns
    /// true. A new writer per call keeps text from an earlier record out of the comparison.
    /// </summary>
    private static void AssertWrittenByHand<T>(T record)
    {
        var writer = new RecordXmlWriter();
        Assert.True(writer.TryWrite(record));
        Assert.Equal(XMLManager.ToXmlText(record), new string(writer.Text));
    }

    /// <summary>
    /// Refusal alone is not enough: saving must then give what the serialiser gives. If ToXmlText
    /// returns text, the store must hold the same text. If it throws, saving must throw exactly
    /// that exception type, and Assert.IsType also fails when nothing is thrown.
    /// </summary>
    private static void AssertLeftToTheSerialiser<T>(T record)
    {
        Assert.False(new RecordXmlWriter().TryWrite(record));
        var store = new MemoryKeyValueStore();
        string expected;
        try
        {
            expected = XMLManager.ToXmlText(record);
        }
        catch (InvalidOperationException refused)
        {
            // What the serialiser refuses to write is refused as before.
            Assert.IsType(refused.GetType(), Record.Exception(() => XMLManager.SaveToPlayerPrefs(store, record, "key")));
            return;
        }

        XMLManager.SaveToPlayerPrefs(store, record, "key");
        Assert.Equal(expected, store.GetString("key"));
    }

    /// <summary>Every public field and property the serialiser stores, set to a value of its own.</summary>
    private static T Filled<T>(T record, int seed)
    {
        var value = seed * 1000;
        // Reflection must keep writing to one box. If T is a value type, passing record to
        // SetValue would box a new copy at each call and the values would be lost, so the box is
        // filled and unboxed at the end.
        object boxed = record!;
        foreach (var member in typeof(T).GetMembers(BindingFlags.Public | BindingFlags.Instance))
        {
            if (member.GetCustomAttribute<System.Xml.Serialization.XmlIgnoreAttribute>() is not null)
            {
                continue;
            }

            // GetMembers also returns methods and constructors; these and read-only properties get
            // a null type and are skipped below.
            var type = member switch
            {
                FieldInfo f => f.FieldType,
                PropertyInfo { CanWrite: true } p => p.PropertyType,
                _ => null,
            };
            // Incrementing first gives each number or string its own value: with seed 1 the first
            // int is 1001, or the first float 1001.25, or the first string "v1001". A member of a
            // type not listed here stays untouched.
            object? filled = type switch
            {
                _ when type == typeof(int) => ++value,
                _ when type == typeof(long) => ++value * 1_000_000_007L,
                _ when type == typeof(float) => ++value + 0.25f,
                _ when type == typeof(bool) => true,
                _ when type == typeof(string) => "v" + ++value,
                _ => null,
            };
            if (filled is null)
            {
                continue;
            }

            if (member is FieldInfo field)
            {
                field.SetValue(boxed, filled);
            }
            else
            {
                ((PropertyInfo)member).SetValue(boxed, filled);
            }
        }

        return (T)boxed;
    }
}
