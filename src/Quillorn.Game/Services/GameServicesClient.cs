namespace Services;

/// <summary>The outcome of a sign-in: the player's id on the service that answered.</summary>
public sealed record SignInAnswer(bool Success, string UserId, string Message);

/// <summary>The cloud slot's bytes, or why there are none ("empty" for a slot never written).</summary>
public sealed record CloudAnswer(bool Success, byte[]? Data, string Status);

/// <summary>One row of the distance board: a player's best score (km × 100) and place.</summary>
public sealed record ScoreEntry(string UserId, string UserName, long Value, int Rank);

/// <summary>A page of the board; <see cref="Valid"/> false when the service could not answer.</summary>
public sealed record ScoresAnswer(bool Valid, IReadOnlyList<ScoreEntry> Scores)
{
    public static readonly ScoresAnswer Invalid = new(false, Array.Empty<ScoreEntry>());
}

/// <summary>Which page of the board a request asks for.</summary>
public enum BoardPage
{
    /// <summary>The player's own entry (and the places right next to it).</summary>
    Self = 0,
    /// <summary>The players around the player.</summary>
    Around = 1,
    /// <summary>The best players.</summary>
    Top = 2,
}

/// <summary>
/// The game-services client: sign-in, the one cloud slot, the distance board, achievements and
/// analytics. The embedded default answers from files; the server client over the network. Calls
/// may run on any thread; <see cref="ServiceCalls"/> brings their answers to the main thread.
/// </summary>
public interface IGameServicesClient
{
    /// <summary>True when answers are at hand (files): the call runs where it is made, no thread needed.</summary>
    bool IsLocal { get; }

    /// <summary>What the player sees as the place the services come from ("this computer", a server's address).</summary>
    string Where { get; }

    Task<SignInAnswer> SignInAsync(CancellationToken ct);

    Task<CloudAnswer> LoadCloudAsync(CancellationToken ct);

    /// <summary>Writes the slot; the slot keeps whichever of the stored and the new copy was saved later.</summary>
    Task<bool> SaveCloudAsync(byte[] data, long dateSave, CancellationToken ct);

    Task<ScoresAnswer> LoadScoresAsync(BoardPage page, int count, CancellationToken ct);

    /// <summary>Reports a best score (km × 100); a lower one than the stored best changes nothing.</summary>
    Task<bool> ReportScoreAsync(long value, CancellationToken ct);

    /// <summary>The ids of the achievements the service holds as unlocked.</summary>
    Task<IReadOnlyList<string>> LoadAchievementsAsync(CancellationToken ct);

    Task<bool> UnlockAchievementAsync(string id, CancellationToken ct);

    Task<bool> LogEventAsync(string name, CancellationToken ct);
}
