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

    /// <summary>
    /// Null when a file can be written at <paramref name="path"/>; otherwise why not, naming only the
    /// player's own path. Checked before a run, so a long flight does not end with nowhere to put its
    /// picture or report. A missing folder is refused, not made: a typo must not leave new folders
    /// about (at the file system's root, when run as root).
    /// </summary>
    public static string? CheckOutputFile(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "it is not a usable file path";
        }
        if (Directory.Exists(full)) return "it is a folder";
        var dir = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(dir)) return "it is not a usable file path";
        if (File.Exists(dir)) return $"'{dir}' is a file, not a folder";
        if (!Directory.Exists(dir)) return $"its folder '{dir}' does not exist";
        // The check writes a throw-away file beside it; what goes wrong is told about the player's file.
        var probe = Path.Combine(dir, ".quillorn-write-check." + Environment.ProcessId + ".probe");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return $"the folder '{dir}' may not be written to";
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or NotSupportedException)
        {
            return $"no file can be made in the folder '{dir}' ({ex.Message.Replace(probe, full, StringComparison.Ordinal).TrimEnd('.')})";
        }
    }
}

/// <summary>
/// One data folder belongs to one running game. The lock is an exclusive hold on
/// "&lt;data&gt;/quillorn.lock" that the operating system drops when the process ends, however it
/// ends, so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "quillorn.lock";

    private FileStream? _hold;

    private DataFolderLock(FileStream hold) => _hold = hold;

    /// <summary>The lock of <paramref name="dataDir"/>, or null when another game holds it.</summary>
    public static DataFolderLock? TryAcquire(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            fs.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            fs.Write(pid);
            fs.Flush();
            return new DataFolderLock(fs);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    /// <summary>The one line a second start prints.</summary>
    public static string BusyMessage(string dataDir) =>
        $"the data folder '{dataDir}' is in use by another running Quillorn; close that game first, or give this one its own --data-dir";

    public void Dispose()
    {
        _hold?.Dispose();
        _hold = null;
    }
}
