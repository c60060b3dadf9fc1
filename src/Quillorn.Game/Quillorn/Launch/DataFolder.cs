namespace Quillorn.Launch;

/// <summary>
/// Checks the player's data folder before the engine opens its store there: the folder and its
/// "prefs" folder must exist (they are created) and take a file. A folder that cannot is reported
/// in one line instead of failing deep inside start-up.
/// </summary>
public static class DataFolder
{
    /// <summary>Null when the folder is ready; otherwise why it cannot be used.</summary>
    public static string? Prepare(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            var prefs = Path.Combine(dataDir, "prefs");
            Directory.CreateDirectory(prefs);
            var probe = Path.Combine(prefs, ".write-check." + Environment.ProcessId + ".tmp");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ex.Message;
        }
    }
}
