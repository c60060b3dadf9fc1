/*
 * Damages one saved root per case, starts the game's settings on it and tallies what was lost. Run
 * writes three sound entries into a fresh folder, overwrites one with a text from Mutate, perhaps
 * adds a backup, starts once, saves and quits, then starts again on what was left on disk. Judge
 * compares the loaded progress with the last save, the damaged entry and the backup. Static state
 * of the settings outlives a runtime, so it is reset before both starts. Everything random comes
 * from one seeded generator, so the same seed and case count repeat the same damage.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Core;
using Managers;
using Newtonsoft.Json.Linq;
using Quillorn.Engine;
using GameSettings = Settings.Game.GameSettings;
using VersionSettings = Settings.Version.VersionSettings;

namespace Quillorn.Bench;

/// <summary>
/// Start-ups on a real save damaged thousands of ways, by class of damage: the text cut, spliced or
/// replaced, and single members of the wrong kind, too large, not finite, out of range, with a bad
/// type tag, renamed, removed or emptied; each beside a good backup, no backup or a damaged one.
/// For every class it counts crashes, hangs, progress lost although a good copy of it existed (in
/// the entry's sound members or in the backup), and progress lost with no copy anywhere. A case
/// also checks that the mended entry starts clean the next time and that a good backup is never
/// pushed out by a damaged text.
/// </summary>
public static class SaveFuzz
{
    /// <summary>What a player would call progress: each must come back from the entry, or from the backup where the entry lost it.</summary>
    private static readonly string[] ProgressPaths = BuildProgressPaths();

    private static string[] BuildProgressPaths()
    {
        // Each path is looked up with SelectToken in the serialised roots, so it has to use the
        // member names as they stand in the JSON. A path that matches nothing in the saves is
        // reported as progress lost with no copy.
        var p = new List<string>
        {
            "playerInfo._money",
            "gameModeInfos.companyModeInfo.checkpointNumber",
            "gameModeInfos.companyModeInfo._tutorialCheckpointNumber",
            "gameModeInfos.companyModeInfo.companyCompleted",
            "gameModeInfos.freeModeInfo._record",
            "gameModeInfos.freeModeInfo._missionIndex",
            "gameModeInfos.airFightModeInfo._record",
            "gameModeInfos.antiAircraftModeInfo._record",
            "statistics._flightsCount",
            "statistics._deathsCount",
            "statistics._totalDistance",
            "statistics._successfulBoarding",
            "statistics._bombsDropped",
        };
        for (int i = 0; i < GameSettings.PROPELLER_AIRPLANES_COUNT; i++)
        {
            p.Add($"airplaneInfos[{i}]._isPurchased");
            p.Add($"airplaneInfos[{i}].componentsInfo.availableValues[0].Value");
        }
        for (int i = 0; i < 8; i++) p.Add($"achievementsInfo._achievements[{i}].unlocked");
        return p.ToArray();
    }

    /// <summary>
    /// The names are both the tally keys and the labels Mutate switches on. "emptied list" has no
    /// label of its own and reaches the default branch, so a new class needs its own case there or
    /// it will empty lists instead.
    /// </summary>
    private static readonly string[] Classes =
    [
        "cut text", "spliced text", "special text", "wrong kind", "number too large", "not finite",
        "out of range", "type tag", "renamed member", "removed member", "emptied list",
        "audio root", "version root",
    ];

    /// <summary>The damage done to the audio and version roots: any class that makes sense for a small root.</summary>
    private static readonly string[] SmallRootDamage =
    [
        "cut text", "spliced text", "special text", "wrong kind", "number too large", "not finite", "out of range", "type tag", "renamed member", "removed member",
    ];

    /// <summary>
    /// A class, not a struct: Run takes a tally out of the dictionary and increments it in place,
    /// which on a struct would only change a copy.
    /// </summary>
    private sealed class Tally
    {
        public int Cases, Crashes, Hangs, LostWithCopy, LostNoCopy, BackupPushedOut, NotClean;
    }

    /// <summary>
    /// Compared with the time of the first start once it has returned; nothing is interrupted at
    /// this limit.
    /// </summary>
    private const double HangMs = 3000;

    public static int Run(int cases, int seed)
    {
        // Each draw moves the sequence on, so adding or reordering a call to r changes the damage
        // of all later cases under the same seed.
        var r = new Random(seed);
        var last = Settings.Samples.ProgressedSave.Build();
        var older = Settings.Samples.ProgressedSave.Build();
        // The older save is behind the last one in every piece of progress, so a loss shows.
        older.playerInfo!._money = 100;
        older.gameModeInfos!.companyModeInfo!.checkpointNumber = 20;
        older.gameModeInfos.freeModeInfo!._record = 100.5f;
        older.gameModeInfos.freeModeInfo._missionIndex = 9;
        older.gameModeInfos.airFightModeInfo!._record = 40;
        older.gameModeInfos.antiAircraftModeInfo!._record = 3000;
        var st = older.statistics!;
        st._flightsCount -= 10; st._deathsCount -= 5; st._totalDistance -= 1000f; st._successfulBoarding -= 10; st._bombsDropped -= 100;
        string lastText = DataManager.ConvertToJson(last), olderText = DataManager.ConvertToJson(older);
        // Parsed once and shared by the cases; Judge only reads these trees, while Mutate parses
        // its own from the text.
        var lastTree = JObject.Parse(lastText);
        var olderTree = JObject.Parse(olderText);
        string versionText = DataManager.ConvertToJson(VersionSettings.New);
        var dir = Path.Combine(Path.GetTempPath(), "quillorn-savefuzz-" + Environment.ProcessId);
        var tallies = Classes.ToDictionary(c => c, _ => new Tally(), StringComparer.Ordinal);
        double slowest = 0;
        var sw = new Stopwatch();
        Quillorn.Engine.Debug.ConsoleLevel = LogType.Exception; // thousands of recoveries say what they did; expected here
        var total = Stopwatch.StartNew();
        for (int i = 0; i < cases; i++)
        {
            // The classes take turns, so they get equal shares give or take one: 11000 cases over
            // 13 classes give the first two 847 each and the others 846.
            var cls = Classes[i % Classes.Length];
            var t = tallies[cls];
            t.Cases++;
            // Which root is damaged: the game root, or (the last two classes) the audio or the version root.
            string rootName = cls switch { "audio root" => Settings.SavedRanges.AudioRoot, "version root" => Settings.SavedRanges.VersionRoot, _ => Settings.SavedRanges.GameRoot };
            // The version root has no older variant: its good backup is the same text as its sound
            // entry.
            var (goodText, olderRootText, key) = rootName switch
            {
                Settings.SavedRanges.AudioRoot => (AudioLast, AudioOlder, MainSettingsManager.DEFAULT_AUDIO_SETTINGS_KEY),
                Settings.SavedRanges.VersionRoot => (versionText, versionText, MainSettingsManager.DEFAULT_VERSION_KEY),
                _ => (lastText, olderText, MainSettingsManager.DEFAULT_SETTINGS_KEY),
            };
            // For the two small roots the class names the root, not the damage, so the kind of
            // damage is drawn here.
            var damage = rootName == Settings.SavedRanges.GameRoot ? cls : SmallRootDamage[r.Next(SmallRootDamage.Length)];
            string entry = Mutate(damage, goodText, r, rootName);
            // 0 to 59 gives the good older text, 60 to 79 no backup, 80 to 99 a damaged one.
            int b = r.Next(100);
            string? backup = b < 60 ? olderRootText : b < 80 ? null : Mutate(SmallRootDamage[r.Next(SmallRootDamage.Length)], olderRootText, r, rootName);
            // Decided by the text, not by b, so a backup whose random splice happened to change
            // nothing still counts as good.
            bool goodBackup = backup == olderRootText;
            // A fresh folder per case, or entries and backups mended in the last case would leak
            // into this one.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            Directory.CreateDirectory(Path.Combine(dir, "prefs"));
            // All three entries are written sound first; the damaged text then overwrites the one
            // under test, so a case has a single cause.
            File.WriteAllText(EntryFile(dir, MainSettingsManager.DEFAULT_VERSION_KEY), versionText);
            File.WriteAllText(EntryFile(dir, MainSettingsManager.DEFAULT_SETTINGS_KEY), lastText);
            File.WriteAllText(EntryFile(dir, MainSettingsManager.DEFAULT_AUDIO_SETTINGS_KEY), AudioLast);
            var file = EntryFile(dir, key);
            File.WriteAllText(file, entry);
            if (backup != null) File.WriteAllText(file + ".bak", backup);

            // Has to come before the runtime starts, since the settings manager of the previous
            // case is still held in statics.
            ResetStatics();
            try
            {
                // Declared outside the using block because it is judged after the runtime has been
                // disposed.
                JObject loaded;
                using (var rt = new EngineRuntime(new EngineOptions { DataDir = dir, Headless = true }))
                {
                    // Restarted after the engine is up, so only the settings load counts towards
                    // the hang limit and the slowest time.
                    sw.Restart();
                    Start();
                    sw.Stop();
                    slowest = Math.Max(slowest, sw.Elapsed.TotalMilliseconds);
                    if (sw.Elapsed.TotalMilliseconds > HangMs) t.Hangs++;
                    loaded = JObject.Parse(rootName == Settings.SavedRanges.AudioRoot
                        ? DataManager.ConvertToJson(MainSettingsManager.AudioSettings!)
                        : DataManager.ConvertToJson(MainSettingsManager.GameSettings!));
                    // Checked in all classes, whichever root was damaged. Judge may add another
                    // loss for the same case, so this column can exceed the number of cases.
                    if (MainSettingsManager.VersionSettings?.Id != VersionSettings.LAST_VERSION) t.LostWithCopy++;
                    // The game plays on: a save, then quitting.
                    MainSettingsManager.GameSettings!.playerInfo!.Money = MainSettingsManager.GameSettings.playerInfo.Money;
                    // The frame and the quit run while the runtime is alive, so whatever they
                    // write is on disk before the backup and the second start are checked.
                    rt.Frame(1.0 / 60);
                    rt.NotifyQuitting();
                }
                // A damaged audio root is judged by its volumes; a damaged version root by the game's progress
                // (a version that cannot be read must not cost the game root anything).
                var (withCopy, noCopy, what) = rootName switch
                {
                    Settings.SavedRanges.AudioRoot => Judge(entry, JObject.Parse(AudioLast), goodBackup ? JObject.Parse(AudioOlder) : null, loaded, AudioPaths),
                    Settings.SavedRanges.VersionRoot => Judge(lastText, lastTree, olderTree, loaded, ProgressPaths),
                    _ => Judge(entry, lastTree, goodBackup ? olderTree : null, loaded, ProgressPaths),
                };
                // A case that lost progress of both sorts is counted only here, as the worse one.
                // The first two losses of a class are printed, the rest only counted.
                if (withCopy)
                {
                    if (++t.LostWithCopy <= 2) Console.Error.WriteLine($"case {i} ({cls}, backup {(goodBackup ? "good" : backup == null ? "none" : "damaged")}): lost {what}");
                }
                else if (noCopy) t.LostNoCopy++;
                // A good backup is never replaced by a damaged text: it stays, or holds a text that reads clean.
                if (goodBackup && rootName != Settings.SavedRanges.VersionRoot)
                {
                    // A backup that has vanished is null, which is neither the old text nor clean,
                    // so it counts as pushed out.
                    var bak = File.Exists(file + ".bak") ? File.ReadAllText(file + ".bak") : null;
                    bool clean = bak != null && (rootName == Settings.SavedRanges.AudioRoot
                        ? SavedRootReader.Read(bak, VersionSettings.LAST_VERSION, null, Settings.Audio.AudioSettings.New).Clean
                        : SavedRootReader.Read(bak, VersionSettings.LAST_VERSION, null, GameSettings.New).Clean);
                    if (bak != olderRootText && !clean) t.BackupPushedOut++;
                }
                // Mended on disk: the next start needs no recovery.
                ResetStatics();
                // Runs on the folder exactly as the first start left it. An exception here is
                // counted as a crash of the case too.
                using (new EngineRuntime(new EngineOptions { DataDir = dir, Headless = true }))
                {
                    Start();
                    if (MainSettingsManager.RecoveryNotice != null) t.NotClean++;
                }
            }
            catch (Exception ex)
            {
                // Catches whatever the starts, the parsing or the judging throw, so one bad case
                // does not end the run; the first three of a class are printed in full.
                t.Crashes++;
                if (t.Crashes <= 3) Console.Error.WriteLine($"case {i} ({cls}): {ex}");
            }
        }
        // With zero cases the folder was never made; the DirectoryNotFoundException this raises is
        // an IOException and is caught as well.
        try { Directory.Delete(dir, true); } catch (IOException) { }

        Console.WriteLine($"{cases} damaged game saves (seed {seed}), {total.Elapsed.TotalSeconds:F0} s, slowest start-up load {slowest:F0} ms; backup good / none / damaged: 60 / 20 / 20 %");
        Console.WriteLine();
        Console.WriteLine("| damage | cases | crashes | hangs | progress lost although a good copy existed | progress lost with no copy | good backup pushed out | next start not clean |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        var sum = new Tally();
        foreach (var c in Classes)
        {
            var x = tallies[c];
            Console.WriteLine($"| {c} | {x.Cases} | {x.Crashes} | {x.Hangs} | {x.LostWithCopy} | {x.LostNoCopy} | {x.BackupPushedOut} | {x.NotClean} |");
            sum.Cases += x.Cases; sum.Crashes += x.Crashes; sum.Hangs += x.Hangs; sum.LostWithCopy += x.LostWithCopy;
            sum.LostNoCopy += x.LostNoCopy; sum.BackupPushedOut += x.BackupPushedOut; sum.NotClean += x.NotClean;
        }
        Console.WriteLine($"| all | {sum.Cases} | {sum.Crashes} | {sum.Hangs} | {sum.LostWithCopy} | {sum.LostNoCopy} | {sum.BackupPushedOut} | {sum.NotClean} |");
        // Progress lost with no copy is left out of the exit code, since nothing on disk could
        // have given it back.
        return sum.Crashes + sum.Hangs + sum.LostWithCopy + sum.BackupPushedOut + sum.NotClean == 0 ? 0 : 1;
    }

    /// <summary>
    /// For each piece of progress: where the damaged entry still holds the last save's value, the
    /// start must have it; where it does not, the good backup's value; a value the damage changed
    /// into another sound one (undetectable) counts as kept. Returns whether progress was lost
    /// although a copy held it, and whether some was lost with no copy anywhere.
    /// </summary>
    private const string AudioLast = "{\"$type\":\"Settings.Audio.AudioSettings, Quillorn.Game\",\"soundVolume\":0.25,\"musicVolume\":0.5}";
    /// <summary>
    /// The four volumes all differ, so a loaded value tells which text it came from, and they are
    /// exact in binary, so reading and writing them back does not round them.
    /// </summary>
    private const string AudioOlder = "{\"$type\":\"Settings.Audio.AudioSettings, Quillorn.Game\",\"soundVolume\":0.75,\"musicVolume\":0.125}";
    private static readonly string[] AudioPaths = ["soundVolume", "musicVolume"];

    /// <summary>
    /// Tries the sources in order of worth for each path: the last save, the damaged entry, the
    /// backup. For example, the older save has _money 100: if the damage turned the entry's _money
    /// into "lots", a start with a good backup must give 100, any other value is a loss with a
    /// copy, and without a good backup it is a loss with no copy.
    /// </summary>
    private static (bool WithCopy, bool NoCopy, string? What) Judge(string entry, JObject last, JObject? backup, JObject loaded, string[] paths)
    {
        string? what = null;
        JObject? damaged = null;
        // An entry that does not parse leaves damaged null, so no member counts as held by it and
        // each path that differs goes on to the backup.
        try { damaged = JObject.Parse(entry); }
        catch (Newtonsoft.Json.JsonException) { }
        bool withCopy = false, noCopy = false;
        foreach (var path in paths)
        {
            var want = last.SelectToken(path);
            var got = loaded.SelectToken(path);
            var inEntry = damaged?.SelectToken(path);
            if (Same(got, want)) continue;
            if (inEntry != null && Same(got, inEntry)) continue; // the damage made another sound value: the game cannot know
            // The entry still held the right value and the start dropped it, so even the backup's
            // value is a loss here. Only the first such path is kept for the message.
            if (inEntry != null && Same(inEntry, want)) { withCopy = true; what ??= $"{path}: {got} (the entry had {want})"; continue; }
            var fromBackup = backup?.SelectToken(path);
            // Continues whether or not the value matches, so the line below is reached only when
            // the backup lacks the path or there is none.
            if (fromBackup != null) { if (!Same(got, fromBackup)) { withCopy = true; what ??= $"{path}: {got} (the backup had {fromBackup})"; } continue; }
            noCopy = true;
        }
        return (withCopy, noCopy, what);
    }

    /// <summary>
    /// Two absent tokens are not the same, so a member missing on both sides is never taken for
    /// kept.
    /// </summary>
    private static bool Same(JToken? a, JToken? b) => a != null && b != null && JToken.DeepEquals(a, b);

    /// <summary>
    /// Needs a live EngineRuntime; Run calls it only inside the using block of one.
    /// </summary>
    private static void Start()
    {
        var m = new GameObject("Settings").AddComponent<MainSettingsManager>();
        m.Initialize();
    }

    private static void ResetStatics()
    {
        MainSettingsManager.ResetForTests();
        Frame.EventManager.ResetForTests();
        Menu.Settings.GameLoadParams.ResetInstance();
    }

    /// <summary>
    /// The key becomes upper-case hex of its UTF-8 bytes, so a key "ab" gives k_6162.pref. The name
    /// has to be the one the game looks up, or the damage would never be read.
    /// </summary>
    private static string EntryFile(string dir, string key) => Path.Combine(dir, "prefs", "k_" + Convert.ToHexString(Encoding.UTF8.GetBytes(key)) + ".pref");

    /// <summary>
    /// Whole replacements for an entry. None holds a progress member, so whether the text parses as
    /// an object, like {}, or not, like [], Judge expects each value from the backup.
    /// </summary>
    private static readonly string[] Specials = ["", " ", "\n\t", "null", "{}", "[]", "{\"$ref\":\"1\"}", "\"text\"", "0", "true", "{\"$type\":\"Settings.Game.GameSettings, Quillorn.Game\"}"];
    /// <summary>
    /// Drawn from the punctuation, digits and letters JSON itself uses, so a splice sometimes still
    /// parses and yields a changed value instead of a syntax error.
    /// </summary>
    private const string Junk = "{}[]\",:0123456789.-eE$ntrufalsy \\";

    /// <summary>
    /// Returns a new text and leaves good as it was. The root name matters only for "out of range",
    /// which picks its rules by it.
    /// </summary>
    private static string Mutate(string cls, string good, Random r, string rootName = Settings.SavedRanges.GameRoot)
    {
        switch (cls)
        {
            // The length is at most one less than the whole, so at least the last character is
            // lost.
            case "cut text": return good[..r.Next(good.Length)];
            case "spliced text":
                switch (r.Next(3))
                {
                    // Removes 1 to 16 characters, fewer where the text ends sooner.
                    case 0: { int at = r.Next(good.Length); return good.Remove(at, Math.Min(1 + r.Next(16), good.Length - at)); }
                    case 1: return good.Insert(r.Next(good.Length), RandomJunk(r, 1 + r.Next(8)));
                    // Overwrites 1 to 8 characters in place, so the length of the text stays the
                    // same.
                    default: { int at = r.Next(good.Length); int n = Math.Min(1 + r.Next(8), good.Length - at); return good[..at] + RandomJunk(r, n) + good[(at + n)..]; }
                }
            case "special text": return Specials[r.Next(Specials.Length)];
            case "wrong kind":
                // The new value can happen to suit the member, such as true for a flag; Judge then
                // accepts it as another sound value.
                return EditValue(good, r, _ => true, _ => r.Next(6) switch
                {
                    0 => "lots",
                    1 => new JObject { ["n"] = 1 },
                    2 => new JArray(1, 2),
                    3 => true,
                    4 => JValue.CreateNull(),
                    _ => 7.25,
                });
            case "number too large":
                // The first and last exceed a 32-bit integer but fit 64 bits, the middle one
                // exceeds 64 bits as well. JRaw writes the digits as they stand.
                return EditValue(good, r, v => v.Type == JTokenType.Integer, _ => r.Next(3) switch
                {
                    0 => new JRaw("99999999999"),
                    1 => new JRaw("123456789012345678901234567890"),
                    _ => new JRaw("-3000000000"),
                });
            case "not finite":
                // JRaw puts the bare word into the text, where a NaN stored as a number would be
                // written in quotes. 1e400 lies beyond the largest double, about 1.8e308.
                return EditValue(good, r, v => v.Type is JTokenType.Integer or JTokenType.Float, _ => new JRaw(r.Next(4) switch { 0 => "NaN", 1 => "Infinity", 2 => "-Infinity", _ => "1e400" }));
            case "out of range":
            {
                var tree = JObject.Parse(good);
                // The root needs at least one rule, or the draw below would index an empty array.
                var rules = Settings.SavedRanges.Rules.Where(x => x.Root == rootName).ToArray();
                for (int tries = 0; tries < 20; tries++)
                {
                    var rule = rules[r.Next(rules.Length)];
                    // A rule may match no value in this save; another is then drawn, up to 20
                    // times, after which the text goes back undamaged.
                    var places = tree.Descendants().OfType<JValue>().Where(v => v.Parent is not JProperty { Name: "$type" } && Normalized(v, rule.Path.EndsWith(".*", StringComparison.Ordinal)) == rule.Path).ToList();
                    if (places.Count == 0) continue;
                    // Cloned so the rule's own token, shared by all cases, never becomes part of
                    // this tree.
                    places[r.Next(places.Count)].Replace(rule.Breaking.DeepClone());
                    break;
                }
                return tree.ToString(Newtonsoft.Json.Formatting.None);
            }
            case "type tag":
            {
                var tree = JObject.Parse(good);
                // Includes the root object itself. The text must carry at least one tag, which is
                // why the audio texts have theirs.
                var tagged = tree.DescendantsAndSelf().OfType<JObject>().Where(o => o.ContainsKey("$type")).ToList();
                var o = tagged[r.Next(tagged.Count)];
                switch (r.Next(7))
                {
                    case 0: o["$type"] = JValue.CreateNull(); break;
                    case 1: o["$type"] = new JObject { ["a"] = 1 }; break;
                    case 2: o["$type"] = new JArray("x"); break;
                    case 3: o["$type"] = "System.IO.FileInfo, System.Private.CoreLib"; break;
                    case 4: o["$type"] = "Settings.Game.Models.Statistics, Quillorn.Game"; break;
                    case 5: o["$type"] = "No.Such.Class, Quillorn.Game"; break;
                    default: o.Remove("$type"); break;
                }
                return tree.ToString(Newtonsoft.Json.Formatting.None);
            }
            case "renamed member":
                // Rename returns false when the new name is taken, and EditTree then draws another
                // token.
                return EditTree(good, r, t => t.Parent is JProperty p && p.Parent is JObject o && p.Name != "$type" && Rename(o, p, r));
            case "removed member":
                // Removes the member with all below it, so one hit on a parent object can take
                // many progress paths at once.
                return EditTree(good, r, t => { if (t.Parent is JProperty p && p.Name != "$type") { p.Remove(); return true; } return false; });
            default: // emptied list
                return EditTree(good, r, t => { if (t is JArray a && a.Count > 0) { a.RemoveAll(); return true; } return false; });
        }
    }

    /// <summary>
    /// Turns the path of one value into the form the rules use: airplaneInfos[3]._isPurchased
    /// becomes airplaneInfos[*]._isPurchased. For a rule ending in ".*" the last name goes too, so
    /// prices.wing becomes prices.*.
    /// </summary>
    private static string Normalized(JToken t, bool dictionaryEntry)
    {
        var path = System.Text.RegularExpressions.Regex.Replace(t.Path, @"\[\d+\]", "[*]");
        if (dictionaryEntry && t.Parent is JProperty p) path = path[..^p.Name.Length] + "*";
        return path;
    }

    /// <summary>Replaces one value member (not a tag) that <paramref name="pick"/> accepts.</summary>
    private static string EditValue(string good, Random r, Func<JValue, bool> pick, Func<JValue, JToken> with)
    {
        var tree = JObject.Parse(good);
        var values = tree.Descendants().OfType<JValue>().Where(v => v.Parent is JProperty { Name: not "$type" } && pick(v)).ToList();
        // Happens for "number too large" on the audio root, whose volumes are both fractions.
        if (values.Count == 0) return good[..^1]; // nothing of that kind in this root: cut its last brace instead
        var v = values[r.Next(values.Count)];
        v.Replace(with(v));
        return tree.ToString(Newtonsoft.Json.Formatting.None);
    }

    private static bool Rename(JObject o, JProperty p, Random r)
    {
        var name = p.Name.ToCharArray();
        name[r.Next(name.Length)] = (char)('a' + r.Next(26));
        var renamed = new string(name);
        // Also true when the drawn letter equals the old one, so a success always means a changed
        // name.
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
    /// The edit reports whether it changed anything, and the first success ends the loop, so at
    /// most one change is made. After 50 misses, as when no list has items, the text comes back
    /// undamaged.
    /// </summary>
    private static string EditTree(string good, Random r, Func<JToken, bool> edit)
    {
        var tree = JObject.Parse(good);
        // Copied to a list before editing, since removing tokens during a walk of the live tree
        // would upset it.
        var all = tree.DescendantsAndSelf().ToList();
        for (int tries = 0; tries < 50; tries++)
            if (edit(all[r.Next(all.Count)])) break;
        return tree.ToString(Newtonsoft.Json.Formatting.None);
    }

    internal static int Parse(string s) => int.Parse(s, CultureInfo.InvariantCulture);
}
