namespace Content.Files;

/// <summary>
/// A mistake in one of the game's data files. <see cref="Line"/> is the one line the start-up
/// prints: "assets/airplanes/spad_s7.json: SPAD_S7: wingSize[0]: must be > 0, got -3".
/// </summary>
public sealed class ContentException : Exception
{
    /// <summary>The file as the player sees it, "assets/…".</summary>
    public string File { get; }
    /// <summary>The entry of the file (an airplane, a table, an achievement), or "(file)" for the file as a whole.</summary>
    public string Entry { get; }
    /// <summary>The field within the entry ("wings[1].area"), or "" for the entry itself.</summary>
    public string Field { get; }
    public string Problem { get; }

    public ContentException(string file, string entry, string field, string problem)
        : base(Format(file, entry, field, problem))
    {
        File = file;
        Entry = entry;
        Field = field;
        Problem = problem;
    }

    public string Line => Message;

    private static string Format(string file, string entry, string field, string problem)
        => string.IsNullOrEmpty(field) ? $"{file}: {entry}: {problem}" : $"{file}: {entry}: {field}: {problem}";
}
