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
        if (Quillorn.Launch.LaunchOptions.HoldsUndecodableBytes(dataDir))
            return "its path holds bytes that are not valid UTF-8, so the game's files would land in another folder; give a path in UTF-8";
        int longest = LongestPathIn(dataDir);
        try
        {
            Directory.CreateDirectory(dataDir);
            var prefs = Path.Combine(dataDir, "prefs");
            Directory.CreateDirectory(prefs);
            // The probe's path is as long as the longest file the game writes here, so a folder
            // whose saves would not fit the system's path limit is found now, not at every save.
            var stem = Path.Combine(prefs, ".write-check." + Environment.ProcessId + ".");
            var probe = stem + new string('x', Math.Max(1, longest - stem.Length - 4)) + ".tmp";
            try
            {
                using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            }
            catch (PathTooLongException)
            {
                return $"its path is too long for the game's files: the longest would have {longest} characters, more than the system takes";
            }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ex.Message;
        }
    }

    /// <summary>
    /// The length of the longest path the game writes under <paramref name="dataDir"/>: the temporary
    /// file of a backup of the longest entry it may make (a spare copy of an unreadable save), or
    /// of a copy in broken-saves/.
    /// </summary>
    public static int LongestPathIn(string dataDir)
    {
        int longest = 0;
        foreach (var key in new[] { Managers.MainSettingsManager.DEFAULT_VERSION_KEY, Managers.MainSettingsManager.DEFAULT_SETTINGS_KEY, Managers.MainSettingsManager.DEFAULT_AUDIO_SETTINGS_KEY })
        {
            var spare = key + ".bak.unreadable.99";
            var entry = "k_" + Convert.ToHexString(System.Text.Encoding.UTF8.GetBytes(spare)) + ".pref.bak";
            var broken = spare + "-20000101-000000-99.json";
            var temp = "." + int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".abcdefgh.tmp";
            longest = Math.Max(longest, Path.Combine(dataDir, "prefs", entry + temp).Length);
            longest = Math.Max(longest, Path.Combine(dataDir, Managers.MainSettingsManager.BROKEN_SAVES_FOLDER, broken + temp).Length);
        }
        return longest;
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
    public static DataFolderLock? TryAcquire(string dataDir) => Acquire(dataDir, out _);

    /// <summary>
    /// Test hook: runs just before the lock file is written; what it throws is treated as the disk's
    /// answer (a full disk, a folder gone read-only).
    /// </summary>
    public static Action<string>? WriteFault { get; set; }

    /// <summary>
    /// The lock of <paramref name="dataDir"/>, or null with the one line that says why: another game
    /// holds it, or the lock file cannot be made or written (no space left, a read-only folder).
    /// </summary>
    public static DataFolderLock? Acquire(string dataDir, out string? problem)
    {
        problem = null;
        var path = Path.Combine(dataDir, FileName);
        FileStream fs;
        try
        {
            // Unbuffered: a write that fails (a full disk) fails here, not later when the stream closes.
            fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex is IOException io && HeldByAnother(io) ? BusyMessage(dataDir) : CannotWrite(dataDir, ex);
            return null;
        }
        try
        {
            WriteFault?.Invoke(path);
            fs.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            fs.Write(pid);
            fs.Flush(true);
            return new DataFolderLock(fs);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { fs.Dispose(); }
            catch (IOException) { } // closing a file the disk had no room for
            problem = CannotWrite(dataDir, ex);
            return null;
        }
    }

    /// <summary>
    /// The open failed because another process holds the file: the lock is refused with EWOULDBLOCK
    /// on Linux (11) and macOS (35), and as a sharing or lock violation on Windows. Anything else is a
    /// file that cannot be made or written, not a game in the way.
    /// </summary>
    private static bool HeldByAnother(IOException ex) => ex.HResult switch
    {
        11 when OperatingSystem.IsLinux() => true,
        35 when OperatingSystem.IsMacOS() => true,
        unchecked((int)0x80070020) or unchecked((int)0x80070021) => true,
        _ => false,
    };

    private static string CannotWrite(string dataDir, Exception ex) =>
        $"the data folder '{dataDir}' cannot be used: its lock file {FileName} cannot be written ({System.Text.RegularExpressions.Regex.Replace(ex.Message, @"\s*:\s*'[^']*'\s*$", "").Replace(Path.Combine(dataDir, FileName), FileName, StringComparison.Ordinal).TrimEnd('.')}); free some space or make the folder writable, or give this game another --data-dir";

    /// <summary>The one line a second start prints.</summary>
    public static string BusyMessage(string dataDir) =>
        $"the data folder '{dataDir}' is in use by another running Quillorn; close that game first, or give this one its own --data-dir";

    public void Dispose()
    {
        _hold?.Dispose();
        _hold = null;
    }
}
