namespace OstrelVolley.Desktop.UI;

/// <summary>
/// The code points every font atlas is made with, in one fixed order, so a code point's glyph
/// index is the same in every atlas and size: ASCII, Latin-1, Latin Extended-A (player names),
/// and the punctuation and symbols the game's texts use. Anything else draws as '?'.
/// </summary>
public static class GlyphSet
{
    private static readonly int[] Extra =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
        0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x221E, 0x2665,
    ];

    private static readonly int[] Codepoints = Build();
    private static readonly Dictionary<int, int> IndexOf = BuildIndex();

    public static ReadOnlySpan<int> All => Codepoints;

    public static int Count => Codepoints.Length;

    /// <summary>The printable ASCII characters come first: glyph indices below this.</summary>
    public const int AsciiCount = 126 - 32 + 1;

    /// <summary>The glyph index of a code point in every atlas; the index of '?' for one outside the set.</summary>
    public static int GlyphIndex(int codepoint) =>
        codepoint is >= 32 and <= 126 ? codepoint - 32
        : IndexOf.TryGetValue(codepoint, out var index) ? index
        : '?' - 32;

    public static bool Contains(int codepoint) => codepoint is >= 32 and <= 126 || IndexOf.ContainsKey(codepoint);

    /// <summary>A copy of the list, for the font loaders that want an array.</summary>
    public static int[] ToArray() => (int[])Codepoints.Clone();

    private static int[] Build()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 0x17F; c++)
        {
            list.Add(c);
        }

        list.AddRange(Extra);
        return list.ToArray();
    }

    private static Dictionary<int, int> BuildIndex()
    {
        var index = new Dictionary<int, int>(Codepoints.Length);
        for (var i = 0; i < Codepoints.Length; i++)
        {
            index[Codepoints[i]] = i;
        }

        return index;
    }
}
