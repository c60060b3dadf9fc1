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
        if (fileAt == ".") File.WriteAllText(dir, "x");
        else if (fileAt.Length > 0) { Directory.CreateDirectory(dir); File.WriteAllText(Path.Combine(dir, fileAt), "x"); }

        var why = DataFolder.Prepare(dir);

        if (ready)
        {
            Assert.Null(why);
            Assert.True(Directory.Exists(Path.Combine(dir, "prefs")));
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
    [InlineData("shot.png", true)]
    [InlineData("new/folder/shot.png", true)]
    [InlineData("", false)]          // the folder itself
    [InlineData("file/shot.png", false)] // a file where a folder should be
    public void An_output_file_is_checked_before_the_run(string relative, bool writable)
    {
        File.WriteAllText(Path.Combine(_root, "file"), "x");
        var why = DataFolder.CheckOutputFile(Path.Combine(_root, relative));
        Assert.Equal(writable, why == null);
        Assert.Equal(new[] { Path.Combine(_root, "file") }, Directory.GetFiles(_root, "*", SearchOption.AllDirectories));
    }
}
