/*
 * Runs a folder-backed string store, which keeps an entry file per key in a prefs subfolder,
 * against real temporary folders. Many tests write through one store and read through a second one
 * opened on the same folder, so the result comes from the files and not from the first store's
 * memory. Failures come from the WriteFault hook, which throws at a chosen stage of a write, or
 * from files that the tests damage or plant themselves. The last class hands writes to a
 * background thread, so it has to read, wait or dispose before it checks the outcome.
 */
using Quillorn.Engine.Storage;

namespace Quillorn.Engine.Tests.Core;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case a folder of its
    /// own. Only the path is made here; a writing store creates the folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillorn-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never creates the folder, such as the memory-only one, gets
        // DirectoryNotFoundException here. That is an IOException, so the catch keeps cleanup from
        // failing the test.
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
        // The hook throws at the first rename it meets. Replacing an entry writes the backup copy
        // first, so the write stops there, before the entry itself is touched.
        s.WriteFault = (stage, _) => { if (stage == AtomicWriteStage.BeforeRename) throw new IOException("power cut"); };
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
        // 67616D65 is "game" in UTF-8 hex, so this file looks like an unfinished write of the very
        // key that is read next.
        File.WriteAllText(Path.Combine(_dir, "prefs", "k_67616D65.pref.123.abc.tmp"), "torn");
        Assert.Equal("old", new PreferenceStore(_dir).GetString("game"));
    }

    private string Prefs => Path.Combine(_dir, "prefs");

    /// <summary>
    /// failingWrite picks which write inside one SetString fails: 1 is the backup copy, 2 is the
    /// entry. Storing v3 over v2 first copies v2 to the backup, so a failure at 1 leaves the backup
    /// at v1 and a failure at 2 leaves it at v2. The entry stays v2 either way.
    /// </summary>
    [Theory]
    [InlineData(AtomicWriteStage.Writing, 1, "v1")]       // the disk fills while the backup is written
    [InlineData(AtomicWriteStage.Writing, 2, "v2")]       // ... while the entry is written (the backup already holds v2)
    [InlineData(AtomicWriteStage.BeforeRename, 2, "v2")]
    public void A_failing_disk_keeps_the_entry_and_its_backup_and_leaves_no_temporary_file(AtomicWriteStage stage, int failingWrite, string backup)
    {
        var s = new PreferenceStore(_dir);
        s.SetString("game", "v1");
        s.SetString("game", "v2");
        int writes = 0;
        // The && raises the counter only when the stage matches, so other stages do not shift the
        // count. The hook is set after v1 and v2 are stored, so only the write of v3 is counted.
        s.WriteFault = (st, _) => { if (st == stage && ++writes == failingWrite) throw new IOException("No space left on device"); };
        Assert.Throws<IOException>(() => s.SetString("game", "v3"));
        Assert.Empty(Directory.GetFiles(Prefs, "*.tmp"));
        var reopened = new PreferenceStore(_dir);
        Assert.Equal("v2", reopened.GetString("game"));
        Assert.Equal(backup, reopened.GetBackup("game"));
    }

    [Fact]
    public void A_file_damaged_on_disk_does_not_become_the_backup()
    {
        var s = new PreferenceStore(_dir);
        s.SetString("game", "good");
        var file = Directory.GetFiles(Prefs, "*.pref").Single();
        // From here on the entry file no longer holds "good", so a plain copy of the file as it
        // stands would put the torn text in the backup.
        File.WriteAllText(file, "{\"torn");
        s.SetString("game", "newer");
        Assert.Equal("good", s.GetBackup("game"));
    }

    [Fact]
    public void Replacing_an_entry_after_recovery_leaves_its_backup_alone()
    {
        var s = new PreferenceStore(_dir);
        s.SetString("game", "good");
        s.SetString("game", "damaged");
        // SetString would push "damaged" into the backup and lose "good", the last sound text;
        // this call swaps the entry alone.
        s.ReplaceKeepingBackup("game", "restored");
        Assert.Equal("restored", new PreferenceStore(_dir).GetString("game"));
        Assert.Equal("good", s.GetBackup("game"));
    }

    [Fact]
    public void A_read_only_store_creates_cleans_and_writes_nothing()
    {
        // Nothing exists at this path yet, so the missing folder checked below shows that neither
        // opening nor reading creates one.
        var ro = PreferenceStore.OpenReadOnly(_dir);
        Assert.Null(ro.GetString("game"));
        Assert.False(Directory.Exists(_dir));

        var s = new PreferenceStore(_dir);
        s.SetString("game", "v1");
        // A write of this (running) process in progress and one of a process that is gone.
        var live = Path.Combine(Prefs, $"k_67616D65.pref.{Environment.ProcessId}.aaaaaaaa.tmp");
        // The number after .pref. is the id of the writing process. This one is chosen to match no
        // running process, while the file above carries the id of the test's own.
        var dead = Path.Combine(Prefs, "k_67616D65.pref.999999999.bbbbbbbb.tmp");
        File.WriteAllText(live, "half");
        File.WriteAllText(dead, "torn");
        ro = PreferenceStore.OpenReadOnly(_dir);
        Assert.Equal("v1", ro.GetString("game"));
        Assert.Throws<InvalidOperationException>(() => ro.SetString("game", "v2"));
        Assert.Throws<InvalidOperationException>(() => ro.DeleteKey("game"));
        Assert.True(File.Exists(live) && File.Exists(dead));

        // A store that writes removes only what a finished process left behind.
        _ = new PreferenceStore(_dir);
        // Deleting this file would break a write that another store in the same process may still
        // be about to rename.
        Assert.True(File.Exists(live));
        Assert.False(File.Exists(dead));
    }

    [Fact]
    public void PreviousValueIsKeptAsBackup()
    {
        var s = new PreferenceStore(_dir);
        s.SetString("game", "v1");
        s.SetString("game", "v2");
        Assert.Equal("v1", s.GetBackup("game"));
    }

    /// <summary>
    /// Entry names are the key's UTF-8 bytes in hex, so separators and reserved characters never
    /// reach the file system: "../" becomes 2E2E2F.
    /// </summary>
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
        // A fresh store has only the disk to go by, so the exact key must be recoverable from what
        // was written.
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

    /// <summary>
    /// Repeats the store's own naming, so "game" gives k_67616D65.pref. The two must stay in step,
    /// or the planted obstacle lands where the store never looks.
    /// </summary>
    private static string EntryPath(string dir, string key) =>
        Path.Combine(dir, "prefs", "k_" + Convert.ToHexString(System.Text.Encoding.UTF8.GetBytes(key)) + ".pref");

    [Fact]
    public void AWriteAfterThePrefsFolderWasRemovedStillLands()
    {
        var s = new PreferenceStore(_dir);
        s.SetString("game", "one");
        // The constructor has already made this folder, so the next write has to create it again
        // by itself.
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
        // Two kinds of unreadable entry: a directory where the file should be, and a file one byte
        // over the size limit.
        if (state == "folder") Directory.CreateDirectory(p);
        else using (var fs = File.Create(p)) fs.SetLength(PreferenceStore.MaxEntryBytes + 1);

        var ex = Assert.Throws<UnreadableEntryException>(() => s.GetString("game"));
        Assert.Contains("game", ex.Message);
        Assert.Equal("game", ex.Key);
        // A plain false would let a caller treat the key as free and write over data that is still
        // there.
        Assert.Throws<UnreadableEntryException>(() => s.HasKey("game"));

        // Moved aside whole, the entry is free for a new text and the original is where it was sent.
        var aside = Path.Combine(_dir, "aside");
        s.MoveEntryAside("game", aside);
        Assert.True(state == "folder" ? Directory.Exists(aside) : new FileInfo(aside).Length == PreferenceStore.MaxEntryBytes + 1);
        Assert.Null(s.GetString("game"));
        s.SetString("game", "{}");
        Assert.Equal("{}", new PreferenceStore(_dir).GetString("game"));
    }
}

/// <summary>The store's writer thread: writes handed over reach the disk in order, all or nothing, and every read waits for them.</summary>
public sealed class PreferenceStoreBackgroundTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillorn-prefs-bg-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    private static byte[] Utf8(string s) => System.Text.Encoding.UTF8.GetBytes(s);

    [Fact]
    public void Writes_handed_to_the_writer_land_in_order_and_reads_wait_for_them()
    {
        using var s = new PreferenceStore(_dir, backgroundWrites: true);
        // Callbacks may arrive from the writer thread while this thread is still queueing, hence a
        // concurrent collection.
        var done = new System.Collections.Concurrent.ConcurrentQueue<string>();
        for (int i = 1; i <= 50; i++)
        {
            // The callback captures this per-turn local. A for loop shares one i between its
            // turns, so a late callback using i could report a later number.
            var text = "v" + i;
            s.WriteBytes("game", Utf8(text), text.Length, keepBackup: true, skipIfUnchanged: true, (ex, written) => done.Enqueue($"{text}:{ex == null}:{written}"));
        }
        // A read waits for every write before it.
        Assert.Equal("v50", s.GetString("game"));
        Assert.Equal(0, s.PendingWrites);
        // Fifty successes in order show that no write was merged, dropped or skipped, which is
        // also why the backup ends one step behind, at v49.
        Assert.Equal(Enumerable.Range(1, 50).Select(i => $"v{i}:True:True"), done);
        Assert.Equal("v49", s.GetBackup("game"));
        Assert.Equal("v50", new PreferenceStore(_dir).GetString("game"));
    }

    [Fact]
    public void An_unchanged_text_is_not_written_again_so_the_backup_keeps_the_state_before()
    {
        using var s = new PreferenceStore(_dir, backgroundWrites: true);
        foreach (var text in new[] { "a", "b", "b" })
            s.WriteBytes("game", Utf8(text), 1, keepBackup: true, skipIfUnchanged: true, null);
        s.WaitForWrites();
        // The second "b" matches the entry and is skipped. Writing it would have made the backup
        // "b"; the count covers entries, not the backup copy made along the way.
        Assert.Equal(2, s.WriteCount);
        Assert.Equal("a", s.GetBackup("game"));
    }

    [Theory]
    [InlineData(AtomicWriteStage.Writing)]
    [InlineData(AtomicWriteStage.BeforeRename)]
    public void A_failing_disk_on_the_writer_keeps_the_entry_and_its_backup(AtomicWriteStage stage)
    {
        using var s = new PreferenceStore(_dir, backgroundWrites: true);
        s.SetString("game", "v1");
        s.SetString("game", "v2");
        // Throws on each matching stage, so the backup copy fails first and the backup stays at
        // v1.
        s.WriteFault = (st, _) => { if (st == stage) throw new IOException("No space left on device"); };
        Exception? failure = null;
        s.WriteBytes("game", Utf8("v3"), 2, keepBackup: true, skipIfUnchanged: true, (ex, _) => failure = ex);
        // The error reaches the callback instead of being thrown by WriteBytes, so failure is only
        // meaningful after this wait.
        s.WaitForWrites();
        Assert.IsType<IOException>(failure);
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, "prefs"), "*.tmp"));
        var reopened = new PreferenceStore(_dir);
        Assert.Equal("v2", reopened.GetString("game"));
        Assert.Equal("v1", reopened.GetBackup("game"));
    }

    [Fact]
    public void Disposing_the_store_finishes_what_was_handed_over()
    {
        var s = new PreferenceStore(_dir, backgroundWrites: true);
        s.WriteBytes("game", Utf8("last"), 4, keepBackup: true, skipIfUnchanged: false, null);
        // Nothing waits or reads before this, so Dispose alone must finish the queued write.
        s.Dispose();
        Assert.Equal("last", new PreferenceStore(_dir).GetString("game"));
        Assert.Throws<ObjectDisposedException>(() => s.WriteBytes("game", Utf8("late"), 4, true, false, null));
    }
}
