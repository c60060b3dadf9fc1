using System.Diagnostics;
using System.Globalization;
using Core;
using Managers;
using Quillorn.Engine;
using GameSettings = Settings.Game.GameSettings;

namespace Quillorn.Bench;

/// <summary>
/// The game thread's share of one save of the full game root, side by side in one run:
/// before — the text serialised to a string, compared with the stored one and written with its
/// flushes, renames, folder syncs and backup, all on the game thread (the way saves were made);
/// after — the end-of-frame save of the manager with background saves: the text built into a
/// reused buffer, the disk work on the store's writer thread (timed apart, off the frame).
/// </summary>
public static class SaveShare
{
    public static int Run(int saves)
    {
        var sample = Settings.Samples.ProgressedSave.Build();
        Console.WriteLine($"full game root {System.Text.Encoding.UTF8.GetByteCount(DataManager.ConvertToJson(sample))} bytes, {saves} saves each (after {saves / 10} to warm up), load average {LoadAverage()}");
        var before = Measure(saves, background: false, sample);
        var after = Measure(saves, background: true, sample);
        Console.WriteLine();
        Console.WriteLine("| save of the full game root | median | p90 | p99 | worst | allocated on the game thread per save |");
        Console.WriteLine("|---|---|---|---|---|---|");
        Console.WriteLine(before.Row("before: all on the game thread"));
        Console.WriteLine(after.Row("after: the game thread's share"));
        Console.WriteLine(after.Disk.Row("after: the writer thread (off the frame)"));
        return 0;
    }

    private sealed record Figures(double[] Ms, long BytesPerSave, Figures? DiskFigures = null)
    {
        public Figures Disk => DiskFigures!;

        private double At(double q) => Ms[Math.Min(Ms.Length - 1, (int)(q * Ms.Length))];

        public string Row(string name) => string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {At(0.5):0.00} ms | {At(0.9):0.00} ms | {At(0.99):0.00} ms | {Ms[^1]:0.00} ms | {(BytesPerSave < 0 ? "—" : $"{BytesPerSave / 1024.0:0.0} KB")} |");
    }

    private static Figures Measure(int saves, bool background, GameSettings sample)
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillorn-saveshare-" + Environment.ProcessId + (background ? "-after" : "-before"));
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        MainSettingsManager.ResetForTests();
        Frame.EventManager.ResetForTests();
        Menu.Settings.GameLoadParams.ResetInstance();
        var ms = new List<double>();
        var disk = new List<double>();
        long bytes = 0;
        var sw = new Stopwatch();
        using (var rt = new EngineRuntime(new EngineOptions { DataDir = dir, Headless = true, BackgroundSaves = background }))
        {
            var m = new GameObject("Settings").AddComponent<MainSettingsManager>();
            m.Initialize();
            var root = MainSettingsManager.GameSettings!;
            // The whole progress of a player who has done everything.
            root.playerInfo = sample.playerInfo;
            root.gameModeInfos = sample.gameModeInfos;
            root.airplaneInfos = sample.airplaneInfos;
            root.statistics = sample.statistics;
            root.achievementsInfo = sample.achievementsInfo;
            root.firstRunInfo = sample.firstRunInfo;
            int warm = saves / 10;
            for (int i = 0; i < saves + warm; i++)
            {
                root.playerInfo!.Money = 1_000_000 + i;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                if (background) m.DequeueRequests();
                else
                {
                    // The save as it was: the text as a string, compared with the stored one, written here.
                    var prefs = rt.Prefs;
                    var text = Newtonsoft.Json.JsonConvert.SerializeObject(root, typeof(GameSettings), Newtonsoft.Json.Formatting.None, BeforeSettings);
                    if (prefs.GetString(MainSettingsManager.DEFAULT_SETTINGS_KEY) != text) prefs.SetString(MainSettingsManager.DEFAULT_SETTINGS_KEY, text);
                }
                sw.Stop();
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                var t = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                rt.Prefs.WaitForWrites();
                sw.Stop();
                if (i < warm) continue;
                ms.Add(t);
                disk.Add(sw.Elapsed.TotalMilliseconds);
                bytes += a1 - a0;
            }
            rt.NotifyQuitting();
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
        ms.Sort();
        disk.Sort();
        return new Figures(ms.ToArray(), bytes / saves, background ? new Figures(disk.ToArray(), -1) : null);
    }

    /// <summary>The serializer settings saves were written with before: no item-level writer of their own.</summary>
    private static readonly Newtonsoft.Json.JsonSerializerSettings BeforeSettings = new()
    {
        TypeNameHandling = Newtonsoft.Json.TypeNameHandling.Objects,
        SerializationBinder = SavedTypesBinder.Instance,
        DateParseHandling = Newtonsoft.Json.DateParseHandling.None,
        Converters = { new Vector2Converter(), new HashSetConverter() },
    };

    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }
}
