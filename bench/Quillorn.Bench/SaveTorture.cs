/*
 * Tests the save store from outside, by starting the settings manager on prepared data folders.
 * SaveLoop changes and saves the game until the process is killed, and its first line tells what
 * the next start found. Fuzz damages a good save text through Mutate, writes it where the store
 * looks, starts on it and checks the game root, the backup and a second start. The manager keeps
 * its state in statics, so ResetStatics has to come before another Start in the same process.
 */
using System.Diagnostics;
using System.Text;
using Core;
using Managers;
using Newtonsoft.Json.Linq;
using Quillorn.Engine;
using GameSettings = Settings.Game.GameSettings;
using VersionSettings = Settings.Version.VersionSettings;
using AirplaneInfo = Settings.Game.Models.Airplane.AirplaneInfo;
using AirplaneType = Game.Airplane.Params.AirplaneType;

namespace Quillorn.Bench;

/// <summary>
/// The runs that prove the save store: a game that saves every frame until it is killed at a
/// random moment (driven by bench/kill-saves.sh), and start-ups on thousands of mutated save texts.
/// </summary>
public static class SaveTorture
{
    /// <summary>
    /// Needs a live EngineRuntime, because it creates a game object; the result is then read from
    /// the manager's statics.
    /// </summary>
    private static MainSettingsManager Start()
    {
        var m = new GameObject("Settings").AddComponent<MainSettingsManager>();
        m.Initialize();
        return m;
    }

    /// <summary>
    /// Statics outlive a disposed runtime; without this a case would see the settings and the
    /// recovery notice of the one before.
    /// </summary>
    private static void ResetStatics()
    {
        MainSettingsManager.ResetForTests();
        Frame.EventManager.ResetForTests();
        Menu.Settings.GameLoadParams.ResetInstance();
    }

    /// <summary>
    /// Starts on <paramref name="dir"/>, prints one line ("start money=N clean=true|false temps=T") and
    /// then saves a changed game root every frame until killed. With <paramref name="checkOnly"/> it
    /// stops after the line.
    /// </summary>
    public static void SaveLoop(string dir, bool checkOnly)
    {
        var prefs = Path.Combine(dir, "prefs");
        // Counted before the runtime starts, so the figure is what the previous run left behind,
        // whatever this start does to the folder.
        int temps = Directory.Exists(prefs) ? Directory.GetFiles(prefs, "*.tmp").Length : 0;
        using var rt = new EngineRuntime(new EngineOptions { DataDir = dir, Headless = true });
        Start();
        var s = MainSettingsManager.GameSettings!;
        bool clean = MainSettingsManager.RecoveryNotice == null;
        // Line breaks in the notice become spaces, to keep the report on the one line that a
        // script can read.
        Console.WriteLine($"start money={s.playerInfo!.Money} clean={(clean ? "true" : "false")} temps={temps}" + (clean ? "" : " notice=" + MainSettingsManager.RecoveryNotice!.Replace('\n', ' ')));
        Console.Out.Flush();
        if (checkOnly) return;
        while (true)
        {
            // A new value for each frame gives the store something to save, and the money printed
            // by the next start shows how far the saves got.
            s.playerInfo!.Money += 1;
            rt.Frame(1.0 / 60);
        }
    }

    /// <summary>
    /// Whole replacements for the entry: blanks, JSON of the wrong kind, a dangling reference, and
    /// an object with nothing but a type tag.
    /// </summary>
    private static readonly string[] Specials = { "", " ", "\n\t", "null", "{}", "[]", "{\"$ref\":\"1\"}", "\"text\"", "0", "true", "{\"$type\":\"Settings.Game.GameSettings, Quillorn.Game\"}" };
    /// <summary>
    /// Mostly characters that JSON itself uses, so the damage can also yield text that still parses
    /// but means something else.
    /// </summary>
    private const string Junk = "{}[]\",:0123456789.-eE$ntrufalsy \\";

    /// <summary>
    /// Ten kinds of damage, equally likely: 0 to 3 work on the raw text, 4 to 7 edit the parsed
    /// tree and so leave valid JSON, 8 replaces everything and the last changes a type tag.
    /// </summary>
    private static string Mutate(string good, Random r)
    {
        switch (r.Next(10))
        {
            // Keeps a random front part, as a write cut short would leave it.
            case 0: return good[..r.Next(good.Length)];
            // Math.Min keeps the cut inside the text: at 95 of 100 characters no more than 5 are
            // removed.
            case 1: { int at = r.Next(good.Length); return good.Remove(at, Math.Min(1 + r.Next(16), good.Length - at)); }
            case 2: return good.Insert(r.Next(good.Length), RandomJunk(r, 1 + r.Next(8)));
            case 3: { int at = r.Next(good.Length); int n = Math.Min(1 + r.Next(8), good.Length - at); return good[..at] + RandomJunk(r, n) + good[(at + n)..]; }
            // Type tags are left alone here, so that the damage is a misnamed member and not an
            // unknown type.
            case 4: return EditTree(good, r, t => t.Parent is JProperty p && p.Parent is JObject o && p.Name != "$type" ? Rename(o, p, r) : false);
            case 5: return EditTree(good, r, t => { if (t.Parent is JProperty p && p.Name != "$type") { p.Value = JValue.CreateNull(); return true; } return false; });
            case 6: return EditTree(good, r, t => { if (t is JArray a && a.Count > 0) { a.RemoveAll(); return true; } return false; });
            // The new value is always of another kind: an object becomes 7, anything else an empty
            // object.
            case 7: return EditTree(good, r, t => { if (t.Parent is JProperty p && p.Name != "$type") { p.Value = t.Type == JTokenType.Object ? 7 : new JObject(); return true; } return false; });
            case 8: return Specials[r.Next(Specials.Length)];
            default:
                var tags = good.Split("Quillorn.Game\"");
                int i = r.Next(Math.Max(1, tags.Length - 1));
                // Swaps the assembly name in one tag. With three tags there are four pieces; i = 1
                // joins the first two as before, puts the other name at the second tag and keeps
                // the rest. Text without such a tag comes back unchanged.
                return string.Join("Quillorn.Game\"", tags[..(i + 1)]) + (tags.Length > 1 ? "System.Private.CoreLib\"" + string.Join("Quillorn.Game\"", tags[(i + 1)..]) : "");
        }
    }

    private static bool Rename(JObject o, JProperty p, Random r)
    {
        var name = p.Name.ToCharArray();
        name[r.Next(name.Length)] = (char)('a' + r.Next(26));
        var renamed = new string(name);
        // Also true when the random letter equals the old one, as the name is then the property's
        // own; false makes EditTree try another token.
        if (o.ContainsKey(renamed)) return false;
        p.Replace(new JProperty(renamed, p.Value));
        return true;
    }

    private static string RandomJunk(Random r, int n)
    {
        var sb = new StringBuilder(n);
        for (int i = 0; i < n; i++) sb.Append(Junk[r.Next(Junk.Length)]);
        return sb.ToString();
    }

    /// <summary>
    /// Offers randomly drawn tokens to edit until it accepts one by returning true. After 20
    /// refusals the tree is written back without a change, so a case may carry an undamaged save.
    /// </summary>
    private static string EditTree(string good, Random r, Func<JToken, bool> edit)
    {
        var tree = JObject.Parse(good);
        var all = tree.DescendantsAndSelf().ToList();
        for (int tries = 0; tries < 20; tries++)
            if (edit(all[r.Next(all.Count)])) break;
        return tree.ToString(Newtonsoft.Json.Formatting.None);
    }

    /// <summary>
    /// The name is the key's UTF-8 bytes in hex, so the key "AB" gives k_4142.pref. It has to match
    /// the store's own naming, or the start would not see the prepared texts.
    /// </summary>
    private static string EntryFile(string dir, string key) => Path.Combine(dir, "prefs", "k_" + Convert.ToHexString(Encoding.UTF8.GetBytes(key)) + ".pref");

    /// <summary>Start-ups on <paramref name="cases"/> mutated game roots (the backup good, absent or mutated too); prints the outcome counts.</summary>
    public static int Fuzz(int cases, int seed)
    {
        // All random choices come from this one generator, so the same seed and texts give the
        // same cases again.
        var r = new Random(seed);
        var older = Settings.Samples.ProgressedSave.Build();
        older.playerInfo!.Money = 100;
        var last = Settings.Samples.ProgressedSave.Build();
        last.playerInfo!.Money = 200;
        string olderText = DataManager.ConvertToJson(older), lastText = DataManager.ConvertToJson(last);
        // Written undamaged for each case, so that only the game root is under test.
        string versionText = DataManager.ConvertToJson(VersionSettings.New);
        var dir = Path.Combine(Path.GetTempPath(), "quillorn-fuzz-" + Environment.ProcessId);
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        int crashes = 0, broken = 0;
        double maxMs = 0;
        var sw = new Stopwatch();
        Quillorn.Engine.Debug.ConsoleLevel = LogType.Exception; // the warnings of thousands of recoveries are expected
        for (int i = 0; i < cases; i++)
        {
            string entry = Mutate(lastText, r);
            int b = r.Next(100);
            // Of 100 draws, 70 give the good backup, 15 none and 15 a damaged one.
            string? backup = b < 70 ? olderText : b < 85 ? null : Mutate(olderText, r);
            // Starts from an empty folder, because the case before has saved into it.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            Directory.CreateDirectory(Path.Combine(dir, "prefs"));
            File.WriteAllText(EntryFile(dir, MainSettingsManager.DEFAULT_VERSION_KEY), versionText);
            var file = EntryFile(dir, MainSettingsManager.DEFAULT_SETTINGS_KEY);
            File.WriteAllText(file, entry);
            if (backup != null) File.WriteAllText(file + ".bak", backup);

            ResetStatics();
            string outcome;
            try
            {
                using var rt = new EngineRuntime(new EngineOptions { DataDir = dir, Headless = true });
                // Times only the settings start, not the making of the runtime.
                sw.Restart();
                Start();
                sw.Stop();
                maxMs = Math.Max(maxMs, sw.Elapsed.TotalMilliseconds);
                var note = MainSettingsManager.RecoveryNotice;
                // Outcomes are told apart by the wording of the notice; if that changes, cases
                // move to "other" in the counts.
                outcome = note == null ? "loaded as it was" : note.Contains("save before it, from its backup") ? "restored from the backup"
                    : note.Contains("parts missing") ? "mended member by member" : note.Contains("fresh data") ? "started fresh" : "other: " + note;
                // What the game needs is there, and it saves and quits.
                var s = MainSettingsManager.GameSettings!;
                bool ok = s.playerInfo != null && s.statistics != null && s.gameModeInfos != null && s.achievementsInfo != null && s.firstRunInfo != null
                    && s.airplaneInfos!.Length == GameSettings.PROPELLER_AIRPLANES_COUNT;
                foreach (var type in Enum.GetValues<AirplaneType>()) ok &= AirplaneInfo.Get(type).Type == type;
                s.playerInfo!.Money += 1;
                rt.Frame(1.0 / 60);
                // Goes through a changed frame and the quit, so the checks below see the files as
                // a normal session leaves them.
                rt.NotifyQuitting();
                // A good backup is never pushed out by a bad text, and the next start is clean.
                var bak = File.Exists(file + ".bak") ? File.ReadAllText(file + ".bak") : null;
                // Applies only when the case began with the good backup: it must be unchanged or
                // replaced by a text that still loads as a game root.
                if (backup == olderText && !(bak == olderText || (bak != null && DataManager.FromJson<GameSettings>(bak) != null))) ok = false;
                ResetStatics();
                // Starts again on the same folder. A notice now would mean that the first start
                // recovered in memory but left bad data on disk.
                using (new EngineRuntime(new EngineOptions { DataDir = dir, Headless = true }))
                {
                    Start();
                    ok &= MainSettingsManager.RecoveryNotice == null;
                }
                if (!ok) broken++;
            }
            catch (Exception ex)
            {
                // An exception is counted as an outcome and the run goes on; only the first five
                // are printed in full.
                crashes++;
                outcome = "crash: " + ex.GetType().Name;
                if (crashes <= 5) Console.Error.WriteLine($"case {i}: {ex}");
            }
            counts[outcome] = counts.TryGetValue(outcome, out var c) ? c + 1 : 1;
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
        Console.WriteLine($"{cases} mutated game roots (seed {seed}): {crashes} crashes, {broken} starts without what the game needs or with a pushed-out backup, slowest start-up load {maxMs:F1} ms");
        foreach (var (k, v) in counts) Console.WriteLine($"  {v,6}  {k}");
        // Success needs both counts at zero; recoveries, even a fresh start, are not failures.
        return crashes + broken == 0 ? 0 : 1;
    }
}
