/*
 * Times turning one fully progressed game root into JSON text and reading that text back in three
 * ways. The setup builds the root and its text once, outside the measured time, and the benchmarks
 * share both. Each returns its result, so the work cannot be optimised away.
 */
using BenchmarkDotNet.Attributes;
using Core;
using Settings.Samples;
using GameSettings = Settings.Game.GameSettings;

namespace Quillorn.Bench;

/// <summary>Writing and reading the game root of a player who has done everything.</summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private GameSettings _root = null!;
    private string _text = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _root = ProgressedSave.Build();
        _text = DataManager.ConvertToJson(_root);
        Console.WriteLine($"// Fully progressed game root: {System.Text.Encoding.UTF8.GetByteCount(_text)} bytes of UTF-8 JSON");
    }

    [Benchmark(Description = "Save: game root to JSON text")]
    public string Save() => DataManager.ConvertToJson(_root);

    [Benchmark(Description = "Load: JSON text to game root")]
    public GameSettings? Load() => DataManager.FromJson<GameSettings>(_text);

    /// <summary>
    /// The same sound text serves as the entry and as the backup, so no damage is repaired here.
    /// </summary>
    [Benchmark(Description = "Load as the game does: checked member by member against fresh defaults, the ranges and the backup")]
    public GameSettings? LoadChecked() => SavedRootReader.Read(_text, Settings.Version.VersionSettings.LAST_VERSION, _text, GameSettings.New).Root;

    [Benchmark(Description = "Load older version: merge onto fresh defaults")]
    public GameSettings Migrate() => DataManager.LoadVersioned(108, _text, GameSettings.New);
}
