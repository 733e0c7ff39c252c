/*
 * Holds RecordXmlReader against the XML serialiser on the same texts. The theories and the
 * generated records go through AssertAsTheSerialiser, which runs both, reduces each answer to a
 * comparable string and demands that they agree. The decided flag says whether the reader must
 * answer itself or may pass the text on as unsure. Generated supplies random records from fixed
 * seeds, so a failure can be repeated. Two further tests cover the reader's own size limits and
 * how a refused save is logged and kept.
 */
using System.Xml;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Tests.Game;

/// <summary>
/// The hand-written reader must judge every stored document as the serialiser does: the same
/// record on a clean read, unclean where the serialiser reads unclean, refused where it throws.
/// Where it is unsure it says so, and the serialiser decides.
/// </summary>
public sealed class RecordXmlReaderTests
{
    /// <summary>
    /// The base document that SaveVariants edits by plain text replacement. Indentation and line
    /// ends matter, because several variants search for them as well; after a change here, a
    /// variant that no longer matches fails on the check that its change applies.
    /// </summary>
    private const string Save =
        "<?xml version=\"1.0\" encoding=\"utf-16\"?>\n" +
        "<SaveData xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">\n" +
        "  <userName>Mia</userName>\n" +
        "  <acceptedDataCollection>true</acceptedDataCollection>\n" +
        "  <unlockedLevelLimit>4</unlockedLevelLimit>\n" +
        "  <lastPlayedLevel>3</lastPlayedLevel>\n" +
        "  <showUnlockLevel>false</showUnlockLevel>\n" +
        "  <selectedCharacterIdentifier>heron</selectedCharacterIdentifier>\n" +
        "  <score>1250</score>\n" +
        "  <InventoryItems>\n" +
        "    <InventoryItem>\n" +
        "      <ID>heron</ID>\n" +
        "      <InventoryType>Character</InventoryType>\n" +
        "      <AmountOwned>2</AmountOwned>\n" +
        "    </InventoryItem>\n" +
        "  </InventoryItems>\n" +
        "  <Coins>37.1</Coins>\n" +
        "</SaveData>";

    /// <summary>Changes to the stored save (find, replace) and whether this reader must decide them itself.</summary>
    public static TheoryData<string, string, bool> SaveVariants => new()
    {
        { "", "", true },
        { "<?xml version=\"1.0\" encoding=\"utf-16\"?>\n", "", true },
        { " xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\"", "", true },
        { "encoding=\"utf-16\"", "encoding='UTF-8' standalone=\"yes\"", true },
        { "\n", "\r\n", true },
        { "  <score>1250</score>\n", "", true },
        { "  <userName>Mia</userName>\n", "", true },
        { "  <userName>Mia</userName>\n", "  <Coins>2</Coins>\n", false },
        { "<userName>Mia</userName>", "<userName />", true },
        { "<userName>Mia</userName>", "<userName></userName>", true },
        { "<userName>Mia</userName>", "<userName>  Mia\r\n\t&amp;&lt;&gt;&quot;&apos;&#65;&#x1F600;\r</userName>", true },
        { "<userName>Mia</userName>", "<userName>\U0001F600 \u00e9\u4e2d &#13;</userName>", true },
        { "<userName>Mia</userName>", "<userName>   </userName>", true },
        { "<userName>Mia</userName>", "<userName>a\u0001</userName>", true },
        { "<userName>Mia</userName>", "<userName>a\uD800</userName>", true },
        { "<userName>Mia</userName>", "<userName>a\uFFFE</userName>", true },
        { "<userName>Mia</userName>", "<userName>&#1;</userName>", true },
        { "<userName>Mia</userName>", "<userName>&#xD800;</userName>", true },
        { "<userName>Mia</userName>", "<userName>&nbsp;</userName>", true },
        { "<userName>Mia</userName>", "<userName>a & b</userName>", false },
        { "<userName>Mia</userName>", "<userName>a ]]> b</userName>", false },
        { "<userName>Mia</userName>", "<userName><![CDATA[<Mia>]]></userName>", false },
        { "<userName>Mia</userName>", "<userName>M<!-- -->ia</userName>", false },
        { "<userName>Mia</userName>", "<userName xsi:nil=\"true\" />", false },
        { "<score>1250</score>", "<score> +12 </score>", true },
        { "<score>1250</score>", "<score>-0</score>", true },
        { "<score>1250</score>", "<score>007</score>", true },
        { "<score>1250</score>", "<score>2147483648</score>", true },
        { "<score>1250</score>", "<score>1.5</score>", true },
        { "<score>1250</score>", "<score />", true },
        { "<score>1250</score>", "<score>twelve</score>", true },
        { "<score>1250</score>", "<score>1e3</score>", true },
        { "<score>1250</score>", "<score>\u0661</score>", true },
        { "<Coins>37.1</Coins>", "<Coins>-0</Coins>", true },
        { "<Coins>37.1</Coins>", "<Coins>INF</Coins>", true },
        { "<Coins>37.1</Coins>", "<Coins>-INF</Coins>", true },
        { "<Coins>37.1</Coins>", "<Coins>NaN</Coins>", true },
        { "<Coins>37.1</Coins>", "<Coins>Infinity</Coins>", true },
        { "<Coins>37.1</Coins>", "<Coins>inf</Coins>", true },
        { "<Coins>37.1</Coins>", "<Coins> 2.5e3 </Coins>", true },
        { "<Coins>37.1</Coins>", "<Coins>.5</Coins>", true },
        { "<Coins>37.1</Coins>", "<Coins>5.</Coins>", true },
        { "<Coins>37.1</Coins>", "<Coins>1e40</Coins>", true },
        { "<Coins>37.1</Coins>", "<Coins>-1e-50</Coins>", true },
        { "<Coins>37.1</Coins>", "<Coins>0x10</Coins>", true },
        { "<Coins>37.1</Coins>", "<Coins>1,5</Coins>", true },
        { "<Coins>37.1</Coins>", "<Coins>1 5</Coins>", true },
        { "<Coins>37.1</Coins>", "<Coins />", true },
        { "<showUnlockLevel>false</showUnlockLevel>", "<showUnlockLevel> 1 </showUnlockLevel>", true },
        { "<showUnlockLevel>false</showUnlockLevel>", "<showUnlockLevel>0</showUnlockLevel>", true },
        { "<showUnlockLevel>false</showUnlockLevel>", "<showUnlockLevel>True</showUnlockLevel>", true },
        { "<showUnlockLevel>false</showUnlockLevel>", "<showUnlockLevel>yes</showUnlockLevel>", true },
        { "<InventoryType>Character</InventoryType>", "<InventoryType> Character</InventoryType>", true },
        { "<InventoryType>Character</InventoryType>", "<InventoryType>character</InventoryType>", true },
        { "<InventoryType>Character</InventoryType>", "<InventoryType>0</InventoryType>", true },
        { "<InventoryType>Character</InventoryType>", "", true },
        { "<AmountOwned>2</AmountOwned>", "", true },
        { "      <ID>heron</ID>\n", "", true },
        { "    <InventoryItem>\n", "    <InventoryItem />\n    <InventoryItem>\n", true },
        { "  <InventoryItems>\n", "  <InventoryItems />\n  <Other>\n", true },
        { "  <InventoryItems>\n", "  <InventoryItems>\n  </InventoryItems>\n  <InventoryItems>\n", false },
        { "  <score>1250</score>\n", "  <trophies kind=\"gold\">3</trophies>\n", false },
        { "  <score>1250</score>\n", "  <trophies>3<best>1</best></trophies>\n", true },
        { "  <score>1250</score>\n", "  <trophies />\n", true },
        { "<AmountOwned>2</AmountOwned>", "<AmountOwned>2</AmountOwned><Colour>red</Colour>", true },
        { "    <InventoryItem>\n", "    <Item />\n    <InventoryItem>\n", true },
        { "<SaveData ", "<SaveData version=\"2\" ", false },
        { "<SaveData ", "<OtherRecord ", true },
        { "</SaveData>", "</Other>", true },
        { "</SaveData>", "</SaveData>\n  \n", true },
        { "</SaveData>", "</SaveData><!-- kept -->", false },
        { "</SaveData>", "</SaveData>trailing", false },
        { "</score>", "</Score>", true },
        { "<score>1250</score>", "<score>1250</score>stray text", false },
        { "<score>1250</score>", "<x:score>1250</x:score>", false },
        { "<?xml version=\"1.0\" encoding=\"utf-16\"?>\n", "<!DOCTYPE SaveData [<!ENTITY a \"aa\">]>", true },
        { "<?xml version=\"1.0\" encoding=\"utf-16\"?>\n", "<!-- a comment -->", false },
        { "<?xml version=\"1.0\" encoding=\"utf-16\"?>\n", "\uFEFF", false },
        { "<?xml version=\"1.0\" encoding=\"utf-16\"?>\n", " <?xml version=\"1.0\"?>", false },
        { "version=\"1.0\"", "version=\"1.1\"", false },
    };

    /// <summary>
    /// Complete documents instead of edits to Save: blank text, text that is no XML, an empty root,
    /// and documents cut inside a tag, an attribute or an entity. The reader may pass on the cut
    /// entity only; it has to decide the other rows.
    /// </summary>
    public static TheoryData<string, bool> WholeTexts => new()
    {
        { "", true },
        { "   \n", true },
        { "not xml at all", true },
        { "<SaveData/>", true },
        { "<SaveData><score>12</score>", true },
        { "<SaveData><score>12</score></SaveData", true },
        { "<SaveData><score>12</sc", true },
        { "<SaveData><score>12<", true },
        { "<SaveData", true },
        { "<SaveData xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance", true },
        { "<SaveData><userName>&amp", false },
    };

    /// <summary>
    /// Each row changes one spot of the base save. With the score replaced by the word twelve, for
    /// example, the serialiser throws, so the reader must refuse the text too and may not call it
    /// unsure, as that row is marked as decided.
    /// </summary>
    [Theory]
    [MemberData(nameof(SaveVariants))]
    public void AStoredSaveIsJudgedAsTheSerialiserJudgesIt(string find, string replace, bool decided)
    {
        // An empty search text stands for the unchanged document. It needs its own branch because
        // string.Replace throws on an empty search string.
        var text = find.Length == 0 ? Save : Save.Replace(find, replace);
        // Without this check a variant whose search text no longer occurs would test the unchanged
        // save and pass unnoticed.
        Assert.True(find.Length == 0 || text != Save, "the change applies");

        AssertAsTheSerialiser<SaveData>(text, decided);
    }

    [Theory]
    [MemberData(nameof(WholeTexts))]
    public void EmptyForeignAndCutTextsAreJudgedAsTheSerialiserJudgesThem(string text, bool decided)
    {
        AssertAsTheSerialiser<SaveData>(text, decided);
    }

    [Fact]
    public void ASaveCutShortAnywhereIsRefusedAsTheSerialiserRefusesIt()
    {
        // The fixed seed gives the same save on each run, so a cut length named in a failure can
        // be reproduced.
        var text = XMLManager.ToXmlText(Generated.Save(new Random(3)));
        // Tries each prefix from the empty text up to one character short of the whole, so the
        // complete document is left out.
        for (var length = 0; length < text.Length; length++)
        {
            // False permits an unsure answer but does not ask for one; any other answer is still
            // compared with the serialiser's.
            AssertAsTheSerialiser<SaveData>(text[..length], decided: false);
            var verdict = RecordXmlReader.TryRead<SaveData>(text[..length], out _, out _);
            // Stricter than the comparison above: a cut text may not come back as read, nor as
            // unclean, which would mean a well-formed document with unexpected content.
            Assert.True(verdict is RecordXmlVerdict.Malformed or RecordXmlVerdict.Unsure, "cut at " + length + ": " + verdict);
        }
    }

    [Fact]
    public void GeneratedRecordsReadBackAsTheSerialiserReadsThem()
    {
        // One generator feeds all 450 records in turn, so adding or reordering a draw in any
        // Generated method changes the records that follow.
        var random = new Random(15);
        for (var i = 0; i < 150; i++)
        {
            RoundTrip(Generated.Save(random));
            RoundTrip(Generated.Analytics(random));
            RoundTrip(Generated.Ball(random));
        }

        static void RoundTrip<T>(T record)
            where T : class
        {
            var text = XMLManager.ToXmlText(record);
            var writer = new RecordXmlWriter();
            // The writer may decline a record, and that is accepted. When it does write one, its
            // text has to match ToXmlText character for character.
            if (writer.TryWrite(record))
            {
                Assert.Equal(text, new string(writer.Text));
            }

            // Text produced by ToXmlText has to be decided by the reader itself, so an unsure
            // answer fails here.
            AssertAsTheSerialiser<T>(text, decided: true);
            Assert.Equal(RecordXmlVerdict.Read, RecordXmlReader.TryRead<T>(text, out var read, out _));
            // Writing the record again and comparing texts covers all stored fields at once,
            // nested lists and curves included, with no need for an equality method on the
            // records.
            Assert.Equal(text, XMLManager.ToXmlText(read));
        }
    }

    /// <summary>
    /// The two dates sit at the edge of a 64-bit integer: 9223372036854775808 is one more than the
    /// largest value, while -9223372036854775808 is exactly the smallest and fits. Other rows leave
    /// out parts or add an element the record does not know.
    /// </summary>
    [Theory]
    [InlineData("<AnalyticsData><currentDayData /></AnalyticsData>", true)]
    [InlineData("<AnalyticsData><currentDayData><matchDataList><AnalyticsMatchData><result>WIN</result></AnalyticsMatchData><AnalyticsMatchData /></matchDataList></currentDayData></AnalyticsData>", true)]
    [InlineData("<AnalyticsData><currentDayData><matchDataList><AnalyticsMatchData><result>DRAW</result></AnalyticsMatchData></matchDataList></currentDayData></AnalyticsData>", true)]
    [InlineData("<AnalyticsData><firsLaunchDate>9223372036854775808</firsLaunchDate></AnalyticsData>", true)]
    [InlineData("<AnalyticsData><firsLaunchDate>-9223372036854775808</firsLaunchDate></AnalyticsData>", true)]
    [InlineData("<AnalyticsData><fromTheFuture /></AnalyticsData>", true)]
    public void StoredAnalyticsAreJudgedAsTheSerialiserJudgesThem(string text, bool decided)
    {
        AssertAsTheSerialiser<AnalyticsData>(text, decided);
    }

    /// <summary>
    /// Covers settings with missing parts, keyframes without values, wrap and weighted modes by
    /// name, and keys out of time order (5, 1, NaN). The last row puts a Keys element at the root,
    /// where it does not belong, to see that it is not taken for a curve's keys.
    /// </summary>
    [Theory]
    [InlineData("<BallSettings />", true)]
    [InlineData("<BallSettings><ballDistanceCurveData /><basicBounceProperties /></BallSettings>", true)]
    [InlineData("<BallSettings><ballDistanceCurveData><ballDistanceToSpeedCurve><Keys><Keyframe /><Keyframe><time>2</time><inTangent>INF</inTangent><weightedMode>Out</weightedMode></Keyframe></Keys></ballDistanceToSpeedCurve></ballDistanceCurveData></BallSettings>", true)]
    [InlineData("<BallSettings><ballDistanceCurveData><ballDistanceToSpeedCurve><Keys><Keyframe><time>5</time></Keyframe><Keyframe><time>1</time></Keyframe><Keyframe><time>NaN</time></Keyframe></Keys></ballDistanceToSpeedCurve></ballDistanceCurveData></BallSettings>", true)]
    [InlineData("<BallSettings><ballDistanceCurveData><ballDistanceToSpeedCurve><PreWrapMode>Loop</PreWrapMode><PostWrapMode>Mirror</PostWrapMode></ballDistanceToSpeedCurve></ballDistanceCurveData></BallSettings>", true)]
    [InlineData("<BallSettings><ballDistanceCurveData><ballDistanceToSpeedCurve><Keys><Keyframe><weightedMode>Left</weightedMode></Keyframe></Keys></ballDistanceToSpeedCurve></ballDistanceCurveData></BallSettings>", true)]
    [InlineData("<BallSettings><gravity>9.81</gravity><Keys /></BallSettings>", true)]
    public void StoredBallSettingsAreJudgedAsTheSerialiserJudgesThem(string text, bool decided)
    {
        AssertAsTheSerialiser<BallSettings>(text, decided);
    }

    /// <summary>
    /// These limits belong to the reader alone, so the expected verdicts are written out here and
    /// the serialiser is not asked.
    /// </summary>
    [Fact]
    public void DeeplyNestedOrOverlongTextIsRefusedWithoutReadingIt()
    {
        // The document is well formed, with 10,000 opening and as many closing tags, so the depth
        // limit alone causes the refusal. It is reported as unclean and not as malformed.
        var nested = "<SaveData>" + string.Concat(Enumerable.Repeat("<a>", 10_000)) + string.Concat(Enumerable.Repeat("</a>", 10_000)) + "</SaveData>";
        Assert.Equal(RecordXmlVerdict.Unclean, RecordXmlReader.TryRead<SaveData>(nested, out _, out var problem));
        Assert.Equal("elements nested deeper than 32", problem);

        // The blanks alone fill the permitted length, and the two root tags add 10 + 11 = 21
        // characters, which takes the text just over it.
        var overlong = "<SaveData>" + new string(' ', RecordXmlReader.MaxTextLength) + "</SaveData>";
        Assert.Equal(RecordXmlVerdict.Malformed, RecordXmlReader.TryRead<SaveData>(overlong, out _, out problem));
        Assert.StartsWith("the text is " + overlong.Length + " characters long", problem);
    }

    [Fact]
    public void ARefusedSaveIsKeptAsideWithALogLineNamingWhatIsWrong()
    {
        var log = new CapturingLogSink();
        // The sinks are global to the process, so the finally block has to put a console sink back
        // even when an assertion fails, or later tests would log into this list.
        Log.SetSinks(log);
        try
        {
            var store = new MemoryKeyValueStore();
            // The value begins with digits but is no whole number as a whole. Reading it as 12
            // would hide the damage, so the entire record must be refused.
            var damaged = Save.Replace("<score>1250</score>", "<score>12x</score>");
            store.SetString("saveData", damaged);

            var loaded = StoredRecordLoader.LoadData(store, "saveData", new SaveData());

            // The score is that of the default record passed in; nothing of the damaged save is
            // used, not even its intact fields.
            Assert.Equal(0, loaded.score);
            // The damaged text is kept unchanged under the backup key, so falling back to defaults
            // does not destroy the player's data.
            Assert.Equal(damaged, store.GetString(StoredRecordLoader.BackupKeyFor("saveData")));
            Assert.Equal(new[] { "There was an exception deserializing: saveData. Setting to default value" }, log.Texts(LogLevel.Warning));
            // The single warning names only the record; the element and the offending value are in
            // the line logged at info level.
            Assert.Contains("Reading saveData failed with InvalidOperationException: The stored SaveData is no readable document: <score> holds \"12x\", not a whole number", log.Texts(LogLevel.Info));
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
        }
    }

    /// <summary>
    /// Both readers get the same text, and each answer becomes a string: "read" plus the record
    /// written out again, "unclean" or "throws". Comparing the rewritten records means that a
    /// wrongly read field is found as well as a wrong verdict.
    /// </summary>
    private static void AssertAsTheSerialiser<T>(string text, bool decided)
        where T : class
    {
        var verdict = RecordXmlReader.TryRead<T>(text, out var mine, out var problem);
        string theirs;
        try
        {
            theirs = XMLManager.TryReadCleanlyWithSerialiser<T>(text, out var read) ? "read " + XMLManager.ToXmlText(read) : "unclean";
        }
        catch (Exception e) when (e is InvalidOperationException or XmlException)
        {
            // Only the two exception types in the filter count as a refusal; any other exception
            // leaves this method and fails the test.
            theirs = "throws";
        }

        // An unsure answer is right only where the row allows it. There is then no reading of its
        // own to compare, so the check ends here.
        if (verdict == RecordXmlVerdict.Unsure)
        {
            Assert.False(decided, "left to the serialiser (" + problem + "), which answers " + theirs);
            return;
        }

        // Unsure has returned above, so the last arm stands for a malformed text, which has to
        // match an exception from the serialiser.
        var ours = verdict switch
        {
            RecordXmlVerdict.Read => "read " + XMLManager.ToXmlText(mine),
            RecordXmlVerdict.Unclean => "unclean",
            _ => "throws",
        };
        Assert.True(theirs == ours, "the serialiser answers " + theirs + "\nthis reader " + ours + " (" + problem + ")");
    }

    /// <summary>Records with values of every kind the serialiser writes: odd names, floats of any bits, empty and missing parts.</summary>
    private static class Generated
    {
        /// <summary>
        /// Mixes characters that need escaping in XML with quotes, blanks, a tab and characters
        /// beyond ASCII. They are all legal in XML 1.0, so a record holding them can be written.
        /// </summary>
        private const string Letters = "aZ09 _-.&<>\"'\t\u00e9\u4e2d\uFFFD";

        /// <summary>
        /// Numbers include negative ones and almost the full integer range for the level limit,
        /// beyond what play would produce. One save in four has no selected character, which covers
        /// a null string.
        /// </summary>
        public static SaveData Save(Random r)
        {
            var save = new SaveData
            {
                userName = Text(r),
                acceptedDataCollection = r.Next(2) == 0,
                unlockedLevelLimit = r.Next(int.MinValue, int.MaxValue),
                lastPlayedLevel = r.Next(-2, 9),
                showUnlockLevel = r.Next(2) == 0,
                selectedCharacterIdentifier = r.Next(4) == 0 ? null : Text(r),
                score = r.Next(),
                StoredCoins = Float(r),
            };
            // Adds 0 to 3 items, so the empty list occurs as well.
            for (var i = r.Next(4); i > 0; i--)
            {
                save.InventoryItems.Add(new InventoryItem(Text(r), InventoryType.Character) { AmountOwned = r.Next(-5, 100) });
            }

            return save;
        }

        public static AnalyticsData Analytics(Random r)
        {
            var analytics = new AnalyticsData
            {
                firsLaunchDate = r.NextInt64(long.MinValue, long.MaxValue),
                totalPlayTime = Float(r),
                totalSessions = r.Next(),
                totalMatchesWon = r.Next(-3, 3),
                totalMatchesCompleted = r.Next(),
            };
            // The day record already exists on a new AnalyticsData, so its fields are filled in
            // place.
            analytics.currentDayData.date = r.NextInt64();
            analytics.currentDayData.sessions = r.Next();
            for (var i = r.Next(4); i > 0; i--)
            {
                // The start and end times are drawn independently, so an end may lie before its
                // start or be no number; only the text form matters here.
                analytics.currentDayData.matchDataList.Add(new AnalyticsMatchData
                {
                    level = r.Next(9),
                    startTime = Float(r),
                    endTime = Float(r),
                    side1Score = r.Next(20),
                    result = (AnalyticsMatchData.Results)r.Next(3),
                });
            }

            return analytics;
        }

        /// <summary>
        /// Fills two of the curves and the bounce values; whatever else the settings hold keeps its
        /// defaults and is written out with them.
        /// </summary>
        public static BallSettings Ball(Random r)
        {
            var ball = new BallSettings { gravity = Float(r), basicBounceProperties = new BounceProperty(Float(r), Float(r), Float(r)) };
            ball.ballDistanceCurveData.ballDistanceToHeightCurve = Curve(r);
            ball.ballDistanceCurveData.ballDistanceToSpeedCurve = Curve(r);
            return ball;
        }

        private static AnimationCurve Curve(Random r)
        {
            var curve = new AnimationCurve { PreWrapMode = (CurveWrapMode)r.Next(4), PostWrapMode = (CurveWrapMode)r.Next(4) };
            for (var i = r.Next(5); i > 0; i--)
            {
                // The key time is finite, from -100 x 0.37 = -37 up to 99 x 0.37 = 36.63, while
                // the five values after it can be any float, NaN and infinities included. With 0
                // to 4 draws, a curve may also have no keys.
                curve.AddKey(new Keyframe(r.Next(-100, 100) * 0.37f, Float(r), Float(r), Float(r), Float(r), Float(r)) { weightedMode = (WeightedMode)r.Next(4) });
            }

            return curve;
        }

        /// <summary>
        /// One draw in six takes any bit pattern, which includes NaNs and subnormal numbers, and
        /// one in six takes a listed edge value such as negative zero. The rest are ordinary
        /// numbers of varied size, at most 0.5 x 10^8 = 50,000,000 either way.
        /// </summary>
        private static float Float(Random r) => r.Next(6) switch
        {
            0 => BitConverter.Int32BitsToSingle(r.Next(int.MinValue, int.MaxValue)),
            1 => new[] { 0f, -0f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.Epsilon, float.MaxValue }[r.Next(7)],
            _ => (float)((r.NextDouble() - 0.5) * Math.Pow(10, r.Next(-8, 9))),
        };

        /// <summary>
        /// Gives 0 to 11 characters, so empty text and text that begins or ends with a blank both
        /// occur.
        /// </summary>
        private static string Text(Random r)
        {
            var chars = new char[r.Next(0, 12)];
            for (var i = 0; i < chars.Length; i++)
            {
                chars[i] = Letters[r.Next(Letters.Length)];
            }

            return new string(chars);
        }
    }
}
