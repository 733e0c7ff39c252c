using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.UI;

/// <summary>
/// The colour and size stacks of a rich-text parse and the characters of runs that a tag between
/// them split although their style is the same, kept by a label between its parses.
/// </summary>
public sealed class RichTextScratch
{
    private char[] merged = [];
    private int mergedLength;

    internal List<Color> Colors { get; } = new();

    internal List<float> Sizes { get; } = new();

    internal void ResetMerged() => mergedLength = 0;

    /// <summary>The two stretches one after the other, in this parse's part of the kept characters.</summary>
    internal ReadOnlyMemory<char> Merge(ReadOnlyMemory<char> first, ReadOnlyMemory<char> second)
    {
        // A run merged before ends the kept characters already: only the new part is added.
        var start = mergedLength;
        var continues = first.Length <= mergedLength && first.Equals(merged.AsMemory(mergedLength - first.Length, first.Length));
        if (continues)
        {
            start = mergedLength - first.Length;
        }

        var needed = start + first.Length + second.Length;
        if (needed > merged.Length)
        {
            var grown = new char[Math.Max(needed, Math.Max(16, merged.Length * 2))];
            merged.AsSpan(0, mergedLength).CopyTo(grown);
            merged = grown;
            if (continues)
            {
                first = merged.AsMemory(start, first.Length);
            }
        }

        if (!continues)
        {
            first.Span.CopyTo(merged.AsSpan(start));
        }

        second.Span.CopyTo(merged.AsSpan(start + first.Length));
        mergedLength = needed;
        return merged.AsMemory(start, first.Length + second.Length);
    }
}
