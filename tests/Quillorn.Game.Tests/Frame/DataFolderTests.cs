using Quillorn.Launch;

namespace FrameTests;

public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillorn-folder-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void One_data_folder_belongs_to_one_running_game()
    {
        using (var first = DataFolderLock.TryAcquire(_dir))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryAcquire(_dir));
            var line = DataFolderLock.BusyMessage(_dir);
            Assert.Contains(_dir, line);
            Assert.Contains("in use by another running Quillorn", line);
            Assert.DoesNotContain("\n", line);
            // Another folder is free.
            var other = Path.Combine(_dir, "other");
            Directory.CreateDirectory(other);
            using var second = DataFolderLock.TryAcquire(other);
            Assert.NotNull(second);
        }
        // The game that held it has ended: the folder is free again (a crash frees it the same way).
        using var again = DataFolderLock.TryAcquire(_dir);
        Assert.NotNull(again);
    }

    [Theory]
    [InlineData("shot.png", true)]
    [InlineData("new/folder/shot.png", true)]
    [InlineData("", false)]          // the folder itself
    [InlineData("file/shot.png", false)] // a file where a folder should be
    public void An_output_file_is_checked_before_the_run(string relative, bool writable)
    {
        File.WriteAllText(Path.Combine(_dir, "file"), "x");
        var why = DataFolder.CheckOutputFile(Path.Combine(_dir, relative));
        Assert.Equal(writable, why == null);
        Assert.Equal(new[] { Path.Combine(_dir, "file") }, Directory.GetFiles(_dir, "*", SearchOption.AllDirectories));
    }
}
