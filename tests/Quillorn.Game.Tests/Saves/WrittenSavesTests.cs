/*
 * Reads stored JSON saves from the source tree, serialises them again and compares the text, then
 * checks the table that ties $type tags to classes. Round insists on a clean read before anything
 * is compared, so a save that needed mending fails with its own reason and not as a text
 * difference.
 */
using Core;
using Newtonsoft.Json.Linq;
using GameSettings = global::Settings.Game.GameSettings;
using AudioSettings = global::Settings.Audio.AudioSettings;
using VersionSettings = global::Settings.Version.VersionSettings;
using CloudSettings = global::Settings.CloudSettings;

namespace Quillorn.Game.Tests.Saves;

/// <summary>
/// Saves written by the game before its type tags came from an explicit table (the files in
/// Saves/Written, kept as they were written): each reads without mending and is written again
/// byte for byte, so no rename of a class or namespace can quietly change the save format.
/// </summary>
public class WrittenSavesTests
{
    private static string Written(string name)
    {
        // Climbs from the test binaries' folder to the one holding Quillorn.sln. Above the drive
        // root GetDirectoryName gives null, which ends the loop and fails the assertion below.
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Quillorn.sln"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        return File.ReadAllText(Path.Combine(dir!, "tests", "Quillorn.Game.Tests", "Saves", "Written", name));
    }

    [Theory]
    [InlineData("game.json")]
    [InlineData("audio.json")]
    [InlineData("version.json")]
    [InlineData("cloud.json")]
    public void A_save_written_before_reads_clean_and_is_written_again_byte_for_byte(string file)
    {
        // Not used by name afterwards: it is here to reset the static save state and start an
        // in-memory engine before the read.
        using var f = new SaveFixture();
        var text = Written(file);
        // The cloud save goes through plain FromJson, which reports no mending, so for it the
        // equal text is the whole check.
        string again = file switch
        {
            "game.json" => Round(SavedRootReader.Read(text, VersionSettings.LAST_VERSION, null, GameSettings.New)),
            "audio.json" => Round(SavedRootReader.Read(text, VersionSettings.LAST_VERSION, null, AudioSettings.New)),
            "version.json" => Round(SavedRootReader.Read(text, VersionSettings.LAST_VERSION, null, () => VersionSettings.New)),
            _ => DataManager.ConvertToJson(DataManager.FromJson<CloudSettings>(text)!),
        };
        Assert.Equal(text, again);
    }

    private static string Round<T>(SavedRootRead<T> read) where T : class
    {
        Assert.True(read.Clean, read.Failure ?? string.Join(", ", read.Mended));
        return DataManager.ConvertToJson(read.Root!);
    }

    [Fact]
    public void Every_saved_class_has_one_tag_in_the_table_and_every_tag_in_the_written_saves_is_there()
    {
        // A count equal to its distinct count means no repeats; holding for types and for tags, it
        // makes the table one-to-one.
        Assert.Equal(SavedTypesBinder.Table.Count, SavedTypesBinder.Table.Select(e => e.Type).Distinct().Count());
        Assert.Equal(SavedTypesBinder.Table.Count, SavedTypesBinder.Table.Select(e => e.Tag).Distinct().Count());
        foreach (var file in new[] { "game.json", "audio.json", "version.json", "cloud.json" })
            foreach (var tag in JObject.Parse(Written(file)).DescendantsAndSelf().OfType<JProperty>().Where(p => p.Name == "$type").Select(p => (string)p.Value!))
                Assert.NotNull(SavedTypesBinder.Instance.TypeOfTag(tag));
    }
}
