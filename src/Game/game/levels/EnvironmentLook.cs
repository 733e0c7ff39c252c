/*
 * Holds the palette and lighting values of three built-in looks and picks one for an environment.
 * For tries the exact identifier first, then searches the environment's names for telling words,
 * and falls back to the beach, so it always returns a look.
 */
using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Game.Game;

/// <summary>The colours and surroundings of an environment, chosen from its identifier.</summary>
public sealed class EnvironmentLook
{
    public EnvironmentStyle style;
    public Color sky;
    public Color ground;
    public Color court;
    public Color lines;
    public Color accent;
    public Color lightColor;
    public float lightIntensity;
    public Color ambient;

    /// <summary>
    /// Each read builds a new object, so changing the fields of one look does not affect another
    /// caller's.
    /// </summary>
    public static EnvironmentLook Beach => new()
    {
        style = EnvironmentStyle.Beach,
        sky = new Color(0.55f, 0.76f, 0.94f),
        ground = new Color(0.87f, 0.77f, 0.56f),
        court = new Color(0.93f, 0.83f, 0.61f),
        lines = new Color(0.16f, 0.36f, 0.8f),
        accent = new Color(0.13f, 0.48f, 0.66f),
        lightColor = new Color(1f, 0.96f, 0.88f),
        lightIntensity = 0.75f,
        ambient = new Color(0.38f, 0.39f, 0.44f),
    };

    public static EnvironmentLook Gym => new()
    {
        style = EnvironmentStyle.Gym,
        sky = new Color(0.2f, 0.22f, 0.26f),
        ground = new Color(0.62f, 0.42f, 0.24f),
        court = new Color(0.8f, 0.58f, 0.34f),
        lines = new Color(0.98f, 0.98f, 0.96f),
        accent = new Color(0.2f, 0.38f, 0.7f),
        lightColor = new Color(1f, 0.98f, 0.94f),
        lightIntensity = 0.65f,
        ambient = new Color(0.42f, 0.42f, 0.45f),
    };

    public static EnvironmentLook Rooftop => new()
    {
        style = EnvironmentStyle.Rooftop,
        sky = new Color(0.96f, 0.68f, 0.5f),
        ground = new Color(0.5f, 0.5f, 0.52f),
        court = new Color(0.24f, 0.52f, 0.44f),
        lines = new Color(0.98f, 0.98f, 0.96f),
        accent = new Color(0.3f, 0.32f, 0.4f),
        lightColor = new Color(1f, 0.86f, 0.72f),
        lightIntensity = 0.7f,
        ambient = new Color(0.4f, 0.36f, 0.42f),
    };

    /// <summary>
    /// The look of the shipped environments by identifier; another environment gets the look its
    /// names suggest ("beach", "gym", "roof"...), and one that suggests none plays on the beach.
    /// </summary>
    public static EnvironmentLook For(EnvironmentData environment)
    {
        // Exact and case-sensitive: "Gym" matches here, while "gym" goes on to the word search and
        // reaches the same look there.
        switch (environment.identifier)
        {
            case "Beach":
                return Beach;
            case "Gym":
                return Gym;
            case "Rooftop":
                return Rooftop;
        }

        // The spaces keep a word from forming across the end of one name and the start of the
        // next.
        var words = (environment.identifier + " " + environment.displayName + " " + environment.graphicsSceneName).ToLowerInvariant();
        // Indoor words are tested first, so "Rooftop Gym" becomes a gym. A display name of "City
        // Park" passes this test and gets the rooftop through "city", provided the other names
        // hold no indoor word.
        if (ContainsAny(words, "gym", "hall", "indoor", "arena", "school"))
        {
            return Gym;
        }

        if (ContainsAny(words, "roof", "city", "urban", "top", "street"))
        {
            return Rooftop;
        }

        return Beach;
    }

    /// <summary>
    /// Finds words inside longer ones too, and the comparison is case-sensitive, so both the text
    /// and the words must be lower case.
    /// </summary>
    private static bool ContainsAny(string text, params string[] words)
    {
        foreach (var word in words)
        {
            if (text.Contains(word, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
