namespace Quillorn.Engine;

/// <summary>
/// Texts by key in the languages the game registers. The engine holds no words of its own: a game
/// registers each language (its name, the two-letter culture code it answers to, and its texts) at
/// boot. A key missing from the current language falls back to the first registered language, then
/// to the key itself, so a missing text shows as its key rather than as nothing.
/// </summary>
public static class Localization
{
    private sealed class Language
    {
        public required string Name;
        public required string Culture;
        public readonly Dictionary<string, string> Texts = new(StringComparer.Ordinal);
    }

    private static readonly List<Language> Registered = new();
    private static Language? _current;

    public static event Action? LanguageChanged;

    /// <summary>The current language's name; empty before any language is registered.</summary>
    public static string CurrentLanguage
    {
        get => _current?.Name ?? "";
        set
        {
            var lang = Find(value) ?? throw new ArgumentException($"Unknown language '{value}'");
            if (ReferenceEquals(_current, lang)) return;
            _current = lang;
            LanguageChanged?.Invoke();
        }
    }

    /// <summary>The registered languages' names, in registration order (the first is the fallback).</summary>
    public static IReadOnlyList<string> Languages
    {
        get
        {
            var names = new string[Registered.Count];
            for (int i = 0; i < names.Length; i++) names[i] = Registered[i].Name;
            return names;
        }
    }

    /// <summary>
    /// Registers a language, or replaces the texts of one registered before. The first language
    /// registered is the fallback and becomes current.
    /// </summary>
    public static void RegisterLanguage(string name, string cultureCode, IReadOnlyDictionary<string, string> texts)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(texts);
        var lang = Find(name);
        if (lang == null)
        {
            lang = new Language { Name = name, Culture = cultureCode ?? "" };
            Registered.Add(lang);
        }
        else
        {
            lang.Culture = cultureCode ?? "";
            lang.Texts.Clear();
        }
        foreach (var (k, v) in texts) lang.Texts[k] = v;
        _current ??= lang;
    }

    /// <summary>True when the language has a text for the key (no fallback).</summary>
    public static bool Has(string language, string key) => Find(language)?.Texts.ContainsKey(key) ?? false;

    /// <summary>The text of <paramref name="key"/> in the current language, then the fallback language, then the key itself.</summary>
    public static string Translate(string key)
    {
        if (_current != null && _current.Texts.TryGetValue(key, out var v)) return v;
        if (Registered.Count > 0 && Registered[0].Texts.TryGetValue(key, out v)) return v;
        return key;
    }

    /// <summary>
    /// The word for <paramref name="n"/> of something in the current language: "<paramref name="key"/>.one"
    /// or ".few" when that language's grammar takes that form and has the text, else the key itself,
    /// which holds the general plural (English: 1 kill, 2 kills; Russian: 1 цель, 3 цели, 5 целей).
    /// </summary>
    public static string TranslateCount(string key, long n) => TranslateCount(CurrentLanguage, key, n);

    /// <summary>As <see cref="TranslateCount(string, long)"/>, in the registered language named <paramref name="language"/>.</summary>
    public static string TranslateCount(string language, string key, long n)
    {
        var lang = Find(language) ?? (Registered.Count > 0 ? Registered[0] : null);
        if (lang == null) return key;
        if (PluralForm(lang.Culture, n) is { } form && lang.Texts.TryGetValue(key + "." + form, out var v)) return v;
        if (lang.Texts.TryGetValue(key, out v)) return v;
        return Registered[0].Texts.TryGetValue(key, out v) ? v : key;
    }

    /// <summary>The form a whole count takes in a language by its two-letter culture code: "one", "few", or null for the general plural.</summary>
    public static string? PluralForm(string cultureCode, long n)
    {
        long a = Math.Abs(n);
        switch (cultureCode.ToLowerInvariant())
        {
            case "ru":
            case "uk":
                long d = a % 10, h = a % 100;
                if (d == 1 && h != 11) return "one";
                if (d >= 2 && d <= 4 && (h < 12 || h > 14)) return "few";
                return null;
            default:
                return a == 1 ? "one" : null;
        }
    }

    /// <summary>The registered language whose culture code matches the system's, else the fallback (empty when none is registered).</summary>
    public static string DetectSystemLanguage()
    {
        var c = System.Globalization.CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        foreach (var l in Registered)
            if (string.Equals(l.Culture, c, StringComparison.OrdinalIgnoreCase)) return l.Name;
        return Registered.Count > 0 ? Registered[0].Name : "";
    }

    private static Language? Find(string name)
    {
        foreach (var l in Registered) if (l.Name == name) return l;
        return null;
    }
}
