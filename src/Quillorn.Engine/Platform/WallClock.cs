namespace Quillorn.Engine;

/// <summary>
/// The calendar of the machine. Game code never reads the wall clock itself (flight runs on the
/// virtual <see cref="Clock"/>); the few things that need a date (save stamps, mission days, log
/// headers) come here, so the game assembly stays free of direct wall-clock reads.
/// </summary>
public static class WallClock
{
    public static DateTime UtcNow => DateTime.UtcNow;

    /// <summary>Local time, for texts a person reads (log headers).</summary>
    public static DateTime Now => DateTime.Now;
}
