/*
 * Turns stored XML text into a SaveData, AnalyticsData or BallSettings object in one forward pass,
 * by recursive descent. TryRead makes a reader for the text; ReadDocument checks the prolog and
 * root, then hands over to the record's own method, which loops on NextChild and switches on the
 * element name, with Leaf beneath the value readers. They all share the cursor and the nesting
 * depth, so each must leave the cursor just past what it read. Failures travel as RecordXmlStop
 * exceptions carrying a verdict, while an unknown element is only noted, so a worse finding later
 * in the text still decides the answer.
 */
using System.Globalization;
using System.Text;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Reads the stored records (save data, analytics, ball settings) from the text the game writes,
/// making the very record the .NET serialiser makes of it, without loading the XML library
/// (several MiB of memory) into every start. Strict: it decides only what it knows for certain.
/// Elements in any order, missing ones keeping their defaults, whitespace, the five predefined
/// entities and character references are read; an unknown element, a wrong root, a bad number,
/// truncation or a character XML forbids are judged as the serialiser judges them. Anything else
/// (comments, CDATA, xsi attributes, repeated elements, text after the root and the like) is
/// answered <see cref="RecordXmlVerdict.Unsure"/>, for the serialiser to decide.
/// </summary>
internal sealed class RecordXmlReader
{
    /// <summary>Longer stored text is refused: no record the game writes comes near it.</summary>
    public const int MaxTextLength = 16 * 1024 * 1024;

    /// <summary>The records nest 6 deep at most; deeper content is unknown content anyway.</summary>
    private const int MaxDepth = 32;

    /// <summary>
    /// Compared character for character with the attribute value in ReadStartTag; a declaration
    /// that differs at all leads to Unsure.
    /// </summary>
    private const string XsiNamespace = "http://www.w3.org/2001/XMLSchema-instance";
    private const string XsdNamespace = "http://www.w3.org/2001/XMLSchema";

    /// <summary>
    /// The same four characters as IsXmlWhitespace, and the two must stay in step. Trim and Split
    /// are given this set because their own default also takes other Unicode spaces, such as the
    /// no-break space, which XML counts as text.
    /// </summary>
    private static readonly char[] XmlWhitespace = [' ', '\t', '\n', '\r'];

    private readonly string text;
    /// <summary>
    /// Scratch buffer that Leaf clears and refills for each element. One is enough because Leaf
    /// refuses nested markup, so two leaves are never being read at once.
    /// </summary>
    private readonly StringBuilder value = new();
    /// <summary>
    /// Index of the next unread character. It only moves forward, and may equal the text's length,
    /// so code that indexes the text with it has to test for the end first.
    /// </summary>
    private int pos;
    /// <summary>
    /// Number of elements now open. ReadStartTag raises it for a tag that is not self-closing, and
    /// whoever reads the matching end tag lowers it; a new reading method that takes its own end
    /// tag must do the same.
    /// </summary>
    private int depth;
    /// <summary>
    /// The first unknown element met, or null while there was none. It is looked at only after the
    /// whole document was read, because the remaining text may still prove malformed or unsure.
    /// </summary>
    private string? uncleanBecause;

    private RecordXmlReader(string text) => this.text = text;

    /// <summary>
    /// Compares exact types, so a derived class is not known. A type added here also needs its own
    /// arm in ReadDocument, whose last arm takes whatever is left to be BallSettings.
    /// </summary>
    public static bool Knows(Type type) => type == typeof(SaveData) || type == typeof(AnalyticsData) || type == typeof(BallSettings);

    /// <summary>The verdict on the text; the record on <see cref="RecordXmlVerdict.Read"/>, else what is wrong or unsure.</summary>
    public static RecordXmlVerdict TryRead<T>(string text, out T? record, out string problem)
        where T : class
    {
        record = null;
        problem = "";
        if (!Knows(typeof(T)))
        {
            problem = "no reader of its own for " + typeof(T).Name;
            return RecordXmlVerdict.Unsure;
        }

        // Tested before any scanning. The verdict is Malformed, not Unsure, so text of this size
        // is decided here and not left to the serialiser.
        if (text.Length > MaxTextLength)
        {
            problem = "the text is " + text.Length + " characters long, more than the " + MaxTextLength + " a record may take";
            return RecordXmlVerdict.Malformed;
        }

        var reader = new RecordXmlReader(text);
        object read;
        try
        {
            read = reader.ReadDocument(typeof(T).Name);
        }
        catch (RecordXmlStop stop)
        {
            problem = stop.Message;
            return stop.Verdict;
        }

        // Reached only when the document was read to its end without a stop. The finished object
        // is dropped and the caller's record stays null, since it lacks what the unknown element
        // held.
        if (reader.uncleanBecause is { } because)
        {
            problem = because;
            return RecordXmlVerdict.Unclean;
        }

        // The cast holds because ReadDocument chose the object by the name of this same T, and
        // Knows has already limited T to the three records.
        record = (T)read;
        return RecordXmlVerdict.Read;
    }

    private object ReadDocument(string rootName)
    {
        // Has to come before the whitespace is skipped, as XML allows the declaration only at the
        // very start. With a space in front of "<?xml" nothing is taken here, and the test for
        // "<?" below answers Unsure.
        SkipDeclaration();
        SkipWhitespace();
        if (pos == text.Length)
        {
            throw Malformed("there is no root element");
        }

        // The mark is not XML whitespace, so neither skip above passes it, and a declaration
        // behind it goes unrecognised too. Without this test it would be reported as text that
        // does not begin with an element, which is Malformed.
        if (text[pos] == '\uFEFF')
        {
            throw Unsure("a byte order mark");
        }

        if (text[pos] != '<')
        {
            throw Malformed("the text does not begin with an element");
        }

        // Must precede the broader "<!" test, which would match as well and give Unsure in place
        // of Malformed.
        if (At("<!DOCTYPE"))
        {
            throw Malformed("a document type definition is not accepted");
        }

        if (At("<!") || At("<?"))
        {
            throw Unsure("a comment or instruction before the root element");
        }

        var root = ReadStartTag(out var empty);
        if (root != rootName)
        {
            throw Malformed("the root element is <" + root + ">, not <" + rootName + ">");
        }

        // A self-closing root such as <SaveData /> is a valid record: the loop in the chosen
        // method ends at once and each member keeps the value its constructor gave it.
        object record = rootName switch
        {
            nameof(SaveData) => ReadSaveData(empty),
            nameof(AnalyticsData) => ReadAnalytics(empty),
            _ => ReadBallSettings(empty),
        };

        SkipWhitespace();
        if (pos != text.Length)
        {
            throw Unsure("content after the root element");
        }

        return record;
    }

    /// <summary>
    /// The pattern of the record methods: start from a constructed object so that missing elements
    /// keep its defaults, claim a bit per member in seen, then store the value. The case labels
    /// come from nameof, so renaming a member also changes the element name that is accepted, and
    /// text stored under the old name would then be Unclean.
    /// </summary>
    private SaveData ReadSaveData(bool empty)
    {
        var save = new SaveData();
        var seen = 0;
        while (NextChild(nameof(SaveData), empty, out var name, out var childEmpty))
        {
            switch (name)
            {
                case nameof(SaveData.userName):
                    Once(ref seen, 0, name);
                    save.userName = Leaf(name, childEmpty);
                    break;
                case nameof(SaveData.acceptedDataCollection):
                    Once(ref seen, 1, name);
                    save.acceptedDataCollection = Bool(name, childEmpty);
                    break;
                case nameof(SaveData.unlockedLevelLimit):
                    Once(ref seen, 2, name);
                    save.unlockedLevelLimit = Int(name, childEmpty);
                    break;
                case nameof(SaveData.lastPlayedLevel):
                    Once(ref seen, 3, name);
                    save.lastPlayedLevel = Int(name, childEmpty);
                    break;
                case nameof(SaveData.showUnlockLevel):
                    Once(ref seen, 4, name);
                    save.showUnlockLevel = Bool(name, childEmpty);
                    break;
                case nameof(SaveData.selectedCharacterIdentifier):
                    Once(ref seen, 5, name);
                    save.selectedCharacterIdentifier = Leaf(name, childEmpty);
                    break;
                case nameof(SaveData.score):
                    Once(ref seen, 6, name);
                    save.score = Int(name, childEmpty);
                    break;
                case nameof(SaveData.InventoryItems):
                    Once(ref seen, 7, name);
                    // Items are added to the list the constructor left, if there is one; otherwise
                    // a new list is made. Either way an empty <InventoryItems /> leaves a list and
                    // not null.
                    save.InventoryItems ??= new List<InventoryItem>();
                    ReadList(name, childEmpty, nameof(InventoryItem), save.InventoryItems, ReadInventoryItem);
                    break;
                // The element name differs from the property that takes the value, hence a literal
                // where the other cases use nameof. It has to stay as it is for stored coins to be
                // found.
                case "Coins":
                    Once(ref seen, 8, name);
                    save.StoredCoins = Float(name, childEmpty);
                    break;
                default:
                    SkipUnknown(name, childEmpty);
                    break;
            }
        }

        return save;
    }

    private InventoryItem ReadInventoryItem(bool empty)
    {
        var item = new InventoryItem();
        var seen = 0;
        while (NextChild(nameof(InventoryItem), empty, out var name, out var childEmpty))
        {
            switch (name)
            {
                case nameof(InventoryItem.ID):
                    Once(ref seen, 0, name);
                    item.ID = Leaf(name, childEmpty);
                    break;
                case nameof(InventoryItem.InventoryType):
                    Once(ref seen, 1, name);
                    // The name is compared exactly, with case and surrounding whitespace counting,
                    // so "character" or " Character" is Malformed. A further kind of item would
                    // need its own comparison here before records holding it could be read.
                    item.InventoryType = Leaf(name, childEmpty) == nameof(InventoryType.Character)
                        ? InventoryType.Character
                        : throw Malformed("<" + name + "> names no kind of item");
                    break;
                case nameof(InventoryItem.AmountOwned):
                    Once(ref seen, 2, name);
                    item.AmountOwned = Int(name, childEmpty);
                    break;
                default:
                    SkipUnknown(name, childEmpty);
                    break;
            }
        }

        return item;
    }

    private AnalyticsData ReadAnalytics(bool empty)
    {
        var analytics = new AnalyticsData();
        var seen = 0;
        while (NextChild(nameof(AnalyticsData), empty, out var name, out var childEmpty))
        {
            switch (name)
            {
                // The spelling of this member is also the name of the stored element. Correcting
                // it in the class alone would turn the element in existing records into an unknown
                // one.
                case nameof(AnalyticsData.firsLaunchDate):
                    Once(ref seen, 0, name);
                    analytics.firsLaunchDate = Long(name, childEmpty);
                    break;
                case nameof(AnalyticsData.totalPlayTime):
                    Once(ref seen, 1, name);
                    analytics.totalPlayTime = Float(name, childEmpty);
                    break;
                case nameof(AnalyticsData.totalSessions):
                    Once(ref seen, 2, name);
                    analytics.totalSessions = Int(name, childEmpty);
                    break;
                case nameof(AnalyticsData.totalMatchesStarted):
                    Once(ref seen, 3, name);
                    analytics.totalMatchesStarted = Int(name, childEmpty);
                    break;
                case nameof(AnalyticsData.totalMatchesQuit):
                    Once(ref seen, 4, name);
                    analytics.totalMatchesQuit = Int(name, childEmpty);
                    break;
                case nameof(AnalyticsData.totalMatchesWon):
                    Once(ref seen, 5, name);
                    analytics.totalMatchesWon = Int(name, childEmpty);
                    break;
                case nameof(AnalyticsData.totalMatchesLost):
                    Once(ref seen, 6, name);
                    analytics.totalMatchesLost = Int(name, childEmpty);
                    break;
                case nameof(AnalyticsData.totalMatchesCompleted):
                    Once(ref seen, 7, name);
                    analytics.totalMatchesCompleted = Int(name, childEmpty);
                    break;
                case nameof(AnalyticsData.currentDayData):
                    Once(ref seen, 8, name);
                    // Puts a newly built day in place of whatever the constructor set, so an empty
                    // <currentDayData /> yields a day with its own defaults.
                    analytics.currentDayData = ReadDay(childEmpty);
                    break;
                default:
                    SkipUnknown(name, childEmpty);
                    break;
            }
        }

        return analytics;
    }

    private AnalyticsDayData ReadDay(bool empty)
    {
        var day = new AnalyticsDayData();
        var seen = 0;
        // The parent passed here is the element's name, taken from the member that holds the day,
        // and not the class name. NextChild compares it with the end tag, so the type name would
        // make every non-empty day Malformed.
        while (NextChild(nameof(AnalyticsData.currentDayData), empty, out var name, out var childEmpty))
        {
            switch (name)
            {
                case nameof(AnalyticsDayData.date):
                    Once(ref seen, 0, name);
                    day.date = Long(name, childEmpty);
                    break;
                case nameof(AnalyticsDayData.sessions):
                    Once(ref seen, 1, name);
                    day.sessions = Int(name, childEmpty);
                    break;
                case nameof(AnalyticsDayData.matchesStarted):
                    Once(ref seen, 2, name);
                    day.matchesStarted = Int(name, childEmpty);
                    break;
                case nameof(AnalyticsDayData.matchDataList):
                    Once(ref seen, 3, name);
                    // As with the inventory, an existing list is extended and a missing one
                    // created, so the reader below always has a list to add to.
                    day.matchDataList ??= new List<AnalyticsMatchData>();
                    ReadList(name, childEmpty, nameof(AnalyticsMatchData), day.matchDataList, ReadMatch);
                    break;
                default:
                    SkipUnknown(name, childEmpty);
                    break;
            }
        }

        return day;
    }

    private AnalyticsMatchData ReadMatch(bool empty)
    {
        var match = new AnalyticsMatchData();
        var seen = 0;
        while (NextChild(nameof(AnalyticsMatchData), empty, out var name, out var childEmpty))
        {
            switch (name)
            {
                case nameof(AnalyticsMatchData.level):
                    Once(ref seen, 0, name);
                    match.level = Int(name, childEmpty);
                    break;
                case nameof(AnalyticsMatchData.startTime):
                    Once(ref seen, 1, name);
                    match.startTime = Float(name, childEmpty);
                    break;
                case nameof(AnalyticsMatchData.endTime):
                    Once(ref seen, 2, name);
                    match.endTime = Float(name, childEmpty);
                    break;
                case nameof(AnalyticsMatchData.side1Score):
                    Once(ref seen, 3, name);
                    match.side1Score = Int(name, childEmpty);
                    break;
                case nameof(AnalyticsMatchData.side2Score):
                    Once(ref seen, 4, name);
                    match.side2Score = Int(name, childEmpty);
                    break;
                case nameof(AnalyticsMatchData.result):
                    Once(ref seen, 5, name);
                    // Each result is matched by its exact member name. Numbers, other casing and
                    // an empty element all fall to the last arm and stop the read as Malformed.
                    match.result = Leaf(name, childEmpty) switch
                    {
                        nameof(AnalyticsMatchData.Results.QUIT) => AnalyticsMatchData.Results.QUIT,
                        nameof(AnalyticsMatchData.Results.WIN) => AnalyticsMatchData.Results.WIN,
                        nameof(AnalyticsMatchData.Results.LOSE) => AnalyticsMatchData.Results.LOSE,
                        _ => throw Malformed("<" + name + "> names no match result"),
                    };
                    break;
                default:
                    SkipUnknown(name, childEmpty);
                    break;
            }
        }

        return match;
    }

    /// <summary>
    /// Both nested objects are built anew by their own methods and replace the constructor's; if
    /// their element is missing, the constructor's object stays.
    /// </summary>
    private BallSettings ReadBallSettings(bool empty)
    {
        var settings = new BallSettings();
        var seen = 0;
        while (NextChild(nameof(BallSettings), empty, out var name, out var childEmpty))
        {
            switch (name)
            {
                case nameof(BallSettings.ballDistanceCurveData):
                    Once(ref seen, 0, name);
                    settings.ballDistanceCurveData = ReadCurves(childEmpty);
                    break;
                case nameof(BallSettings.basicBounceProperties):
                    Once(ref seen, 1, name);
                    settings.basicBounceProperties = ReadBounce(childEmpty);
                    break;
                case nameof(BallSettings.gravity):
                    Once(ref seen, 2, name);
                    settings.gravity = Float(name, childEmpty);
                    break;
                default:
                    SkipUnknown(name, childEmpty);
                    break;
            }
        }

        return settings;
    }

    private BallDistanceCurveData ReadCurves(bool empty)
    {
        var curves = new BallDistanceCurveData();
        var seen = 0;
        // As in ReadDay, the member's name and not the class name is what the end tag carries.
        while (NextChild(nameof(BallSettings.ballDistanceCurveData), empty, out var name, out var childEmpty))
        {
            switch (name)
            {
                case nameof(BallDistanceCurveData.ballDistanceToHeightCurve):
                    Once(ref seen, 0, name);
                    curves.ballDistanceToHeightCurve = ReadCurve(name, childEmpty);
                    break;
                case nameof(BallDistanceCurveData.ballDistanceToSpeedCurve):
                    Once(ref seen, 1, name);
                    curves.ballDistanceToSpeedCurve = ReadCurve(name, childEmpty);
                    break;
                default:
                    SkipUnknown(name, childEmpty);
                    break;
            }
        }

        return curves;
    }

    /// <summary>
    /// Two elements share this shape, the height and the speed curve, so the caller passes the
    /// element name that the end tag must match.
    /// </summary>
    private AnimationCurve ReadCurve(string elementName, bool empty)
    {
        var curve = new AnimationCurve();
        var seen = 0;
        while (NextChild(elementName, empty, out var name, out var childEmpty))
        {
            switch (name)
            {
                case nameof(AnimationCurve.Keys):
                    Once(ref seen, 0, name);
                    // The keys are gathered in a list and assigned as an array at the end, so they
                    // replace the curve's own keys and do not extend them. An empty <Keys /> gives
                    // an array of length zero, while a missing one leaves what the constructor
                    // set.
                    var keys = new List<Keyframe>();
                    ReadList(name, childEmpty, nameof(Keyframe), keys, ReadKey);
                    curve.Keys = keys.ToArray();
                    break;
                case nameof(AnimationCurve.PreWrapMode):
                    Once(ref seen, 1, name);
                    curve.PreWrapMode = WrapMode(name, childEmpty);
                    break;
                case nameof(AnimationCurve.PostWrapMode):
                    Once(ref seen, 2, name);
                    curve.PostWrapMode = WrapMode(name, childEmpty);
                    break;
                default:
                    SkipUnknown(name, childEmpty);
                    break;
            }
        }

        return curve;
    }

    /// <summary>
    /// Builds the key in a local and returns it complete, since the list takes its own copy of the
    /// struct. Fields whose elements are missing stay zero, weights included.
    /// </summary>
    private Keyframe ReadKey(bool empty)
    {
        // The serialiser makes a key from its zeroed default, not from the constructors' weights.
        var key = default(Keyframe);
        var seen = 0;
        while (NextChild(nameof(Keyframe), empty, out var name, out var childEmpty))
        {
            switch (name)
            {
                case nameof(Keyframe.time):
                    Once(ref seen, 0, name);
                    key.time = Float(name, childEmpty);
                    break;
                case nameof(Keyframe.value):
                    Once(ref seen, 1, name);
                    key.value = Float(name, childEmpty);
                    break;
                case nameof(Keyframe.inTangent):
                    Once(ref seen, 2, name);
                    key.inTangent = Float(name, childEmpty);
                    break;
                case nameof(Keyframe.outTangent):
                    Once(ref seen, 3, name);
                    key.outTangent = Float(name, childEmpty);
                    break;
                case nameof(Keyframe.inWeight):
                    Once(ref seen, 4, name);
                    key.inWeight = Float(name, childEmpty);
                    break;
                case nameof(Keyframe.outWeight):
                    Once(ref seen, 5, name);
                    key.outWeight = Float(name, childEmpty);
                    break;
                case nameof(Keyframe.weightedMode):
                    Once(ref seen, 6, name);
                    // Only these four single names are taken, spelled exactly; two names joined by
                    // a space, for example, are Malformed.
                    key.weightedMode = Leaf(name, childEmpty) switch
                    {
                        nameof(WeightedMode.None) => WeightedMode.None,
                        nameof(WeightedMode.In) => WeightedMode.In,
                        nameof(WeightedMode.Out) => WeightedMode.Out,
                        nameof(WeightedMode.Both) => WeightedMode.Both,
                        _ => throw Malformed("<" + name + "> names no weighting"),
                    };
                    break;
                default:
                    SkipUnknown(name, childEmpty);
                    break;
            }
        }

        return key;
    }

    private BounceProperty ReadBounce(bool empty)
    {
        var bounce = new BounceProperty();
        var seen = 0;
        // Again the element is named after the member in BallSettings, not after its class.
        while (NextChild(nameof(BallSettings.basicBounceProperties), empty, out var name, out var childEmpty))
        {
            switch (name)
            {
                case nameof(BounceProperty.arcPeakMultiplier):
                    Once(ref seen, 0, name);
                    bounce.arcPeakMultiplier = Float(name, childEmpty);
                    break;
                case nameof(BounceProperty.speedMultiplier):
                    Once(ref seen, 1, name);
                    bounce.speedMultiplier = Float(name, childEmpty);
                    break;
                case nameof(BounceProperty.distanceMultiplier):
                    Once(ref seen, 2, name);
                    bounce.distanceMultiplier = Float(name, childEmpty);
                    break;
                default:
                    SkipUnknown(name, childEmpty);
                    break;
            }
        }

        return bounce;
    }

    /// <summary>
    /// Matches the exact, untrimmed name, so "loop" or an empty element is Malformed. A new wrap
    /// mode needs an arm here to be readable.
    /// </summary>
    private CurveWrapMode WrapMode(string name, bool empty) => Leaf(name, empty) switch
    {
        nameof(CurveWrapMode.Clamp) => CurveWrapMode.Clamp,
        nameof(CurveWrapMode.Loop) => CurveWrapMode.Loop,
        nameof(CurveWrapMode.PingPong) => CurveWrapMode.PingPong,
        nameof(CurveWrapMode.ClampForever) => CurveWrapMode.ClampForever,
        _ => throw Malformed("<" + name + "> names no wrap mode"),
    };

    /// <summary>
    /// Appends items in document order, which for curve keys is the order they end up in. Items
    /// repeat by nature, so Once is not used on them. The delegate gets the self-closing flag
    /// because an item such as &lt;Keyframe /&gt; still counts as one item with default values.
    /// </summary>
    private void ReadList<TItem>(string listName, bool empty, string itemName, List<TItem> into, Func<bool, TItem> readItem)
    {
        while (NextChild(listName, empty, out var name, out var childEmpty))
        {
            if (name == itemName)
            {
                into.Add(readItem(childEmpty));
            }
            else
            {
                SkipUnknown(name, childEmpty);
            }
        }
    }

    // A repeated element is read by the serialiser in ways of its own (a list even grows).
    private static void Once(ref int seen, int member, string name)
    {
        // Each member of a record has its own bit. For score, member 6, the bit is 1 << 6 = 64:
        // the first time seen goes from 0 to 64, the second time 64 & 64 is not zero and the read
        // stops. Numbers must differ within one method and stay below 32, because C# takes the
        // shift count modulo 32 and 32 would collide with 0. Callers claim the bit before reading
        // the value, so a repeated element gives Unsure even when its second value is bad.
        var bit = 1 << member;
        if ((seen & bit) != 0)
        {
            throw Unsure("<" + name + "> appears twice");
        }

        seen |= bit;
    }

    /// <summary>
    /// The local text hides the field of the same name: here it is the content of one element, not
    /// the whole document. The same goes for Long, Float and Bool.
    /// </summary>
    private int Int(string name, bool empty)
    {
        var text = Leaf(name, empty);
        // The styles allow outer whitespace and a sign but no decimal point or thousands
        // separator, and the invariant format keeps the player's locale out of it. " -7 " gives
        // -7, while "7.0", "1,000", an empty element and 2147483648, one past the largest int, are
        // Malformed.
        return int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, NumberFormatInfo.InvariantInfo, out var number)
            ? number
            : throw Malformed("<" + name + "> holds " + Quoted(text) + ", not a whole number");
    }

    private long Long(string name, bool empty)
    {
        var text = Leaf(name, empty);
        // Same rules as Int, with the range of a long.
        return long.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, NumberFormatInfo.InvariantInfo, out var number)
            ? number
            : throw Malformed("<" + name + "> holds " + Quoted(text) + ", not a whole number");
    }

    /// <summary>As the serialiser reads a float: "INF" and "-INF" spelled its way, and a negative zero kept.</summary>
    private float Float(string name, bool empty)
    {
        var text = Leaf(name, empty);
        // Trimmed by hand because the styles passed to TryParse below allow no whitespace. The
        // untrimmed text is kept for the error message.
        var trimmed = text.Trim(XmlWhitespace);
        // The parser knows infinity under another spelling, so XML's two forms are settled before
        // it is called. "NaN" needs no case, as the invariant format accepts it.
        if (trimmed == "INF")
        {
            return float.PositiveInfinity;
        }

        if (trimmed == "-INF")
        {
            return float.NegativeInfinity;
        }

        // Exponents are allowed, so "1.5E-05" is read. A number too large for a float, such as
        // "1e50", becomes infinity instead of failing.
        if (!float.TryParse(trimmed, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, NumberFormatInfo.InvariantInfo, out var number))
        {
            throw Malformed("<" + name + "> holds " + Quoted(text) + ", not a number");
        }

        // Zero and negative zero compare equal, so the sign has to be taken from the text: "-0"
        // gives -0f and "0" gives 0f. Indexing the first character is possible because an empty
        // string has already failed to parse.
        return number == 0f && trimmed[0] == '-' ? -0f : number;
    }

    private bool Bool(string name, bool empty)
    {
        var text = Leaf(name, empty);
        // XML's four spellings in lower case. "True", as bool.ToString writes it, is Malformed.
        return text.Trim(XmlWhitespace) switch
        {
            "true" or "1" => true,
            "false" or "0" => false,
            _ => throw Malformed("<" + name + "> holds " + Quoted(text) + ", not true or false"),
        };
    }

    /// <summary>
    /// Keeps messages short when an element holds a great deal of text: 41 characters are shown as
    /// the first 40 and three dots.
    /// </summary>
    private static string Quoted(string text) => "\"" + (text.Length > 40 ? text[..40] + "..." : text) + "\"";

    /// <summary>
    /// Moves to the next child element of the open element <paramref name="parent"/>: true with its
    /// name, false at the parent's end tag. Whitespace between children is skipped.
    /// </summary>
    private bool NextChild(string parent, bool parentEmpty, out string name, out bool empty)
    {
        name = "";
        empty = false;
        // A self-closing parent has no end tag to read and was never counted in depth, so neither
        // is touched.
        if (parentEmpty)
        {
            return false;
        }

        SkipWhitespace();
        if (pos == text.Length)
        {
            throw Malformed("the text ends inside <" + parent + ">");
        }

        if (text[pos] != '<')
        {
            throw Unsure("text inside <" + parent + ">");
        }

        // Once this returns false the parent is closed and the cursor stands after its end tag;
        // calling again for the same parent would read its siblings as children.
        if (At("</"))
        {
            ReadEndTag(parent);
            depth--;
            return false;
        }

        if (At("<!") || At("<?"))
        {
            throw Unsure("a comment, section or instruction inside <" + parent + ">");
        }

        // The cursor now stands just inside the child. Unless empty is true, the caller must read
        // the child through its end tag before calling again, or the child's content would be
        // taken for the parent's.
        name = ReadStartTag(out empty);
        return true;
    }

    /// <summary>The text of an element that holds only text, entities and references resolved, line ends as XML reads them.</summary>
    private string Leaf(string name, bool empty)
    {
        // <userName /> and <userName></userName> both give an empty string, never null.
        if (empty)
        {
            return "";
        }

        value.Clear();
        while (true)
        {
            if (pos == text.Length)
            {
                throw Malformed("the text ends inside <" + name + ">");
            }

            var c = text[pos];
            if (c == '<')
            {
                // A lone "<" as the very last character is truncation. The next test would see
                // only that it is not "</" and answer Unsure.
                if (pos + 1 == text.Length)
                {
                    throw Malformed("the text ends inside <" + name + ">");
                }

                if (!At("</"))
                {
                    throw Unsure("markup inside <" + name + ">");
                }

                ReadEndTag(name);
                // Balances the count made when ReadStartTag opened this element.
                depth--;
                return value.ToString();
            }

            ReadCharacter(name, value);
        }
    }

    /// <summary>An element the record does not know: the read is unclean, but the rest must still be well-formed.</summary>
    private void SkipUnknown(string name, bool empty)
    {
        // Keeps the first reason, so for nested unknown elements the outermost is the one
        // reported.
        uncleanBecause ??= "the element <" + name + "> is not part of the record";
        if (empty)
        {
            return;
        }

        while (true)
        {
            if (pos == text.Length)
            {
                throw Malformed("the text ends inside <" + name + ">");
            }

            if (text[pos] != '<')
            {
                // Null means check only: the text is thrown away, but forbidden characters and bad
                // references in it still stop the read.
                ReadCharacter(name, null);
                continue;
            }

            if (At("</"))
            {
                ReadEndTag(name);
                depth--;
                return;
            }

            if (At("<!") || At("<?"))
            {
                throw Unsure("a comment, section or instruction inside <" + name + ">");
            }

            var child = ReadStartTag(out var childEmpty);
            // Recursion makes each end tag match its own start tag. ReadStartTag's depth limit
            // also bounds how deep these calls can go.
            SkipUnknown(child, childEmpty);
        }
    }

    /// <summary>One character of text (or one reference), checked as XML checks it, appended when asked.</summary>
    private void ReadCharacter(string element, StringBuilder? into)
    {
        var c = text[pos];
        if (c == '&')
        {
            ReadReference(element, into);
            return;
        }

        // From here on the cursor is one past c, so the looks ahead below see the character after
        // it.
        pos++;
        if (c == '\r')
        {
            // XML reads every line end as one line feed.
            if (pos < text.Length && text[pos] == '\n')
            {
                pos++;
            }

            into?.Append('\n');
            return;
        }

        // c is the first bracket and the cursor is at the second, so the rest to look for is "]>".
        // A single "]" is ordinary text.
        if (c == ']' && At("]>"))
        {
            throw Unsure("\"]]>\" in the text of <" + element + ">");
        }

        // Characters beyond U+FFFF take two UTF-16 units, which have to be consumed together,
        // since IsXmlCharacter refuses each half by itself. A low half without a high one before
        // it fails at that later test.
        if (char.IsHighSurrogate(c))
        {
            if (pos == text.Length || !char.IsLowSurrogate(text[pos]))
            {
                throw Malformed("<" + element + "> holds half of a character pair");
            }

            into?.Append(c).Append(text[pos]);
            pos++;
            return;
        }

        if (!IsXmlCharacter(c))
        {
            throw Malformed("<" + element + "> holds the character U+" + ((int)c).ToString("X4", CultureInfo.InvariantCulture) + ", which XML does not allow");
        }

        into?.Append(c);
    }

    private void ReadReference(string element, StringBuilder? into)
    {
        // Looks for the ";" only in the 12 characters after the "&", so a stray ampersand does not
        // cause a search through the whole text. The longest plain form, "&#x10FFFF;", has it at
        // the ninth. Math.Min keeps the range inside the text; for an "&" at the very end the
        // count is 0 and the result -1.
        var end = text.IndexOf(';', pos + 1, Math.Min(12, text.Length - pos - 1));
        if (end < 0)
        {
            throw Unsure("an \"&\" without a reference in <" + element + ">");
        }

        var reference = text.AsSpan(pos + 1, end - pos - 1);
        // Moves past the ";" before decoding; the span still points at the name between "&" and
        // ";".
        pos = end + 1;
        if (reference.Length > 1 && reference[0] == '#')
        {
            // Only a lower-case x marks hexadecimal. "#x41" and "#65" both give "A", while "#X41"
            // is taken as decimal, fails the digit check and ends as Unsure.
            var hex = reference[1] == 'x';
            var digits = hex ? reference[2..] : reference[1..];
            var valid = digits.Length > 0;
            foreach (var d in digits)
            {
                valid &= hex ? char.IsAsciiHexDigit(d) : char.IsAsciiDigit(d);
            }

            if (!valid)
            {
                throw Unsure("a character reference in <" + element + "> spelled another way");
            }

            // Parsing can still fail after the digit check, through overflow: nine hex digits F do
            // not fit an int. Eight of them parse as -1, which IsXmlCodePoint refuses. That check
            // also has to come before ConvertFromUtf32, which throws on surrogates and on values
            // above 0x10FFFF.
            if (!int.TryParse(digits, hex ? NumberStyles.AllowHexSpecifier : NumberStyles.None, NumberFormatInfo.InvariantInfo, out var code)
                || !IsXmlCodePoint(code))
            {
                throw Malformed("<" + element + "> refers to a character XML does not allow");
            }

            into?.Append(char.ConvertFromUtf32(code));
            return;
        }

        // The zero character can mark "no match" because none of the five entities stands for it.
        var resolved = reference switch
        {
            "amp" => '&',
            "lt" => '<',
            "gt" => '>',
            "quot" => '"',
            "apos" => '\'',
            _ => '\0',
        };
        if (resolved != '\0')
        {
            into?.Append(resolved);
            return;
        }

        // Separates two failures: a plain name such as "&nbsp;" is a real but undeclared entity
        // and thus Malformed, while anything with other characters in it, as in "&a b;", is left
        // as Unsure.
        foreach (var n in reference)
        {
            if (!char.IsAsciiLetterOrDigit(n))
            {
                throw Unsure("an \"&\" without a reference in <" + element + ">");
            }
        }

        throw Malformed("<" + element + "> refers to the undeclared entity \"" + reference.ToString() + "\"");
    }

    /// <summary>At a "&lt;": reads a start tag and answers its name. Only the namespace declarations the game writes are taken.</summary>
    private string ReadStartTag(out bool empty)
    {
        pos++;
        var name = ReadName();
        // ReadName accepts colons because attribute names such as xmlns:xsi need them, so prefixed
        // element names have to be turned away here.
        if (name.Contains(':'))
        {
            throw Unsure("the element name " + name + " with a prefix");
        }

        var declaredXsi = false;
        var declaredXsd = false;
        while (true)
        {
            // Remembers whether whitespace came before the next part. An attribute needs it, but
            // ">" and "/>" may follow directly, so it is tested only after those two.
            var spaced = SkipWhitespace();
            if (pos == text.Length)
            {
                throw Malformed("the text ends inside the tag <" + name + ">");
            }

            var c = text[pos];
            if (c == '>')
            {
                pos++;
                empty = false;
                break;
            }

            if (c == '/')
            {
                if (!At("/>"))
                {
                    throw Unsure("a \"/\" inside the tag <" + name + ">");
                }

                pos += 2;
                empty = true;
                break;
            }

            if (!spaced)
            {
                throw Unsure("an attribute of <" + name + "> not set off by a space");
            }

            var attribute = ReadName();
            SkipWhitespace();
            if (!At("="))
            {
                throw Unsure("an attribute of <" + name + "> without a value");
            }

            pos++;
            SkipWhitespace();
            var attributeValue = ReadAttributeValue(name);
            // Name and value must both match, and each declaration may occur once per tag. They
            // are checked and then forgotten, as no element is looked up by namespace. Whatever
            // else turns up, xsi:nil or a plain xmlns included, falls to Unsure, since it could
            // change what the element means.
            if (attribute == "xmlns:xsi" && attributeValue == XsiNamespace && !declaredXsi)
            {
                declaredXsi = true;
            }
            else if (attribute == "xmlns:xsd" && attributeValue == XsdNamespace && !declaredXsd)
            {
                declaredXsd = true;
            }
            else
            {
                throw Unsure("the attribute " + attribute + " of <" + name + ">");
            }
        }

        // Self-closing tags have no end tag to lower the count again, so they are not counted. The
        // root is 1; 32 open elements pass and the 33rd stops the read as Unclean at once, with
        // the rest of the text unchecked.
        if (!empty && ++depth > MaxDepth)
        {
            throw new RecordXmlStop(RecordXmlVerdict.Unclean, "elements nested deeper than " + MaxDepth);
        }

        return name;
    }

    private string ReadAttributeValue(string element)
    {
        if (pos == text.Length)
        {
            throw Malformed("the text ends inside the tag <" + element + ">");
        }

        var quote = text[pos];
        if (quote != '"' && quote != '\'')
        {
            throw Unsure("an attribute of <" + element + "> without quotes");
        }

        // Finds the same kind of quote that opened the value, so the other kind may appear inside.
        // The value is returned raw, with no references resolved: the caller only compares it with
        // two fixed strings, and a value written differently ends as Unsure.
        var end = text.IndexOf(quote, pos + 1);
        if (end < 0)
        {
            throw Malformed("the text ends inside the tag <" + element + ">");
        }

        var attributeValue = text.Substring(pos + 1, end - pos - 1);
        pos = end + 1;
        return attributeValue;
    }

    private void ReadEndTag(string open)
    {
        // Callers have already seen "</" at the cursor. Lowering depth is left to them as well.
        pos += 2;
        var name = ReadName();
        SkipWhitespace();
        if (pos == text.Length)
        {
            throw Malformed("the text ends inside the end tag </" + name + ">");
        }

        if (text[pos] != '>')
        {
            throw Unsure("something else in the end tag </" + name + ">");
        }

        pos++;
        // Exact comparison, as XML names are case-sensitive: </score> does not close <Score>.
        if (name != open)
        {
            throw Malformed("</" + name + "> closes <" + open + ">");
        }
    }

    /// <summary>A plain name: ASCII letters, digits and "_-.:"; other names are left to the serialiser.</summary>
    private string ReadName()
    {
        var start = pos;
        while (pos < text.Length)
        {
            var c = text[pos];
            // Digits, "-", "." and ":" count only after the first character, so a name like "1st"
            // ends as Unsure.
            if (char.IsAsciiLetter(c) || c == '_' || (pos > start && (char.IsAsciiDigit(c) || c == '-' || c == '.' || c == ':')))
            {
                pos++;
                continue;
            }

            if (pos > start && (IsXmlWhitespace(c) || c == '>' || c == '/' || c == '='))
            {
                break;
            }

            throw Unsure("a name of another form");
        }

        // A name always has something after it, at least the ">" of its tag, so running out of
        // text here means the text was cut off.
        if (pos == text.Length)
        {
            throw Malformed("the text ends inside a tag");
        }

        return text.Substring(start, pos - start);
    }

    /// <summary>The declaration the game writes (version 1.0, a Unicode encoding named, standalone or not); any other is left to the serialiser.</summary>
    private void SkipDeclaration()
    {
        // The length test guards the index 5 for text that is just "<?xml". The whitespace test
        // keeps out instructions whose name merely starts that way, such as "<?xml-stylesheet";
        // ReadDocument then answers Unsure for them.
        if (!At("<?xml") || text.Length < 6 || !IsXmlWhitespace(text[5]))
        {
            return;
        }

        var end = text.IndexOf("?>", StringComparison.Ordinal);
        if (end < 0)
        {
            throw Malformed("the text ends inside the XML declaration");
        }

        // Splitting on whitespace means each setting must be one unbroken piece. The legal form
        // version = "1.0" with spaces falls into three pieces, none of them known, and ends as
        // Unsure.
        var parts = text[5..end].Split(XmlWhitespace, StringSplitOptions.RemoveEmptyEntries);
        var next = 0;
        for (var i = 0; i < parts.Length; i++)
        {
            // Ranks the piece: 1 version, 2 encoding, 3 standalone, 0 unknown; next holds the rank
            // of the piece before. Version, encoding, standalone gives 1, 2, 3. An encoding after
            // standalone, or a second encoding, finds next above 1 and gets 0. The encoding is
            // compared without regard to case and then ignored, since the text is already decoded
            // into a string.
            var known = next <= 0 && parts[i] is "version=\"1.0\"" or "version='1.0'" ? 1
                : i > 0 && next <= 1 && parts[i].ToLowerInvariant() is "encoding=\"utf-16\"" or "encoding='utf-16'" or "encoding=\"utf-8\"" or "encoding='utf-8'" ? 2
                : i > 0 && parts[i] is "standalone=\"yes\"" or "standalone='yes'" or "standalone=\"no\"" or "standalone='no'" && next <= 2 ? 3
                : 0;
            // The second half demands that the first piece is the version and that no later piece
            // is.
            if (known == 0 || (i == 0) != (known == 1))
            {
                throw Unsure("an XML declaration of another form");
            }

            next = known;
        }

        // The loop never ran if there was only whitespace between "<?xml" and "?>", and the
        // version is required.
        if (parts.Length == 0)
        {
            throw Unsure("an XML declaration of another form");
        }

        pos = end + 2;
    }

    private bool SkipWhitespace()
    {
        var start = pos;
        while (pos < text.Length && IsXmlWhitespace(text[pos]))
        {
            pos++;
        }

        // Tells whether anything was skipped; ReadStartTag relies on it to require a space before
        // an attribute.
        return pos > start;
    }

    /// <summary>
    /// Looks without moving the cursor. At the end of the text the span is empty and the answer is
    /// false, so no length test is needed before it.
    /// </summary>
    private bool At(string literal) => text.AsSpan(pos).StartsWith(literal, StringComparison.Ordinal);

    private static bool IsXmlWhitespace(char c) => c is ' ' or '\t' or '\n' or '\r';

    /// <summary>
    /// Judges a single UTF-16 unit, so both surrogate halves are outside its ranges and
    /// ReadCharacter has to deal with pairs before asking.
    /// </summary>
    private static bool IsXmlCharacter(char c) => c is '\t' or '\n' or '\r' or (>= ' ' and < '\uD800') or (>= '\uE000' and <= '\uFFFD');

    /// <summary>
    /// The same rule for a whole code point, as a numeric reference gives it, and therefore with
    /// the range above 0xFFFF. A change to one of the two tests belongs in both.
    /// </summary>
    private static bool IsXmlCodePoint(int code) => code is 0x9 or 0xA or 0xD or (>= 0x20 and <= 0xD7FF) or (>= 0xE000 and <= 0xFFFD) or (>= 0x10000 and <= 0x10FFFF);

    /// <summary>
    /// Only builds the exception. Callers write the throw themselves, which lets it stand in switch
    /// arms and conditional expressions and shows the compiler that the path ends there.
    /// </summary>
    private static RecordXmlStop Malformed(string problem) => new(RecordXmlVerdict.Malformed, problem);

    private static RecordXmlStop Unsure(string problem) => new(RecordXmlVerdict.Unsure, problem);
}
