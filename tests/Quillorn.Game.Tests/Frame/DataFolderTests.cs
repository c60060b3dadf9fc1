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
}
