/*
 * Turns the broadcasts of a message bus into text lines that can be compared between runs. Each
 * Observed overload formats its arguments with Text, joins them with spaces and hands the result
 * to Add, which appends one line to Lines in order of arrival. Frames are counted from the moment
 * the object is constructed, so create it where frame 0 should be.
 */
using System.Globalization;
using System.Text;
using OstrelVolley.Engine.Core;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Tests.Golden;

/// <summary>
/// Writes every broadcast as one line: the frame (counted from the start of the recording), the
/// message name and its payload. Numbers are written invariantly to three decimals and objects by
/// name, so a transcript holds nothing of the machine or the hour.
/// </summary>
public sealed class BusTranscript : IBroadcastObserver
{
    private readonly int firstFrame = Time.FrameCount;

    public List<string> Lines { get; } = new();

    public void Observed(string eventType) => Add(eventType, string.Empty);

    public void Observed<T>(string eventType, T arg) => Add(eventType, Text(arg));

    public void Observed<T1, T2>(string eventType, T1 arg1, T2 arg2) => Add(eventType, Text(arg1) + " " + Text(arg2));

    public void Observed<T1, T2, T3>(string eventType, T1 arg1, T2 arg2, T3 arg3) =>
        Add(eventType, Text(arg1) + " " + Text(arg2) + " " + Text(arg3));

    public void Observed<T1, T2, T3, T4>(string eventType, T1 arg1, T2 arg2, T3 arg3, T4 arg4) =>
        Add(eventType, Text(arg1) + " " + Text(arg2) + " " + Text(arg3) + " " + Text(arg4));

    public void Observed<T1, T2, T3, T4, T5>(string eventType, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) =>
        Add(eventType, Text(arg1) + " " + Text(arg2) + " " + Text(arg3) + " " + Text(arg4) + " " + Text(arg5));

    /// <summary>
    /// A small negative such as -0.0004 rounds to "-0" in this format and is written as "0", so a
    /// bare sign cannot make two transcripts differ.
    /// </summary>
    private static string Number(double value) => value.ToString("0.###", CultureInfo.InvariantCulture) is "-0" ? "0" : value.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Line breaks in strings are escaped because a broadcast must stay on one line. A type without
    /// a case of its own is written as its type name only, so changes inside such a payload do not
    /// show.
    /// </summary>
    private static string Text(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s.Replace("\n", "\\n", StringComparison.Ordinal) + "\"",
        float f => Number(f),
        double d => Number(d),
        Vector2 v => "(" + Number(v.X) + "," + Number(v.Y) + ")",
        Vector3 v => "(" + Number(v.X) + "," + Number(v.Y) + "," + Number(v.Z) + ")",
        bool or int or long or Enum => Convert.ToString(value, CultureInfo.InvariantCulture)!,
        Component c => c.GetType().Name + "@" + c.GameObject.Name,
        GameObject g => "GameObject@" + g.Name,
        _ => value.GetType().Name,
    };

    private void Add(string eventType, string payload)
    {
        var line = new StringBuilder().Append(Time.FrameCount - firstFrame).Append('\t').Append(eventType);
        // Messages without arguments get no trailing tab, only the frame, a tab and the name.
        if (payload.Length > 0)
        {
            line.Append('\t').Append(payload);
        }

        Lines.Add(line.ToString());
    }
}
