using System.Globalization;
using System.Reflection;
using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Randomness;
using OstrelVolley.Engine.Resources;

namespace OstrelVolley.Game.Framework;

/// <summary>
/// Small stateless helpers: keyed tables from packaged resources, weighted random picks,
/// conversions and scene queries. They never throw on their own account; failures are logged
/// and answered with a neutral value.
/// </summary>
public static class LogicUtils
{
    /// <summary>Lower-case hexadecimal digits, indexed by nibble value.</summary>
    public const string hexchars = "0123456789abcdef";

    private const string RandomStringCharacters = "abcdefghijklmnopqrstuvwxyz0123456789";
    private const int RandomStringLength = 11;

    // Language code by ISO 639 code of the system locale. Hebrew and Serbo-Croatian keep their
    // older codes ("iw", "sh"), as the rest of the game expects.
    private static readonly Dictionary<string, string> languageCodes = new(StringComparer.Ordinal)
    {
        ["af"] = "af", // Afrikaans
        ["ar"] = "ar", // Arabic
        ["eu"] = "eu", // Basque
        ["be"] = "be", // Belarusian
        ["bg"] = "bg", // Bulgarian
        ["ca"] = "ca", // Catalan
        ["cs"] = "cs", // Czech
        ["da"] = "da", // Danish
        ["nl"] = "nl", // Dutch
        ["en"] = "en", // English
        ["et"] = "et", // Estonian
        ["fo"] = "fo", // Faroese
        ["fi"] = "fi", // Finnish
        ["fr"] = "fr", // French
        ["de"] = "de", // German
        ["el"] = "el", // Greek
        ["he"] = "iw", // Hebrew
        ["iw"] = "iw",
        ["hu"] = "hu", // Hungarian
        ["is"] = "is", // Icelandic
        ["id"] = "id", // Indonesian
        ["in"] = "id",
        ["it"] = "it", // Italian
        ["ja"] = "ja", // Japanese
        ["ko"] = "ko", // Korean
        ["lv"] = "lv", // Latvian
        ["lt"] = "lt", // Lithuanian
        ["no"] = "no", // Norwegian, Bokmål and Nynorsk alike
        ["nb"] = "no",
        ["nn"] = "no",
        ["pl"] = "pl", // Polish
        ["pt"] = "pt", // Portuguese
        ["ro"] = "ro", // Romanian
        ["ru"] = "ru", // Russian
        ["sh"] = "sh", // Serbo-Croatian and the languages it covers
        ["sr"] = "sh",
        ["hr"] = "sh",
        ["bs"] = "sh",
        ["sk"] = "sk", // Slovak
        ["sl"] = "sl", // Slovenian
        ["es"] = "es", // Spanish
        ["sv"] = "sv", // Swedish
        ["th"] = "th", // Thai
        ["tr"] = "tr", // Turkish
        ["uk"] = "uk", // Ukrainian
        ["vi"] = "vi", // Vietnamese
    };

    /// <summary>
    /// Every packaged resource of type TValue under the folder, keyed by keyFunc. Missing items
    /// and items whose key is taken already (the first loaded wins) are skipped.
    /// </summary>
    public static Dictionary<TKey, TValue> FillDictionary<TKey, TValue>(string dataPath, Func<TValue, TKey> keyFunc)
        where TKey : notnull
        where TValue : class
    {
        var loaded = PackagedResources.LoadAll<TValue>(dataPath ?? string.Empty);
        return FillDictionaryWithList(loaded, keyFunc);
    }

    /// <summary>The same over a given list, in list order.</summary>
    public static Dictionary<TKey, TValue> FillDictionaryWithList<TKey, TValue>(IReadOnlyList<TValue?>? objects, Func<TValue, TKey> keyFunc)
        where TKey : notnull
        where TValue : class
    {
        var dictionary = new Dictionary<TKey, TValue>();
        if (objects is null)
        {
            return dictionary;
        }

        for (var i = 0; i < objects.Count; i++)
        {
            var item = objects[i];
            if (IsMissing(item))
            {
                continue;
            }

            var key = keyFunc(item!);

            // A record without its identifier cannot be looked up; skip it like a missing one.
            if (key is null)
            {
                continue;
            }

            dictionary.TryAdd(key, item!);
        }

        return dictionary;
    }

    /// <summary>The object's component of type T, added first when it has none; null for a missing object.</summary>
    public static T? GetOrAddComponent<T>(GameObject? go)
        where T : Component, new()
    {
        if (!EngineObject.IsAlive(go))
        {
            return null;
        }

        return go!.GetComponent<T>() ?? go.AddComponent<T>();
    }

    /// <summary>An item drawn with the weight at the same index; null for missing lists, unequal counts or no items.</summary>
    public static T? GetWeighedRandom<T>(IReadOnlyList<T>? objectList, IReadOnlyList<float>? weights, bool cosmetic = false)
    {
        if (objectList is null || weights is null || objectList.Count != weights.Count || objectList.Count == 0)
        {
            return default;
        }

        return objectList[ChooseWeighedRandomIndexFromList(weights, cosmetic)];
    }

    /// <summary>An index drawn with probability weight ÷ total; fewer than two weights give 0 without a draw.</summary>
    /// <param name="cosmetic">Draw from the cosmetic numbers (a sound variant), leaving the game's alone.</param>
    public static int ChooseWeighedRandomIndexFromList(IReadOnlyList<float>? weights, bool cosmetic = false)
    {
        if (weights is null || weights.Count < 2)
        {
            return 0;
        }

        var total = 0f;
        for (var i = 0; i < weights.Count; i++)
        {
            total += weights[i];
        }

        var r = cosmetic ? CosmeticRandom.Range(0f, total) : GameRandom.Range(0f, total);
        var lower = 0f;
        for (var i = 0; i < weights.Count; i++)
        {
            var upper = lower + weights[i];
            if (lower <= r && r < upper)
            {
                return i;
            }

            lower = upper;
        }

        Log.Error("Logic failure happened somewhere! ChooseWeighedRandomIndexFromList should never come here!");
        return 0;
    }

    /// <summary>A uniformly drawn member of the enumeration (from the game's seeded generator).</summary>
    public static T RandomEnumValue<T>()
        where T : struct, Enum
    {
        // Declaration order, not value order.
        var fields = typeof(T).GetFields(BindingFlags.Public | BindingFlags.Static);
        if (fields.Length == 0)
        {
            return default;
        }

        return (T)fields[GameRandom.Range(0, fields.Length)].GetValue(null)!;
    }

    /// <summary>True when obj is present; logs which reference is missing otherwise.</summary>
    public static bool NullCheck(object? obj, Component? owner)
    {
        if (IsMissing(owner))
        {
            var what = IsMissing(obj) ? "empty component" : obj!.GetType().Name;
            Log.Error("Null check without an owner, checking: " + what);
            return false;
        }

        if (!IsMissing(obj))
        {
            return true;
        }

        Log.Error("Missing reference on " + owner!.GameObject.Name);
        return false;
    }

    /// <summary>NullCheck on each argument in order, stopping at the first failure.</summary>
    public static bool MultiNullCheck(Component? owner, params object?[]? args)
    {
        if (args is null)
        {
            return true;
        }

        for (var i = 0; i < args.Length; i++)
        {
            if (!NullCheck(args[i], owner))
            {
                return false;
            }
        }

        return true;
    }

    public static bool IsPlayer(Component? component) => !IsMissing(component) && component!.GameObject.CompareTag("Player");

    public static bool IsEnemy(Component? component) => !IsMissing(component) && component!.GameObject.CompareTag("Enemy");

    /// <summary>Length of the last clip of the controller with that name, or -1.</summary>
    public static float GetAnimationLength(Animator? anim, string animationName)
    {
        var length = -1f;
        if (IsMissing(anim) || anim!.Controller is null)
        {
            return length;
        }

        foreach (var clip in anim.Controller.AllClips())
        {
            if (clip.Name == animationName)
            {
                length = clip.Length;
            }
        }

        return length;
    }

    /// <summary>Seconds the state now playing on layer 0 lasts at its speed; 0 when the speed is 0 or there is no animator.</summary>
    public static float GetCurrentAnimationLength(Animator? anim)
    {
        if (IsMissing(anim))
        {
            return 0f;
        }

        var info = anim!.GetCurrentStateInfo(0);
        var seconds = info.Length / info.Speed;
        return HasValue(seconds) ? seconds : 0f;
    }

    /// <summary>A wait for the current state's length; a missing animator waits to the end of the frame.</summary>
    public static YieldInstruction WaitTillAnimationEnds(Animator? anim)
    {
        if (IsMissing(anim))
        {
            Log.Error("WaitTillAnimationEnds called without an animator");
            return new WaitForEndOfFrame();
        }

        return new WaitForSeconds(GetCurrentAnimationLength(anim!));
    }

    /// <summary>Neither NaN nor infinite.</summary>
    public static bool HasValue(float value) => float.IsFinite(value);

    /// <summary>Every descendant (not the parent itself), depth first: a child, then its descendants, then the next child.</summary>
    public static List<GameObject> GetAllChildrenOf(Transform? parent)
    {
        var results = new List<GameObject>();
        if (!IsMissing(parent))
        {
            AddDescendants(parent!, results);
        }

        return results;
    }

    /// <summary>11 lower-case letters and digits, drawn from the game's seeded generator.</summary>
    public static string RandomString() => string.Create(RandomStringLength, 0, static (span, _) =>
    {
        for (var i = 0; i < span.Length; i++)
        {
            span[i] = RandomStringCharacters[GameRandom.Range(0, RandomStringCharacters.Length)];
        }
    });

    /// <summary>The opaque colour of a packed 0xRRGGBB value; the top byte is ignored.</summary>
    public static Color FromU32(uint v) => new(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, 1f);

    /// <summary>RRGGBBAA with upper-case digits.</summary>
    public static string ToHexString(Color color) =>
        ToByte(color.r).ToString("X2", CultureInfo.InvariantCulture)
        + ToByte(color.g).ToString("X2", CultureInfo.InvariantCulture)
        + ToByte(color.b).ToString("X2", CultureInfo.InvariantCulture)
        + ToByte(color.a).ToString("X2", CultureInfo.InvariantCulture);

    public static string ToHexString(byte[]? data) => data is null ? string.Empty : ToHexString(data, 0, data.Length);

    /// <summary>Two lower-case digits per byte, high nibble first. A range past the array is cut to it.</summary>
    public static string ToHexString(byte[]? data, int offset, int length)
    {
        if (data is null)
        {
            return string.Empty;
        }

        var start = Math.Clamp(offset, 0, data.Length);
        var count = Math.Clamp(length, 0, data.Length - start);
        return string.Create(count * 2, (data, start), static (span, state) =>
        {
            for (var i = 0; i < span.Length / 2; i++)
            {
                var b = state.data[state.start + i];
                span[2 * i] = hexchars[b >> 4];
                span[(2 * i) + 1] = hexchars[b & 15];
            }
        });
    }

    /// <summary>
    /// The code of the system language, or null when it is unknown. The build runs without
    /// culture data, so the locale comes from LC_ALL, LC_MESSAGES or LANG unless a real
    /// culture is set.
    /// </summary>
    public static string? GetSystemLanguage()
    {
        var culture = CultureInfo.CurrentUICulture;
        if (!string.IsNullOrEmpty(culture.Name))
        {
            return LanguageCodeFromLocale(culture.Name);
        }

        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrEmpty(value))
            {
                return LanguageCodeFromLocale(value);
            }
        }

        return null;
    }

    /// <summary>
    /// The language code for a locale name such as "fr_FR.UTF-8", "zh-Hant-TW" or "nb"; null
    /// for an unknown language and for the neutral "C" and "POSIX" locales.
    /// </summary>
    public static string? LanguageCodeFromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return null;
        }

        var name = locale.Trim();
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0)
        {
            name = name[..cut];
        }

        var parts = name.Split('_', '-');
        var language = parts[0].ToLowerInvariant();
        if (language == "zh")
        {
            for (var i = 1; i < parts.Length; i++)
            {
                var part = parts[i].ToUpperInvariant();
                if (part is "TW" or "HK" or "MO" or "HANT")
                {
                    return "zh-TW";
                }
            }

            return "zh-CN";
        }

        return languageCodes.TryGetValue(language, out var code) ? code : null;
    }

    /// <summary>The moment that many seconds after 1970-01-01 UTC, in local time.</summary>
    public static DateTime UnixTimestampToDate(long timestamp)
    {
        var maxSeconds = (DateTime.MaxValue.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;
        var minSeconds = -DateTime.UnixEpoch.Ticks / TimeSpan.TicksPerSecond;

        // Out-of-range stamps saturate instead of throwing.
        var seconds = Math.Clamp(timestamp, minSeconds, maxSeconds);
        return DateTime.UnixEpoch.AddTicks(seconds * TimeSpan.TicksPerSecond).ToLocalTime();
    }

    /// <summary>Whole seconds from 1970-01-01 UTC, truncated toward zero.</summary>
    public static long DateToUnixTimestamp(DateTime dt) =>
        (dt.ToUniversalTime().Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>An independent copy: every key, both wrap modes. Null for a missing curve.</summary>
    public static AnimationCurve? DeepCopyAnimationCurve(AnimationCurve? source) => source?.DeepCopy();

    private static byte ToByte(float channel) => (byte)MathF.Round(Mathf.Clamp01(channel) * 255f);

    private static bool IsMissing(object? obj) => obj is null || (obj is EngineObject engineObject && !EngineObject.IsAlive(engineObject));

    private static void AddDescendants(Transform parent, List<GameObject> results)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            results.Add(child.GameObject);
            AddDescendants(child, results);
        }
    }
}
