/*
 * Checks SaveInspector.PrintSave, which writes the saved data as JSON to one writer, problems to a
 * second, and returns 0 or 1. The tests that need a save start a SaveFixture on disk and call
 * NotifyQuitting, which puts the roots into the store, then hand the inspector that same folder.
 * Damage or stray files therefore go in after the quit. The remaining tests point at folders that
 * are absent or cannot be opened, and build those paths themselves.
 */
using Quillorn.Engine;
using System.Numerics;
using Core;
using Managers;
using Newtonsoft.Json.Linq;
using Quillorn.Tools;

namespace Quillorn.Game.Tests.Saves;

public class SaveInspectorTests
{
    [Fact]
    public void Prints_the_three_roots_as_indented_json()
    {
        using var f = new SaveFixture(onDisk: true);
        f.Start();
        // Fresh settings start with no money, so 321 in the output shows that the text came from
        // the stored save.
        MainSettingsManager.GameSettings!.playerInfo!.Money = 321;
        f.Rt.NotifyQuitting();

        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, SaveInspector.PrintSave(f.Dir!, output, error));
        Assert.Equal("", error.ToString());
        var text = output.ToString();
        // A line break followed by two spaces occurs only when the JSON is indented. Carriage
        // returns are taken out first, so the check holds whichever line ending the writer uses.
        Assert.Contains("\n  \"version\": {", text.Replace("\r\n", "\n"));
        var tree = JObject.Parse(text);
        Assert.Equal(109, (int)tree.SelectToken("version.Id")!);
        Assert.Equal(321, (int)tree.SelectToken("game.playerInfo._money")!);
        Assert.Equal(1.0, (double)tree.SelectToken("audio.musicVolume")!);
    }

    /// <summary>
    /// Two ways to be unreadable: text that stops halfway and does not parse, and text that parses
    /// but whose type tag names a framework class.
    /// </summary>
    [Theory]
    [InlineData(MainSettingsManager.DEFAULT_SETTINGS_KEY, "{\"broken\":", "game")]
    [InlineData(MainSettingsManager.DEFAULT_AUDIO_SETTINGS_KEY, "{\"$type\":\"System.IO.FileInfo, System.Private.CoreLib\"}", "audio")]
    public void An_unreadable_root_gives_a_clear_message_and_code_1(string key, string text, string name)
    {
        using var f = new SaveFixture(onDisk: true);
        f.Start();
        f.Rt.NotifyQuitting();
        // Done after the quit, because the save on quit would write over the damaged text.
        f.Store(key, text);
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(1, SaveInspector.PrintSave(f.Dir!, output, error));
        Assert.Contains($"The {name} root (key '{key}') cannot be read", error.ToString());
        Assert.Contains("shown from its backup", error.ToString());
        Assert.Equal(JTokenType.Object, JObject.Parse(output.ToString())[name]!.Type);
        Assert.Single(error.ToString().TrimEnd().Split('\n'));
    }

    [Fact]
    public void Looking_at_the_saves_of_a_running_game_touches_none_of_its_files()
    {
        using var f = new SaveFixture(onDisk: true);
        f.Start();
        f.Rt.NotifyQuitting();
        var prefs = Path.Combine(f.Dir!, "prefs");
        // A write in progress of this (running) game, and one of a game that has since ended.
        var live = Path.Combine(prefs, $"k_41.pref.{Environment.ProcessId}.aaaaaaaa.tmp");
        // Starting the game clears away leftovers like this one, so the inspector has to read the
        // store without going through that clean-up.
        var stale = Path.Combine(prefs, "k_41.pref.999999999.bbbbbbbb.tmp");
        File.WriteAllText(live, "half a save");
        File.WriteAllText(stale, "torn");
        // Sorted, because GetFiles promises no order and the two lists are compared element by
        // element.
        var before = Directory.GetFiles(f.Dir!, "*", SearchOption.AllDirectories).Order().ToArray();

        Assert.Equal(0, SaveInspector.PrintSave(f.Dir!, new StringWriter(), new StringWriter()));

        Assert.Equal(before, Directory.GetFiles(f.Dir!, "*", SearchOption.AllDirectories).Order().ToArray());
        Assert.Equal("half a save", File.ReadAllText(live));
    }

    [Fact]
    public void A_folder_without_saves_is_reported()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillorn-none-" + Guid.NewGuid().ToString("N"));
        var error = new StringWriter();
        Assert.Equal(1, SaveInspector.PrintSave(dir, new StringWriter(), error));
        Assert.Contains("No saved data", error.ToString());
        // Looking must not create the folder it was asked about.
        Assert.False(Directory.Exists(dir));
    }

    [Theory]
    [InlineData("loop")] // a folder on the way that cannot be entered (what a folder without permission does for a user)
    [InlineData("file")] // a file where the store's folder belongs
    public void A_folder_that_cannot_be_looked_into_is_not_called_empty(string kind)
    {
        var root = Path.Combine(Path.GetTempPath(), "quillorn-unreachable-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            string dataDir;
            if (kind == "loop")
            {
                // Each link points at the other, so resolving a/data never reaches a folder and
                // the system reports an error other than "not there".
                File.CreateSymbolicLink(Path.Combine(root, "a"), Path.Combine(root, "b"));
                File.CreateSymbolicLink(Path.Combine(root, "b"), Path.Combine(root, "a"));
                dataDir = Path.Combine(root, "a", "data");
            }
            else
            {
                dataDir = Path.Combine(root, "data");
                Directory.CreateDirectory(dataDir);
                // With a plain file named prefs the path exists, yet it cannot be listed as a
                // folder.
                File.WriteAllText(Path.Combine(dataDir, "prefs"), "x");
            }
            var error = new StringWriter();
            Assert.Equal(1, SaveInspector.PrintSave(dataDir, new StringWriter(), error));
            Assert.StartsWith($"Cannot read the saved data in '{dataDir}'", error.ToString());
            Assert.DoesNotContain("No saved data", error.ToString());
            Assert.Single(error.ToString().TrimEnd().Split('\n'));
        }
        finally { Directory.Delete(root, true); }
    }
}
