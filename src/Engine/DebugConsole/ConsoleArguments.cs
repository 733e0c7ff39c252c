using System.Globalization;
using System.Text;

namespace OstrelVolley.Engine.DebugConsole;

/// <summary>
/// Splits a command line into words and reads words as typed values. Words are separated by
/// white space; double or single quotes make one word of what they enclose (spaces included, an
/// empty pair gives an empty word), and inside quotes a backslash takes the next character as
/// it is. Numbers are read in the invariant culture and must be finite.
/// </summary>
public static class ConsoleArguments
{
    private static readonly Type[] SupportedTypes =
    {
        typeof(string), typeof(bool), typeof(int), typeof(long), typeof(float), typeof(double),
    };

    /// <summary>The words of the line; false with a message when a quote is left open.</summary>
    public static bool TryTokenize(string line, List<string> words, out string error)
    {
        words.Clear();
        error = string.Empty;
        var word = new StringBuilder();
        var inWord = false;
        var quote = '\0';

        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (quote != '\0')
            {
                if (c == '\\' && i + 1 < line.Length)
                {
                    word.Append(line[++i]);
                }
                else if (c == quote)
                {
                    quote = '\0';
                }
                else
                {
                    word.Append(c);
                }

                continue;
            }

            if (char.IsWhiteSpace(c))
            {
                if (inWord)
                {
                    words.Add(word.ToString());
                    word.Clear();
                    inWord = false;
                }

                continue;
            }

            inWord = true;
            if (c is '"' or '\'')
            {
                quote = c;
            }
            else
            {
                word.Append(c);
            }
        }

        if (quote != '\0')
        {
            error = "Unclosed quote (" + quote + ") in: " + line;
            words.Clear();
            return false;
        }

        if (inWord)
        {
            words.Add(word.ToString());
        }

        return true;
    }

    /// <summary>Whether a parameter of this type can be typed at the console.</summary>
    public static bool IsSupported(Type type) => type.IsEnum || Array.IndexOf(SupportedTypes, type) >= 0;

    /// <summary>The type as help shows it: int, float, bool, string, or an enum's name and members.</summary>
    public static string TypeName(Type type)
    {
        if (type.IsEnum)
        {
            return type.Name + "(" + string.Join("|", Enum.GetNames(type)) + ")";
        }

        if (type == typeof(int))
        {
            return "int";
        }

        if (type == typeof(long))
        {
            return "long";
        }

        if (type == typeof(float))
        {
            return "float";
        }

        if (type == typeof(double))
        {
            return "double";
        }

        if (type == typeof(bool))
        {
            return "bool";
        }

        return type == typeof(string) ? "string" : type.Name;
    }

    /// <summary>Reads one word as a value of the type; false for a word the type cannot hold.</summary>
    public static bool TryParse(string word, Type type, out object? value)
    {
        value = null;
        if (type == typeof(string))
        {
            value = word;
            return true;
        }

        if (type == typeof(bool))
        {
            if (TryParseBool(word, out var flag))
            {
                value = flag;
                return true;
            }

            return false;
        }

        if (type == typeof(int))
        {
            if (int.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
            {
                value = i;
                return true;
            }

            return false;
        }

        if (type == typeof(long))
        {
            if (long.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l))
            {
                value = l;
                return true;
            }

            return false;
        }

        if (type == typeof(float))
        {
            // A NaN or infinite tuning value would poison every computation that reads it.
            if (float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f))
            {
                value = f;
                return true;
            }

            return false;
        }

        if (type == typeof(double))
        {
            if (double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d))
            {
                value = d;
                return true;
            }

            return false;
        }

        if (type.IsEnum)
        {
            return TryParseEnum(word, type, out value);
        }

        return false;
    }

    private static bool TryParseBool(string word, out bool flag)
    {
        switch (word.ToLowerInvariant())
        {
            case "true" or "1" or "on" or "yes":
                flag = true;
                return true;
            case "false" or "0" or "off" or "no":
                flag = false;
                return true;
            default:
                flag = false;
                return false;
        }
    }

    /// <summary>A member's name (any case) or the number of a defined member; never an undefined number.</summary>
    private static bool TryParseEnum(string word, Type type, out object? value)
    {
        value = null;
        if (word.Length == 0)
        {
            return false;
        }

        foreach (var name in Enum.GetNames(type))
        {
            if (string.Equals(name, word, StringComparison.OrdinalIgnoreCase))
            {
                value = Enum.Parse(type, name);
                return true;
            }
        }

        if (long.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
            && Enum.TryParse(type, word, out var numbered)
            && Enum.IsDefined(type, numbered!))
        {
            value = numbered;
            return true;
        }

        return false;
    }
}
