using System.Runtime.InteropServices;

namespace Quillorn.Engine.Storage;

/// <summary>Where a write stands when <see cref="AtomicFile.Write"/> calls its fault hook.</summary>
public enum AtomicWriteStage
{
    /// <summary>The temporary file is open and holds part of the bytes (a full disk fails here).</summary>
    Writing,
    /// <summary>The temporary file is complete and on disk; the rename comes next.</summary>
    BeforeRename,
}

/// <summary>
/// The one way the game puts a file on disk that must never be torn: the bytes go to a temporary
/// file in the same folder, are flushed to the device, the file is renamed into place and the
/// folder is synced, so the rename itself survives a power cut. On any failure the temporary file
/// is removed and the old file (if any) is untouched.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>The suffix of every temporary file; a name looks like "&lt;file&gt;.&lt;pid&gt;.&lt;random&gt;.tmp".</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/>. With <paramref name="overwrite"/> false an
    /// existing file is an error (the copy of an unreadable save never replaces another one).
    /// <paramref name="fault"/> is a test hook: it runs at each stage, and what it throws is treated as a disk failure.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool overwrite = true, Action<AtomicWriteStage, string>? fault = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var tmp = Path.Combine(dir, Path.GetFileName(path) + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..8] + TempSuffix);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                int half = bytes.Length / 2;
                fs.Write(bytes[..half]);
                fault?.Invoke(AtomicWriteStage.Writing, tmp);
                fs.Write(bytes[half..]);
                fs.Flush(true);
            }
            fault?.Invoke(AtomicWriteStage.BeforeRename, tmp);
            File.Move(tmp, path, overwrite);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        SyncFolder(dir);
    }

    /// <summary>The process that wrote a temporary file, read from its name; null when the name is not one of ours.</summary>
    public static int? WriterOf(string tempFileName)
    {
        if (!tempFileName.EndsWith(TempSuffix, StringComparison.Ordinal)) return null;
        var parts = tempFileName[..^TempSuffix.Length].Split('.');
        return parts.Length >= 3 && int.TryParse(parts[^2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid) ? pid : null;
    }

    /// <summary>
    /// Removes temporary files in <paramref name="dir"/> left by writers that are no longer running.
    /// A file of a live process (this one included) may be a write in progress and is left alone.
    /// </summary>
    public static void CleanStrayTemps(string dir)
    {
        IEnumerable<string> files;
        try { files = Directory.EnumerateFiles(dir, "*" + TempSuffix).ToArray(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return; }
        foreach (var f in files)
        {
            var pid = WriterOf(Path.GetFileName(f));
            if (pid is int p && IsRunning(p)) continue;
            TryDelete(f);
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)] private static partial int open(string path, int flags);
    [LibraryImport("libc", SetLastError = true)] private static partial int fsync(int fd);
    [LibraryImport("libc", SetLastError = true)] private static partial int close(int fd);

    /// <summary>Makes a rename or a delete in <paramref name="dir"/> durable (a directory fsync on Unix; Windows has no such step).</summary>
    public static void SyncFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = open(dir, 0);
            if (fd >= 0) { fsync(fd); close(fd); }
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }
}
