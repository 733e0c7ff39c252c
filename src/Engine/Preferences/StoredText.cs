namespace OstrelVolley.Engine.Preferences;

/// <summary>
/// A text value held as characters, so a value stored again and again (a record saved after
/// every match) replaces the characters in place instead of making a new string each time.
/// The string is made only when somebody reads the value.
/// </summary>
internal sealed class StoredText
{
    private char[] chars;
    private int length;
    private string? text;

    public StoredText(ReadOnlySpan<char> value)
    {
        // Room to grow: a record that gains an entry still fits.
        chars = new char[Math.Max(256, value.Length + (value.Length / 2))];
        Replace(value);
    }

    public ReadOnlySpan<char> Chars => chars.AsSpan(0, length);

    /// <summary>Takes the new characters if they fit; false when a larger buffer is needed.</summary>
    public bool TryReplace(ReadOnlySpan<char> value)
    {
        if (value.Length > chars.Length)
        {
            return false;
        }

        Replace(value);
        return true;
    }

    public override string ToString() => text ??= new string(Chars);

    private void Replace(ReadOnlySpan<char> value)
    {
        value.CopyTo(chars);
        length = value.Length;
        text = null;
    }
}
