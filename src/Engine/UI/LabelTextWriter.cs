using System.Globalization;
using System.Runtime.CompilerServices;

namespace OstrelVolley.Engine.UI;

/// <summary>
/// Writes an interpolated text straight into a label's spare buffer (see
/// <see cref="TextLabel.SetText(ref LabelTextWriter)"/>): literals and strings are copied, whole
/// numbers formatted in the invariant culture (as <c>ToString(CultureInfo.InvariantCulture)</c>
/// writes them), and no string is made.
/// </summary>
[InterpolatedStringHandler]
public ref struct LabelTextWriter
{
    /// <summary>The longest text of a whole number ("-2147483648"): room to reserve for one.</summary>
    public const int LongestNumber = 11;

    private const int NumberRoom = LongestNumber;

    private readonly TextLabel label;
    private Span<char> buffer;
    private int length;

    public LabelTextWriter(int literalLength, int formattedCount, TextLabel label)
    {
        this.label = label;
        // Room for the literals; each hole makes the room it needs, so text reserved ahead is enough.
        buffer = label.SpareBuffer(literalLength, 0);
        length = 0;
    }

    public void AppendLiteral(string value) => Append(value);

    public void AppendFormatted(string? value) => Append(value);

    public void AppendFormatted(ReadOnlySpan<char> value) => Append(value);

    public void AppendFormatted(int value)
    {
        if (buffer.Length - length < NumberRoom)
        {
            Grow(NumberRoom);
        }

        value.TryFormat(buffer[length..], out var written, default, CultureInfo.InvariantCulture);
        length += written;
    }

    internal readonly void Finish() => label.Commit(length);

    private void Append(ReadOnlySpan<char> value)
    {
        if (buffer.Length - length < value.Length)
        {
            Grow(value.Length);
        }

        value.CopyTo(buffer[length..]);
        length += value.Length;
    }

    private void Grow(int more) => buffer = label.SpareBuffer(length + more, length);
}
