using Quillorn.Engine.Storage;

namespace Quillorn.Engine.Tests.Core;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillorn-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void TestReadWriteDeleteAndDeleteAll()
    {
        var s = new PreferenceStore(_dir);
        Assert.False(s.HasKey("a"));
        s.SetString("a", "one");
        s.SetString("b", "two");
        Assert.Equal("one", new PreferenceStore(_dir).GetString("a"));
        s.DeleteKey("a");
        Assert.Null(new PreferenceStore(_dir).GetString("a"));
        s.DeleteAll();
        Assert.Empty(new PreferenceStore(_dir).Keys());
    }

    [Fact]
    public void WriteInterruptedBeforeRenameLeavesOldValueReadable()
    {
        var s = new PreferenceStore(_dir);
        s.SetString("game", "old");
        s.BeforeRename = _ => throw new IOException("power cut");
        Assert.Throws<IOException>(() => s.SetString("game", "new"));
        var reopened = new PreferenceStore(_dir);
        Assert.Equal("old", reopened.GetString("game"));
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, "prefs"), "*.tmp"));
    }

    [Fact]
    public void StrayTempFileFromACrashIsIgnored()
    {
        var s = new PreferenceStore(_dir);
        s.SetString("game", "old");
        File.WriteAllText(Path.Combine(_dir, "prefs", "k_67616D65.pref.123.abc.tmp"), "torn");
        Assert.Equal("old", new PreferenceStore(_dir).GetString("game"));
    }

    [Fact]
    public void PreviousValueIsKeptAsBackup()
    {
        var s = new PreferenceStore(_dir);
        s.SetString("game", "v1");
        s.SetString("game", "v2");
        Assert.Equal("v1", s.GetBackup("game"));
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("/absolute")]
    [InlineData("a\\b:c*?\"<>|")]
    [InlineData("ключ")]
    public void AnyKeyStaysInsideTheStoreFolder(string key)
    {
        var s = new PreferenceStore(_dir);
        s.SetString(key, "v");
        Assert.Equal("v", new PreferenceStore(_dir).GetString(key));
        Assert.All(Directory.GetFiles(_dir, "*", SearchOption.AllDirectories),
            f => Assert.StartsWith(Path.Combine(_dir, "prefs"), f));
        Assert.Contains(key, new PreferenceStore(_dir).Keys());
    }

    [Fact]
    public void MemoryStoreWritesNothing()
    {
        var s = new PreferenceStore(null);
        s.SetString("a", "b");
        Assert.Equal("b", s.GetString("a"));
        Assert.Null(s.Folder);
    }
}

public sealed class PreferenceStoreFolderStateTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillorn-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static string EntryPath(string dir, string key) =>
        Path.Combine(dir, "prefs", "k_" + Convert.ToHexString(System.Text.Encoding.UTF8.GetBytes(key)) + ".pref");

    [Fact]
    public void AWriteAfterThePrefsFolderWasRemovedStillLands()
    {
        var s = new PreferenceStore(_dir);
        s.SetString("game", "one");
        Directory.Delete(Path.Combine(_dir, "prefs"), true);
        s.SetString("game", "two");
        Assert.Equal("two", new PreferenceStore(_dir).GetString("game"));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("huge")]
    public void AnEntryThatCannotBeReadIsReportedNotTakenAsAbsent(string state)
    {
        var s = new PreferenceStore(_dir);
        var p = EntryPath(_dir, "game");
        if (state == "folder") Directory.CreateDirectory(p);
        else using (var fs = File.Create(p)) fs.SetLength(PreferenceStore.MaxEntryBytes + 1);

        var ex = Assert.Throws<IOException>(() => s.GetString("game"));
        Assert.Contains("game", ex.Message);
        Assert.Throws<IOException>(() => s.HasKey("game"));
    }
}
