namespace Core;

/// <summary>
/// The one place the saved models read the calendar (mission timers, cloud time stamps).
/// Tests replace <see cref="UtcNow"/> to walk through days without waiting for them.
/// </summary>
public static class SystemTime
{
    public static Func<DateTime> UtcNow { get; set; } = static () => WallClock.UtcNow;

    internal static void ResetForTests() => UtcNow = static () => WallClock.UtcNow;
}
