using Quillorn.Launch;

namespace Quillorn.Game.Tests.Frame;

public sealed class DataFolderTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quillorn-datafolder-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests() => Directory.CreateDirectory(_root);

    public void Dispose() { try { Directory.Delete(_root, true); } catch (IOException) { } }

    [Theory]
    [InlineData("fresh", "", true)]             // nothing there yet: both folders are created
    [InlineData("prefs-is-a-file", "prefs", false)]
    [InlineData("data-is-a-file", ".", false)]
    public void TheDataFolderIsCheckedBeforeTheEngineUsesIt(string name, string fileAt, bool ready)
    {
        var dir = Path.Combine(_root, name);
        // "." puts a file at the data folder's own path, so the folder itself cannot be made.
        // Another name puts the file inside: "prefs" blocks just the subfolder.
        if (fileAt == ".") File.WriteAllText(dir, "x");
        else if (fileAt.Length > 0) { Directory.CreateDirectory(dir); File.WriteAllText(Path.Combine(dir, fileAt), "x"); }

        var why = DataFolder.Prepare(dir);

        if (ready)
        {
            Assert.Null(why);
            Assert.True(Directory.Exists(Path.Combine(dir, "prefs")));
            // Whatever Prepare writes to test the folder must be gone again when it returns.
            Assert.Empty(Directory.GetFiles(Path.Combine(dir, "prefs")));
        }
        else Assert.False(string.IsNullOrWhiteSpace(why));
    }

    [Fact]
    public void One_data_folder_belongs_to_one_running_game()
    {
        using (var first = DataFolderLock.TryAcquire(_root))
        {
            Assert.NotNull(first);
            // The lock also refuses a second holder inside the same process, which is what lets
            // one test play both games.
            Assert.Null(DataFolderLock.TryAcquire(_root));
            var line = DataFolderLock.BusyMessage(_root);
            Assert.Contains(_root, line);
            Assert.Contains("in use by another running Quillorn", line);
            Assert.DoesNotContain("\n", line);
            // Another folder is free.
            var other = Path.Combine(_root, "other");
            Directory.CreateDirectory(other);
            using var second = DataFolderLock.TryAcquire(other);
            Assert.NotNull(second);
        }
        // The game that held it has ended: the folder is free again (a crash frees it the same way).
        using var again = DataFolderLock.TryAcquire(_root);
        Assert.NotNull(again);
    }

    [Theory]
    [InlineData("shot.png", null)]
    [InlineData("new/folder/shot.png", "does not exist")] // refused, and nothing is made
    [InlineData("", "it is a folder")]                   // the folder itself
    [InlineData("file/shot.png", "is a file, not a folder")]
    public void An_output_file_is_checked_before_the_run(string relative, string? problem)
    {
        File.WriteAllText(Path.Combine(_root, "file"), "x");
        // An empty relative path makes Path.Combine return _root, which gives the case where the
        // output path is a folder.
        var why = DataFolder.CheckOutputFile(Path.Combine(_root, relative));
        if (problem == null) Assert.Null(why);
        else
        {
            Assert.NotNull(why);
            Assert.Contains(problem, why, StringComparison.Ordinal);
            Assert.DoesNotContain("probe", why, StringComparison.Ordinal);
            Assert.DoesNotContain("\n", why, StringComparison.Ordinal);
        }
        // The check must leave no trace: neither shot.png nor the missing new/folder may exist
        // afterwards, just the file written above.
        Assert.Equal(new[] { Path.Combine(_root, "file") }, Directory.GetFiles(_root, "*", SearchOption.AllDirectories));
        Assert.Empty(Directory.GetDirectories(_root));
    }

    [Fact]
    public void A_folder_that_takes_no_files_is_named_not_the_check_file()
    {
        // Nothing can be made in /proc: the line names the player's folder, never the throw-away check file.
        if (!Directory.Exists("/proc")) return;
        var why = DataFolder.CheckOutputFile("/proc/report.json");
        Assert.NotNull(why);
        Assert.DoesNotContain("write-check", why, StringComparison.Ordinal);
        Assert.Contains("/proc", why, StringComparison.Ordinal);
    }

    [Fact]
    public void A_lock_file_that_cannot_be_written_is_said_as_such_not_as_another_game()
    {
        // A full disk answers the write of the lock file, not its opening.
        DataFolderLock.WriteFault = _ => throw new IOException("No space left on device");
        try
        {
            Assert.Null(DataFolderLock.Acquire(_root, out var problem));
            Assert.Contains("lock file quillorn.lock cannot be written", problem);
            Assert.Contains("No space left on device", problem);
            Assert.DoesNotContain("in use", problem);
            Assert.DoesNotContain('\n', problem!);
        }
        finally { DataFolderLock.WriteFault = null; }
        // The disk has room again: the folder is the game's, and a second start is told it is in use.
        using var held = DataFolderLock.Acquire(_root, out var none);
        Assert.NotNull(held);
        Assert.Null(none);
        Assert.Null(DataFolderLock.Acquire(_root, out var busy));
        Assert.Equal(DataFolderLock.BusyMessage(_root), busy);
    }

    [Fact]
    public void A_data_folder_whose_path_is_not_utf8_or_too_long_for_the_saves_is_refused()
    {
        var bad = Path.Combine(_root, "caf\uFFFD");
        Assert.Contains("not valid UTF-8", DataFolder.Prepare(bad));
        Assert.False(Directory.Exists(bad));

        // Each folder name is short enough; only the saves' full paths would pass the system's limit.
        var deep = _root;
        while (DataFolder.LongestPathIn(deep) < 4096 + 20) deep = Path.Combine(deep, new string('d', 200));
        var why = DataFolder.Prepare(deep);
        Assert.Contains("too long", why);
        var fits = Path.Combine(_root, "short");
        Assert.Null(DataFolder.Prepare(fits));
    }
}
