namespace Quillorn.Engine;

/// <summary>
/// Texts in the player's language. English is the default; Russian is the other language the game
/// ships. Keys are fixed strings; an unknown key reads as itself so a missing text is visible, not fatal.
/// </summary>
public static class Localization
{
    public const string English = "English";
    public const string Russian = "Russian";

    private static readonly Dictionary<string, Dictionary<string, string>> Tables = new()
    {
        [English] = new(StringComparer.Ordinal),
        [Russian] = new(StringComparer.Ordinal),
    };

    private static string _current = English;

    public static event Action? LanguageChanged;

    public static string CurrentLanguage
    {
        get => _current;
        set
        {
            if (!Tables.ContainsKey(value)) throw new ArgumentException($"Unknown language '{value}'");
            if (_current == value) return;
            _current = value;
            LanguageChanged?.Invoke();
        }
    }

    public static IReadOnlyCollection<string> Languages => Tables.Keys;

    /// <summary>Adds or replaces texts of one language.</summary>
    public static void AddTexts(string language, IReadOnlyDictionary<string, string> texts)
    {
        if (!Tables.TryGetValue(language, out var t)) Tables[language] = t = new(StringComparer.Ordinal);
        foreach (var (k, v) in texts) t[k] = v;
    }

    /// <summary>The text of <paramref name="key"/> in the current language, then English, then the key itself.</summary>
    public static string Translate(string key)
    {
        if (Tables[_current].TryGetValue(key, out var v)) return v;
        if (Tables[English].TryGetValue(key, out v)) return v;
        return key;
    }

    /// <summary>Picks the language from the system culture (Russian for "ru", English otherwise).</summary>
    public static string DetectSystemLanguage()
    {
        var c = System.Globalization.CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        return c == "ru" ? Russian : English;
    }
}
