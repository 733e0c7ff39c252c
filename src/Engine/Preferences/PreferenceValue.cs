namespace OstrelVolley.Engine.Preferences;

/// <summary>One stored value with its type; a key read as another type gives the caller's default.</summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, string Text, int Int, float Float)
{
    public static PreferenceValue FromString(string text) => new(PreferenceKind.String, text, 0, 0f);

    public static PreferenceValue FromInt(int value) => new(PreferenceKind.Int, string.Empty, value, 0f);

    public static PreferenceValue FromFloat(float value) => new(PreferenceKind.Float, string.Empty, 0, value);
}
