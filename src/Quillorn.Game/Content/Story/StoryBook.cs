using Content.Files;

namespace Content.Story;

/// <summary>A text in both shipped languages.</summary>
public sealed class LocalText : IContentChecked
{
    [Required] public string En = "";
    [Required] public string Ru = "";
    /// <summary>For a tip: the modes it is shown before (company, free, airfight, airdefence, constructor); empty: all.</summary>
    public string[] Modes = [];

    public static readonly string[] ModeNames = ["company", "free", "airfight", "airdefence", "constructor"];

    /// <summary>True when the tip belongs before a flight of <paramref name="mode"/>.</summary>
    public bool Fits(string mode) => Modes.Length == 0 || Array.IndexOf(Modes, mode) >= 0;

    /// <summary>The text in <paramref name="language"/> (a registered language name), English otherwise.</summary>
    public string In(string language) => language == Quillorn.GameTexts.Russian ? Ru : En;

    public void Check(ContentCheck check)
    {
        check.Require(!string.IsNullOrWhiteSpace(En), "en", "the text is empty");
        check.Require(!string.IsNullOrWhiteSpace(Ru), "ru", "the text is empty");
        for (int i = 0; i < Modes.Length; i++)
            check.Require(Array.IndexOf(ModeNames, Modes[i]) >= 0, $"modes[{i}]", $"unknown mode \"{Modes[i]}\" (known: {string.Join(", ", ModeNames)})");
    }
}

/// <summary>One story window: a heading and its pages, shown before the flight from its checkpoint.</summary>
public sealed class StoryWindow
{
    /// <summary>Window index, 0…20: the window of checkpoint index + 1.</summary>
    [Within(0, 20)] public int Index;
    [Required] public LocalText Title = new();
    [Required, Count(1)] public LocalText[] Pages = [];
}

/// <summary>
/// The campaign's story as the loading window tells it (one window per checkpoint, one or more pages
/// each), the page before the tutorial, and the tip pages of every other flight.
/// </summary>
public sealed class StoryBook : IContentChecked
{
    public const string File = "menu/story.json";

    public string Comment = "";
    [Required] public LocalText TutorialTitle = new();
    [Required] public LocalText Tutorial = new();
    [Required, Count(21, 21)] public StoryWindow[] Windows = [];
    [Required, Count(12)] public LocalText[] Tips = [];

    public void Check(ContentCheck check)
    {
        var seen = new bool[21];
        for (int i = 0; i < Windows.Length; i++)
        {
            int n = Windows[i].Index;
            check.Require(!seen[n], $"windows[{i}].index", $"window {n} is given twice");
            seen[n] = true;
        }
    }

    /// <summary>The window with index <paramref name="index"/>, or null.</summary>
    public StoryWindow? Window(int index)
    {
        foreach (var w in Windows) if (w.Index == index) return w;
        return null;
    }
}

/// <summary>One week on the campaign map: where the front stands and what the papers say.</summary>
public sealed class MapWeek
{
    [Within(1, 21)] public int Week;
    [Required] public LocalText Place = new();
    [Required, Count(1, 3)] public LocalText[] News = [];
    /// <summary>Where the week's aerodrome sits on the map, as shares of its width and height (0…1).</summary>
    [Within(0, 1)] public Vector2 At;
}

/// <summary>The campaign map: the 21 weeks of the front with their places and news lines.</summary>
public sealed class FrontMap : IContentChecked
{
    public const string File = "menu/map.json";

    public string Comment = "";
    [Required, Count(21, 21)] public MapWeek[] Weeks = [];

    public void Check(ContentCheck check)
    {
        for (int i = 0; i < Weeks.Length; i++)
            check.Require(Weeks[i].Week == i + 1, $"weeks[{i}].week", $"the weeks go 1 to 21 in order: expected {i + 1}, got {Weeks[i].Week}");
    }
}

/// <summary>One access code of the developer panel and the panel it opens.</summary>
public sealed class DeveloperCode : IContentChecked
{
    [Required] public string Code = "";
    [Required] public string Panel = "";

    public void Check(ContentCheck check) => check.Require(Code.Trim().Length >= 4, "code", "a code needs at least 4 characters");
}

/// <summary>The developer panel's access codes: configuration, compared as plain text (never logged).</summary>
public sealed class DeveloperCodes
{
    public const string File = "menu/developer.json";

    public string Comment = "";
    [Required, Count(1)] public DeveloperCode[] Codes = [];
}
