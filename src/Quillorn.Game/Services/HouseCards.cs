namespace Services;

/// <summary>One card of the game's own: a tip, a story line or an airplane's history.</summary>
public sealed record HouseCard(int Number)
{
    public string Kind => Localization.Translate($"card.{Number}.kind");
    public string Title => Localization.Translate($"card.{Number}.title");
    public string Text => Localization.Translate($"card.{Number}.text");
}

/// <summary>The house cards the texts hold ("card.N.title" from 1 on), handed out in turn.</summary>
public static class HouseCards
{
    private static int _next;

    /// <summary>Stands in for the texts' count (tests of a build without cards).</summary>
    internal static int? CountOverride { get; set; }

    public static int Count
    {
        get
        {
            if (CountOverride is int n0) return n0;
            var lang = Localization.Languages.Count > 0 ? Localization.Languages[0] : null;
            if (lang == null) return 0;
            int n = 0;
            while (Localization.Has(lang, $"card.{n + 1}.title")) n++;
            return n;
        }
    }

    /// <summary>The next card, or null when there are none (a load that fails).</summary>
    public static HouseCard? Next()
    {
        int count = Count;
        if (count == 0) return null;
        _next = _next % count + 1;
        return new HouseCard(_next);
    }

    internal static void ResetForTests()
    {
        _next = 0;
        CountOverride = null;
    }
}
