using Quillorn.Engine.Storage;

namespace Services;

/// <summary>
/// The "cloudSettings" slot of the embedded default: one file in a folder of the player's choice (by
/// default beside the data folder; a folder a sync tool shares between machines works as well).
/// Written like the save store (temporary file, flush, rename, folder sync), so a crash leaves the old
/// copy or the new one. What comes back is outside input: a file past <see cref="MaxBytes"/> is refused
/// unread, and the caller parses it with the saved-types allow-list.
/// </summary>
public sealed class CloudSlotFile
{
    public const string FILE_NAME = "cloudSettings.json";

    /// <summary>A fully progressed save is about 120 KB: four times a megabyte is far beyond any honest copy.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    public string Folder { get; }
    public string PathName => Path.Combine(Folder, FILE_NAME);

    public CloudSlotFile(string folder) => Folder = Path.GetFullPath(folder);

    public CloudAnswer Read()
    {
        try
        {
            var info = new FileInfo(PathName);
            if (!info.Exists) return new CloudAnswer(false, null, "empty");
            if (info.Length > MaxBytes) return new CloudAnswer(false, null, $"too large ({info.Length} bytes, at most {MaxBytes})");
            using var fs = new FileStream(PathName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buf = new byte[Math.Min(fs.Length, MaxBytes + 1L)];
            int n = 0, r;
            while (n < buf.Length && (r = fs.Read(buf, n, buf.Length - n)) > 0) n += r;
            if (n > MaxBytes) return new CloudAnswer(false, null, "too large");
            return new CloudAnswer(true, buf.AsSpan(0, n).ToArray(), "success");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new CloudAnswer(false, null, ex.Message);
        }
    }

    public bool Write(ReadOnlySpan<byte> data)
    {
        if (data.Length > MaxBytes) return false;
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(PathName, data);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The cloud copy could not be written to {Folder}: {ex.Message}");
            return false;
        }
    }
}
