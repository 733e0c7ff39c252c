namespace OstrelVolley.Engine.Preferences;

/// <summary>One stored value with its type; a key read as another type gives the caller's default.</summary>
internal readonly struct PreferenceValue
{
    private readonly string text;

    private PreferenceValue(PreferenceKind kind, string text, StoredText? buffer, int intValue, float floatValue)
    {
        Kind = kind;
        this.text = text;
        Buffer = buffer;
        Int = intValue;
        Float = floatValue;
    }

    public PreferenceKind Kind { get; }

    /// <summary>Text set as characters, kept in a buffer of its own that later sets of the key reuse.</summary>
    public StoredText? Buffer { get; }

    public int Int { get; }

    public float Float { get; }

    public string Text => Buffer?.ToString() ?? text;

    public ReadOnlySpan<char> Chars => Buffer is { } buffer ? buffer.Chars : text.AsSpan();

    public static PreferenceValue FromString(string text) => new(PreferenceKind.String, text, null, 0, 0f);

    public static PreferenceValue FromText(StoredText text) => new(PreferenceKind.String, string.Empty, text, 0, 0f);

    public static PreferenceValue FromInt(int value) => new(PreferenceKind.Int, string.Empty, null, value, 0f);

    public static PreferenceValue FromFloat(float value) => new(PreferenceKind.Float, string.Empty, null, 0, value);

    public bool SameAs(PreferenceValue other) =>
        Kind == other.Kind && Int == other.Int && Float.Equals(other.Float) && Chars.SequenceEqual(other.Chars);
}
