/*
 * Builds the XML text of a save, analytics or ball settings object in one char buffer that is
 * reused from write to write. TryWrite resets the write position and picks a method by the
 * record's type; that method appends the elements in a fixed order through small helpers, which
 * all end in Append or Formatted. A refusal at any depth returns false straight up the chain, and
 * TryWrite then drops the partial text. Buffer and length are shared by every helper, so an
 * instance can do one write at a time, and Text must be used before the next one starts.
 */
using System.Globalization;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Writes the stored records (the save data, the analytics record and the ball settings) as
/// exactly the text <see cref="XMLManager.ToXmlText{T}"/> makes of them, into a buffer kept from
/// one save to the next, so saving at the end of a match makes no garbage. Whatever the
/// serialiser treats in a way of its own (characters it replaces or refuses, null entries in a
/// list, values no enum member has) is left to it: the write then
/// answers false and the caller serialises as before.
/// </summary>
internal sealed class RecordXmlWriter
{
    private const string Declaration = "<?xml version=\"1.0\" encoding=\"utf-16\"?>";
    /// <summary>
    /// Starts with a space because Root appends it directly after the root element's name.
    /// </summary>
    private const string Namespaces = " xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\"";

    /// <summary>
    /// Only grows, so a later write of similar size needs no new array. Characters past length are
    /// leftovers from earlier writes.
    /// </summary>
    private char[] buffer = new char[4096];
    /// <summary>
    /// Both the count of valid characters and the position of the next one.
    /// </summary>
    private int length;

    /// <summary>The text of the last write that answered true.</summary>
    public ReadOnlySpan<char> Text => buffer.AsSpan(0, length);

    /// <summary>Writes the record if it is one this writer knows and holds nothing the serialiser treats specially.</summary>
    public bool TryWrite<T>(T record)
    {
        length = 0;
        // Matches on the runtime type, not on T; a null record matches no type pattern and so
        // answers false.
        var written = record switch
        {
            SaveData save => TryWriteSaveData(save),
            AnalyticsData analytics => TryWriteAnalytics(analytics),
            BallSettings ball => TryWriteBallSettings(ball),
            _ => false,
        };
        if (!written)
        {
            // A refusal can come in the middle of an element. After it Text is empty, not the text
            // of the previous successful write.
            length = 0;
        }

        return written;
    }

    /// <summary>
    /// The calls follow the member order of SaveData, which is the element order of the stored
    /// document; moving one changes the text.
    /// </summary>
    private bool TryWriteSaveData(SaveData save)
    {
        Root(nameof(SaveData));
        if (!TextElement(1, nameof(SaveData.userName), save.userName))
        {
            return false;
        }

        Bool(1, nameof(SaveData.acceptedDataCollection), save.acceptedDataCollection);
        Int(1, nameof(SaveData.unlockedLevelLimit), save.unlockedLevelLimit);
        Int(1, nameof(SaveData.lastPlayedLevel), save.lastPlayedLevel);
        Bool(1, nameof(SaveData.showUnlockLevel), save.showUnlockLevel);
        if (!TextElement(1, nameof(SaveData.selectedCharacterIdentifier), save.selectedCharacterIdentifier))
        {
            return false;
        }

        Int(1, nameof(SaveData.score), save.score);
        // A null list leaves the element out, while an empty one still gets an empty element, so
        // the two stay distinct in the text.
        if (save.InventoryItems is { } items)
        {
            if (items.Count == 0)
            {
                EmptyElement(1, nameof(SaveData.InventoryItems));
            }
            else
            {
                Open(1, nameof(SaveData.InventoryItems));
                foreach (var item in items)
                {
                    // Character is the only type written here. One entry of another type refuses
                    // the whole record, not just that entry.
                    if (item is null || item.InventoryType != InventoryType.Character)
                    {
                        return false;
                    }

                    Open(2, nameof(InventoryItem));
                    if (!TextElement(3, nameof(InventoryItem.ID), item.ID))
                    {
                        return false;
                    }

                    Element(3, nameof(InventoryItem.InventoryType), nameof(InventoryType.Character));
                    Int(3, nameof(InventoryItem.AmountOwned), item.AmountOwned);
                    Close(2, nameof(InventoryItem));
                }

                Close(1, nameof(SaveData.InventoryItems));
            }
        }

        // The name is a literal because the StoredCoins property is stored as "Coins"; nameof
        // would give the wrong element name.
        Float(1, "Coins", save.StoredCoins);
        Close(0, nameof(SaveData));
        return true;
    }

    /// <summary>
    /// Numbers cannot be refused, so false comes only from an entry of the match list: a null one,
    /// or one TryWriteMatch turns down.
    /// </summary>
    private bool TryWriteAnalytics(AnalyticsData analytics)
    {
        Root(nameof(AnalyticsData));
        Long(1, nameof(AnalyticsData.firsLaunchDate), analytics.firsLaunchDate);
        Float(1, nameof(AnalyticsData.totalPlayTime), analytics.totalPlayTime);
        Int(1, nameof(AnalyticsData.totalSessions), analytics.totalSessions);
        Int(1, nameof(AnalyticsData.totalMatchesStarted), analytics.totalMatchesStarted);
        Int(1, nameof(AnalyticsData.totalMatchesQuit), analytics.totalMatchesQuit);
        Int(1, nameof(AnalyticsData.totalMatchesWon), analytics.totalMatchesWon);
        Int(1, nameof(AnalyticsData.totalMatchesLost), analytics.totalMatchesLost);
        Int(1, nameof(AnalyticsData.totalMatchesCompleted), analytics.totalMatchesCompleted);
        if (analytics.currentDayData is { } day)
        {
            Open(1, nameof(AnalyticsData.currentDayData));
            Long(2, nameof(AnalyticsDayData.date), day.date);
            Int(2, nameof(AnalyticsDayData.sessions), day.sessions);
            Int(2, nameof(AnalyticsDayData.matchesStarted), day.matchesStarted);
            if (day.matchDataList is { } matches)
            {
                if (matches.Count == 0)
                {
                    EmptyElement(2, nameof(AnalyticsDayData.matchDataList));
                }
                else
                {
                    Open(2, nameof(AnalyticsDayData.matchDataList));
                    foreach (var match in matches)
                    {
                        if (match is null || !TryWriteMatch(match))
                        {
                            return false;
                        }
                    }

                    Close(2, nameof(AnalyticsDayData.matchDataList));
                }
            }

            Close(1, nameof(AnalyticsData.currentDayData));
        }

        Close(0, nameof(AnalyticsData));
        return true;
    }

    private bool TryWriteMatch(AnalyticsMatchData match)
    {
        // A number cast to the enum without a case here gives null, and the match is refused
        // before any of it is appended.
        var result = match.result switch
        {
            AnalyticsMatchData.Results.QUIT => nameof(AnalyticsMatchData.Results.QUIT),
            AnalyticsMatchData.Results.WIN => nameof(AnalyticsMatchData.Results.WIN),
            AnalyticsMatchData.Results.LOSE => nameof(AnalyticsMatchData.Results.LOSE),
            _ => null,
        };
        if (result is null)
        {
            return false;
        }

        Open(3, nameof(AnalyticsMatchData));
        Int(4, nameof(AnalyticsMatchData.level), match.level);
        Float(4, nameof(AnalyticsMatchData.startTime), match.startTime);
        Float(4, nameof(AnalyticsMatchData.endTime), match.endTime);
        Int(4, nameof(AnalyticsMatchData.side1Score), match.side1Score);
        Int(4, nameof(AnalyticsMatchData.side2Score), match.side2Score);
        Element(4, nameof(AnalyticsMatchData.result), result);
        Close(3, nameof(AnalyticsMatchData));
        return true;
    }

    /// <summary>
    /// A null curve block or bounce block is left out, but gravity is written in every case. Only a
    /// curve can make this answer false.
    /// </summary>
    private bool TryWriteBallSettings(BallSettings ball)
    {
        Root(nameof(BallSettings));
        if (ball.ballDistanceCurveData is { } curves)
        {
            Open(1, nameof(BallSettings.ballDistanceCurveData));
            if (!TryWriteCurve(nameof(BallDistanceCurveData.ballDistanceToHeightCurve), curves.ballDistanceToHeightCurve)
                || !TryWriteCurve(nameof(BallDistanceCurveData.ballDistanceToSpeedCurve), curves.ballDistanceToSpeedCurve))
            {
                return false;
            }

            Close(1, nameof(BallSettings.ballDistanceCurveData));
        }

        if (ball.basicBounceProperties is { } bounce)
        {
            Open(1, nameof(BallSettings.basicBounceProperties));
            Float(2, nameof(BounceProperty.arcPeakMultiplier), bounce.arcPeakMultiplier);
            Float(2, nameof(BounceProperty.speedMultiplier), bounce.speedMultiplier);
            Float(2, nameof(BounceProperty.distanceMultiplier), bounce.distanceMultiplier);
            Close(1, nameof(BallSettings.basicBounceProperties));
        }

        Float(1, nameof(BallSettings.gravity), ball.gravity);
        Close(0, nameof(BallSettings));
        return true;
    }

    private bool TryWriteCurve(string name, AnimationCurve? curve)
    {
        // A missing curve is not a refusal: it adds no element and the caller goes on to the next
        // one.
        if (curve is null)
        {
            return true;
        }

        Open(2, name);
        if (curve.Length == 0)
        {
            EmptyElement(3, nameof(AnimationCurve.Keys));
        }
        else
        {
            Open(3, nameof(AnimationCurve.Keys));
            for (var i = 0; i < curve.Length; i++)
            {
                var key = curve[i];
                var weighted = key.weightedMode switch
                {
                    WeightedMode.None => nameof(WeightedMode.None),
                    WeightedMode.In => nameof(WeightedMode.In),
                    WeightedMode.Out => nameof(WeightedMode.Out),
                    WeightedMode.Both => nameof(WeightedMode.Both),
                    _ => null,
                };
                if (weighted is null)
                {
                    return false;
                }

                Open(4, nameof(Keyframe));
                Float(5, nameof(Keyframe.time), key.time);
                Float(5, nameof(Keyframe.value), key.value);
                Float(5, nameof(Keyframe.inTangent), key.inTangent);
                Float(5, nameof(Keyframe.outTangent), key.outTangent);
                Float(5, nameof(Keyframe.inWeight), key.inWeight);
                Float(5, nameof(Keyframe.outWeight), key.outWeight);
                Element(5, nameof(Keyframe.weightedMode), weighted);
                Close(4, nameof(Keyframe));
            }

            Close(3, nameof(AnimationCurve.Keys));
        }

        // Checked only after the keys are in the buffer; a mode without a name refuses the record
        // and TryWrite discards those keys too.
        var pre = WrapModeName(curve.PreWrapMode);
        var post = WrapModeName(curve.PostWrapMode);
        if (pre is null || post is null)
        {
            return false;
        }

        Element(3, nameof(AnimationCurve.PreWrapMode), pre);
        Element(3, nameof(AnimationCurve.PostWrapMode), post);
        Close(2, name);
        return true;
    }

    private static string? WrapModeName(CurveWrapMode mode) => mode switch
    {
        CurveWrapMode.Clamp => nameof(CurveWrapMode.Clamp),
        CurveWrapMode.Loop => nameof(CurveWrapMode.Loop),
        CurveWrapMode.PingPong => nameof(CurveWrapMode.PingPong),
        CurveWrapMode.ClampForever => nameof(CurveWrapMode.ClampForever),
        _ => null,
    };

    /// <summary>
    /// Writes its own line break after the declaration instead of going through Open, as the root
    /// tag also carries the namespaces. The matching Close at depth 0 ends the document with no
    /// line break after it.
    /// </summary>
    private void Root(string name)
    {
        Append(Declaration);
        Append('\n');
        Append('<');
        Append(name);
        Append(Namespaces);
        Append('>');
    }

    /// <summary>
    /// The line break goes before the tag and none after it, so a value can follow at once: a score
    /// of 7 at depth 1 becomes a new line, two spaces, then &lt;score&gt;7&lt;/score&gt;.
    /// </summary>
    private void Open(int depth, string name)
    {
        Indent(depth);
        Append('<');
        Append(name);
        Append('>');
    }

    /// <summary>
    /// For elements with children: the end tag gets its own indented line. After a value use
    /// EndElement, or the line break and spaces would become part of the value.
    /// </summary>
    private void Close(int depth, string name)
    {
        Indent(depth);
        Append("</");
        Append(name);
        Append('>');
    }

    private void EmptyElement(int depth, string name)
    {
        Indent(depth);
        Append('<');
        Append(name);
        Append(" />");
    }

    /// <summary>
    /// The value is appended without escaping, so pass only fixed names such as enum members or
    /// true and false. Free text belongs in TextElement.
    /// </summary>
    private void Element(int depth, string name, string value)
    {
        Open(depth, name);
        Append(value);
        EndElement(name);
    }

    private void EndElement(string name)
    {
        Append("</");
        Append(name);
        Append('>');
    }

    /// <summary>
    /// Spelled out in lower case because bool.ToString gives "True" and "False", which are not XML
    /// booleans.
    /// </summary>
    private void Bool(int depth, string name, bool value) => Element(depth, name, value ? "true" : "false");

    private void Int(int depth, string name, int value)
    {
        Open(depth, name);
        Formatted(value);
        EndElement(name);
    }

    private void Long(int depth, string name, long value)
    {
        Open(depth, name);
        Formatted(value);
        EndElement(name);
    }

    /// <summary>As the serialiser spells a float: the shortest exact form, infinities as "INF" and "-INF".</summary>
    private void Float(int depth, string name, float value)
    {
        Open(depth, name);
        // Infinities are handled apart because invariant formatting would spell them "Infinity"
        // and "-Infinity". NaN goes through Formatted and comes out as "NaN".
        if (float.IsPositiveInfinity(value))
        {
            Append("INF");
        }
        else if (float.IsNegativeInfinity(value))
        {
            Append("-INF");
        }
        else
        {
            Formatted(value, "R");
        }

        EndElement(name);
    }

    /// <summary>A null text has no element; an empty one an empty element.</summary>
    private bool TextElement(int depth, string name, string? value)
    {
        // True here means nothing stood in the way, not that something was written.
        if (value is null)
        {
            return true;
        }

        if (value.Length == 0)
        {
            EmptyElement(depth, name);
            return true;
        }

        // The start tag is in the buffer before the characters are checked, so a false leaves half
        // an element behind and relies on TryWrite to drop it.
        Open(depth, name);
        foreach (var c in value)
        {
            switch (c)
            {
                case '&':
                    Append("&amp;");
                    break;
                case '<':
                    Append("&lt;");
                    break;
                case '>':
                    Append("&gt;");
                    break;
                default:
                    // One such character refuses the whole record: a user name with an emoji is
                    // stored as surrogates and ends here, while "é" passes.
                    if (!IsPlain(c))
                    {
                        return false;
                    }

                    Append(c);
                    break;
            }
        }

        EndElement(name);
        return true;
    }

    // Characters the serialiser writes as they are. Line breaks, other control characters,
    // surrogates and the Unicode line separators are left to it.
    private static bool IsPlain(char c) =>
        c == '\t'
        || (c >= ' ' && c <= '~')
        || (c >= '\u00A0' && c < '\u2028')
        || (c > '\u2029' && c < '\uD800')
        || (c >= '\uE000' && c <= '\uFFFD');

    /// <summary>
    /// Depth 0 still gives the line break; depth 2 gives it plus four spaces.
    /// </summary>
    private void Indent(int depth)
    {
        Append('\n');
        for (var i = 0; i < depth; i++)
        {
            Append("  ");
        }
    }

    /// <summary>
    /// Formats straight into the free end of the buffer, so no string is made for the number. The
    /// invariant culture keeps the decimal point a point on every system.
    /// </summary>
    private void Formatted<TNumber>(TNumber value, string? format = null)
        where TNumber : ISpanFormattable
    {
        int written;
        // TryFormat answers false when the rest is too short, and length has not moved yet, so the
        // number is simply tried again. With 6 characters free, 1000000 needs 7: the buffer
        // doubles from 4096 to 8192 and the second try fits.
        while (!value.TryFormat(buffer.AsSpan(length), out written, format, CultureInfo.InvariantCulture))
        {
            Grow(64);
        }

        length += written;
    }

    private void Append(char c)
    {
        if (length == buffer.Length)
        {
            Grow(1);
        }

        buffer[length++] = c;
    }

    private void Append(string text)
    {
        // An exact fit does not grow: 4090 used plus 6 more fills 4096.
        if (length + text.Length > buffer.Length)
        {
            Grow(text.Length);
        }

        text.CopyTo(buffer.AsSpan(length));
        length += text.Length;
    }

    /// <summary>
    /// Array.Resize copies the old characters into a new array and replaces the field, so a span
    /// taken earlier still views the old one; take it afresh after growing. Doubling keeps copies
    /// rare, and the second term covers a single large need: 4000 used plus 5000 needed gives 9000,
    /// not 8192.
    /// </summary>
    private void Grow(int needed) => Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + needed));
}
