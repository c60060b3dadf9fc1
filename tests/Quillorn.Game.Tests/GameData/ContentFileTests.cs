/*
 * Runs the content loader over real data folders and checks both what it returns and what it says
 * when it refuses. Each test gets its own temporary copy of the shipped tables, made in the
 * constructor and removed in Dispose, so breaking a file touches neither the shipped folder nor
 * another test. The success tests call GameContent.Load and inspect the result. The failure tests
 * change one piece of text through Edit, or delete a file, and then compare the string returned by
 * GameApp.LoadContent with the expected message. The rows in Mistakes therefore depend on the
 * exact wording and spacing of the shipped files as well as on the loader's messages.
 */
using Content.Files;
using Quillorn.Engine.Platform;
using GameContent = global::Content.GameContent;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.GameData;

/// <summary>The shipped data files load; each kind of mistake in one stops the load with its one line.</summary>
public sealed class ContentFileTests : IDisposable
{
    /// <summary>
    /// Looked up once and shared by all the tests of this class. Nothing here writes to it: edits
    /// and deletions go to the copy under _dir.
    /// </summary>
    private static readonly string Shipped = DataFolders.FindAssets();
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so each gets a fresh GUID and
    /// with it a folder of its own. Tests running at the same time cannot meet in one folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillorn-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs before each test or row. The copy must hold the folders the loader reads, so a new data
    /// folder has to join the list below, or loads from _dir would not find it.
    /// </summary>
    public ContentFileTests()
    {
        // A copy of the shipped tables to break one file at a time (the fonts are not read here).
        foreach (var sub in new[] { GameContent.AirplanesFolder, "tables", "economy", "levels", "levels/free", GameContent.TargetsFolder, "modes", GameContent.BotsFolder, "menu" })
        {
            // Creates missing parents too, and does nothing if the folder is already there, so
            // "levels" and "levels/free" can come in either order.
            Directory.CreateDirectory(Path.Combine(_dir, sub));
            // GetFiles lists the top level of a folder and does not descend. That is why
            // "levels/free" needs its own entry beside "levels": without it the free level would
            // be missing from the copy.
            foreach (var f in Directory.GetFiles(Path.Combine(Shipped, sub)))
                File.Copy(f, Path.Combine(_dir, sub, Path.GetFileName(f)));
        }
    }

    /// <summary>
    /// xUnit calls this after each test, passed or failed, so the copies do not pile up in the temp
    /// folder.
    /// </summary>
    public void Dispose()
    {
        // The delete is recursive. An IOException, such as a file still held open, is swallowed so
        // that a failed clean-up does not turn a passing test into a failing one; the folder then
        // stays behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Checks the real data for completeness, mostly by comparing it with the enums. Adding an enum
    /// value without its data file or table entry makes this test fail.
    /// </summary>
    [Fact]
    public void Every_shipped_file_loads()
    {
        // Loads the shipped folder itself and not the copy, since nothing is changed here.
        var c = GameContent.Load(Shipped);
        // The comparison is by order as well as content: one airplane for each enum value, in the
        // order of the enum. Another test relies on this order when it takes Airplanes[0].
        Assert.Equal(Enum.GetValues<AirplaneType>(), c.Airplanes.Select(a => a.Type));
        // Assert.All passes on an empty list, so this check has force because the line above has
        // already shown that the airplanes are there.
        Assert.All(c.Airplanes, a => Assert.NotEmpty(a.Look));
        // Starts from the part names the code knows, not from the tables in the file, so a part
        // whose table is absent or has no steps is caught.
        Assert.All(GameContent.DamageParts.Keys, k => Assert.NotEmpty(c.Damage[k]));
        // One slot for each airplane type. A new type needs its place in the component defaults as
        // well as its own airplane file.
        Assert.Equal(Enum.GetValues<AirplaneType>().Length, c.ComponentDefaults.datas.Length);
        // A fixed count, to be changed together with the table whenever an achievement is added or
        // removed. It catches entries lost while loading, which the single lookup below would not.
        Assert.Equal(19, c.Achievements.Achievements.Count());
        // Pins one entry's key exactly, which shows that byKey is filled under the names used in
        // the file and that gpgsKey arrives unchanged.
        Assert.Equal("CgkIqu7ln8oBEAIQBA", c.Achievements.byKey["climber1"].gpgsKey);
        Assert.Contains("aaFlak", c.EnemyWeapons.Keys);
        // every kind of target the campaign is about, each with its look and its wreck
        Assert.Equal(Enum.GetValues<global::Game.Fight.EnemyTags>().Where(t => t != global::Game.Fight.EnemyTags.Null).Order(), c.Targets.Values.Select(k => k.Tag).Distinct().Order());
        // The tag comparison above drops repeats, because several kinds may share a tag, and sorts
        // both sides, so file order does not matter. This line then looks at each kind separately,
        // including those that share a tag.
        Assert.All(c.Targets.Values, k => Assert.NotEmpty(k.Wreck));
        // One level with targets is enough. Levels without any are allowed, but if the target
        // lists were no longer read at all, this would fail.
        Assert.Contains(c.Levels, l => l.targets.Count > 0);
    }

    /// <summary>
    /// Checks the fallback for omitted fields. The expected values come from the design class and
    /// the shipped tables, not from literals, so changing a default does not break the test.
    /// </summary>
    [Fact]
    public void A_file_states_only_what_differs_from_the_defaults()
    {
        // Replaces the whole airplane file in the copy with three fields: type, title and a hull
        // of three points. Everything compared below is absent from this text, so it can come only
        // from a fallback.
        Write("airplanes/spad_s7.json", """{ "type": "SPAD_S7", "title": "Plain", "hull": [[-1, -0.2], [1, -0.2], [1, 0.2]] }""");
        // Index 0 is this airplane as long as SPAD_S7 is the first value of AirplaneType, because
        // the list follows the enum.
        var spad = GameContent.Load(_dir).Airplanes[0];
        // A design built without any file; its initial values are the defaults that the loaded
        // airplane must show.
        var defaults = new global::Content.Airplanes.AirplaneDesign();
        Assert.Equal(defaults.WingSize, spad.WingSize);
        Assert.Equal(defaults.MassByLevel, spad.MassByLevel);
        Assert.Equal(defaults.BrakeFrictionByLevel, spad.BrakeFrictionByLevel);
        // The engine's damage steps fall back to the shared "engine" table and not to a value in
        // the design class. Only the routine names and their order are compared, so a difference
        // in another field of a step would not show here.
        Assert.Equal(GameContent.Load(Shipped).Damage["engine"].Select(s => s.procedurename), spad.EngineTable.Select(s => s.procedurename));
    }

    /// <summary>
    /// Overwrites the file completely. Use Edit to change one detail and keep the rest of the
    /// shipped text.
    /// </summary>
    private void Write(string relative, string text) => File.WriteAllText(Path.Combine(_dir, relative), text);

    /// <summary>
    /// Changes a copied file as plain text, not as parsed JSON, because many rows need to produce
    /// broken JSON or a field given twice.
    /// </summary>
    private void Edit(string relative, string find, string replace)
    {
        var path = Path.Combine(_dir, relative);
        var text = File.ReadAllText(path);
        // Guards against stale rows. If a shipped file is reworded and the text is gone, the test
        // stops here and shows the missing text; otherwise the file would load unchanged and the
        // failure would seem to lie in the loader. Spaces and line breaks count too: one story row
        // searches across several lines.
        Assert.Contains(find, text);
        // Replaces each occurrence, not just the first, so the search text must be specific. For
        // example, "range": 48 would also match the start of "range": 480.
        File.WriteAllText(path, text.Replace(find, replace));
    }

    /// <summary>
    /// Paths are relative to the content folder and use forward slashes, which .NET accepts on
    /// Windows as well. The messages show the same path after "assets/", wherever the folder really
    /// lies, so the temp path must not appear in them.
    /// </summary>
    private const string Spad = "airplanes/spad_s7.json";
    /// <summary>
    /// Steps in a damage table go downwards. With the engine's third step raised from 0.7 to 0.85,
    /// it no longer lies below the second one's 0.8, and the message names index 2, counted from
    /// zero.
    /// </summary>
    private const string Damage = "tables/damage.json";
    private const string Achievements = "tables/achievements.json";
    /// <summary>
    /// Entries are keyed by airplane name, so a misspelt key is reported as an unknown airplane,
    /// while a wrong component inside a valid entry is reported with its full path, such as
    /// components.Engine9.
    /// </summary>
    private const string Defaults = "tables/component_defaults.json";
    /// <summary>
    /// Amounts are listed per airplane. Zero is accepted and a negative one is not, and leaving one
    /// airplane out of a list is an error, not a silent zero.
    /// </summary>
    private const string Money = "economy/company-money.json";
    /// <summary>
    /// Broken JSON in a level gives a message of another form than in an airplane file: here a
    /// bracket follows "not valid JSON", there the line and column do.
    /// </summary>
    private const string Level = "levels/00-tutorial.json";
    /// <summary>
    /// Checked against the airplanes as well. The pe2 row gives that airplane a cannon slot, yet
    /// the error names guns.json, since the cannon entry is what is missing. So the file a row
    /// edits is not always the file its message names.
    /// </summary>
    private const string Guns = "tables/guns.json";
    /// <summary>
    /// Some rules depend on two fields together: Lead is accepted for Flak but refused for Burst,
    /// and Mark the other way round. A new kind needs its own rule for aim.
    /// </summary>
    private const string Weapons = "tables/enemy-weapons.json";
    /// <summary>
    /// In a damageCurve point the first number is the share and must stay within 0…1, so moving the
    /// point [1, 0.3] to [1.5, 0.3] is refused at index 1.
    /// </summary>
    private const string Bombs = "tables/bombs.json";
    /// <summary>
    /// A target names its weapon by its key in the enemy weapons table. Leaving the field out means
    /// unarmed, whereas an empty string is an error.
    /// </summary>
    private const string Gun = "targets/aa_gun.json";
    /// <summary>
    /// Curve points must rise in their first number. Swapping [2, 9] and [10, 6] puts 2 after 10,
    /// and the error names the second point.
    /// </summary>
    private const string Arena = "modes/airfight.json";
    /// <summary>
    /// Thresholds must rise: in 0.6, 0.3, 0.9 the entry at index 1 is the first to fall. The
    /// airplanes listed here must be ids of bot models, so renaming a bot affects this file too.
    /// </summary>
    private const string Defence = "modes/airdefence.json";
    /// <summary>
    /// The starting pose is tested against the slider ranges of the same file, so narrowing a range
    /// can make an unchanged base invalid.
    /// </summary>
    private const string Constructor = "modes/constructor.json";
    /// <summary>
    /// Its missions name target kinds by id, as the campaign levels do, so renaming a kind has to
    /// be followed in both places.
    /// </summary>
    private const string FreeLevel = "levels/free/free-mode.json";
    /// <summary>
    /// Bot ids must be unique across files. When two match, the message is given for the file
    /// holding the second and names the first in brackets.
    /// </summary>
    private const string Bot = "bots/enemy_fighter.json";

    /// <summary>(file, text to find, its replacement, the expected line or its start when it ends in "…").</summary>
    public static TheoryData<string, string, string, string> Mistakes => new()
    {
        // broken JSON
        { Spad, "\"title\": \"SPAD S.VII\",", "\"title\": \"SPAD S.VII\"", "assets/airplanes/spad_s7.json: (file): not valid JSON at line 4, column …" },
        { Spad, "\"title\"", "\"title\": 1, \"title\"", "assets/airplanes/spad_s7.json: spad_s7: title: given twice (line 3)" },
        // the air fight's curves and spawn range
        { Arena, "[2, 9], [10, 6]", "[10, 9], [2, 6]", "assets/modes/airfight.json: airFight: spawnEvery[2]: points go left to right: 2 must be above 10" },
        { Arena, "\"spawnAhead\": [5, 40]", "\"spawnAhead\": [40, 5]", "assets/modes/airfight.json: airFight: spawnAhead: must be [least, most] with 0 <= least <= most, got [40, 5]" },
        { Arena, "\"startSeconds\": 60", "\"startSeconds\": 0", "assets/modes/airfight.json: airFight: startSeconds: must be within 1…3600, got 0" },
        // the air-defence field and the constructor's sliders
        { Defence, "\"thresholds\": [0.3, 0.6, 0.9]", "\"thresholds\": [0.6, 0.3, 0.9]", "assets/modes/airdefence.json: airDefence: thresholds[1]: thresholds go up: 0.3 must be above 0.6" },
        { Defence, "\"enemy_fighter\"", "\"enemy_zeppelin\"", "assets/modes/airdefence.json: airplanes[1]: unknown bot model \"enemy_zeppelin\" (known: …" },
        { Defence, "\"intersectX\": 130", "\"intersectX\": -200", "assets/modes/airdefence.json: airDefence: intersectX: must be to the right of spawnX (-140), got -200" },
        { Defence, "\"lives\": 15", "\"lives\": 0", "assets/modes/airdefence.json: airDefence: lives: must be within 1…999, got 0" },
        { Constructor, "\"base\": [0, 0, 8.71]", "\"base\": [0, 0, 30]", "assets/modes/constructor.json: constructor: wing.base: must lie within the sliders' ranges" },
        { Constructor, "\"angle\": [-20, 20]", "\"angle\": [20, -20]", "assets/modes/constructor.json: constructor: rudder.angle: must be [least, most] with least < most, got [20, -20]" },
        // a missing field
        { Spad, "\"title\": \"SPAD S.VII\",", "", "assets/airplanes/spad_s7.json: SPAD_S7: title: missing" },
        { Spad, "{ \"shape\": \"Fin\",", "{", "assets/airplanes/spad_s7.json: SPAD_S7: look[0].shape: missing" },
        // a wrong type
        { Spad, "\"mass\": 0.76", "\"mass\": \"heavy\"", "assets/airplanes/spad_s7.json: SPAD_S7: mass: must be a number, got \"heavy\"" },
        { Spad, "\"mass\": 0.76", "\"mass\": 1e308", "assets/airplanes/spad_s7.json: spad_s7: mass: must be a finite number the game can hold, got 1e308" },
        { Spad, "\"armorPlates\": 1", "\"armorPlates\": 1.5", "assets/airplanes/spad_s7.json: SPAD_S7: armorPlates: must be a whole number, got 1.5" },
        { Spad, "\"tailPosition\": [-3, 0.15]", "\"tailPosition\": [-3]", "assets/airplanes/spad_s7.json: SPAD_S7: tailPosition: must be [x, y], got a list of 1" },
        { Spad, "\"retractableGear\": false", "\"retractableGear\": \"no\"", "assets/airplanes/spad_s7.json: SPAD_S7: retractableGear: must be true or false, got \"no\"" },
        { Spad, "\"color\": \"#7a6540\"", "\"color\": \"brown\"", "assets/airplanes/spad_s7.json: SPAD_S7: look[0].color: must be a colour \"#rrggbb\" or \"#rrggbbaa\", got \"brown\"" },
        // an unknown name
        { Spad, "\"GunMachine0\"", "\"GunMachine9\"", "assets/airplanes/spad_s7.json: SPAD_S7: guns[0]: unknown name \"GunMachine9\" (known: …" },
        { Spad, "\"wheelRadius\"", "\"wheelRadios\"", "assets/airplanes/spad_s7.json: SPAD_S7: wheelRadios: unknown field (known: …" },
        { Spad, "\"guns\": [\"GunMachine0\"]", "\"guns\": [\"Pilot\"]", "assets/airplanes/spad_s7.json: SPAD_S7: guns[0]: Pilot is not a gun slot (GunMachine0…GunMachine3, Canon0…Canon3)" },
        { Spad, "\"restAngle\": 8", "\"restAngle\": 8, \"engineDamage\": \"engin\"", "assets/airplanes/spad_s7.json: SPAD_S7: engineDamage: unknown damage table \"engin\" (known: …" },
        { Damage, "\"routine\": \"less_90\"", "\"routine\": \"less_95\"", "assets/tables/damage.json: engine: [0].routine: unknown routine \"less_95\" for a EngineComponent" },
        { Damage, "\"effects\": [\"FuelExplosion\"]", "\"effects\": [\"Explosion\"]", "assets/tables/damage.json: fuelTank: [0].effects[0]: unknown name \"Explosion\" (known: Fire, FuelExplosion, CrashExplosion)" },
        { Defaults, "\"JetFight\"", "\"Jet\"", "assets/tables/component_defaults.json: Jet: unknown airplane (known: …" },
        { Defaults, "\"Engine0\": 2", "\"Engine9\": 2", "assets/tables/component_defaults.json: JetFight: components.Engine9: unknown name \"Engine9\" (known: …" },
        { Spad, "{ \"type\": \"_25\", \"count\": 2 }", "{ \"type\": \"_30\", \"count\": 2 }", "assets/airplanes/spad_s7.json: SPAD_S7: bombRack[0].type: unknown name \"_30\" (known: …" },
        { Bombs, "\"radius\": 3.5,", "\"radius\": 0,", "assets/tables/bombs.json: bombs: types._25.radius: must be > 0, got 0" },
        { Bombs, "\"damageCurve\": [[0, 1], [1, 0.3]], \"length\": 0.6", "\"damageCurve\": [[0, 1], [1.5, 0.3]], \"length\": 0.6", "assets/tables/bombs.json: bombs: types._25.damageCurve[1]: share must be within 0…1, got 1.5" },
        { Bombs, "\"Nuclear\": {", "\"Atomic\": {", "assets/tables/bombs.json: bombs: types.Atomic: unknown name \"Atomic\" (known: …" },
        { Achievements, "\"type\": \"Swimmer\"", "\"type\": \"Diver\"", "assets/tables/achievements.json: swimmer: type: unknown name \"Diver\" (known: …" },
        // a value out of range
        { Spad, "\"tailSize\": [1.4, 0.01, 6]", "\"tailSize\": [-3, 0.01, 6]", "assets/airplanes/spad_s7.json: SPAD_S7: tailSize[0]: must be > 0, got -3" },
        { Spad, "\"armorPlates\": 1", "\"armorPlates\": 12", "assets/airplanes/spad_s7.json: SPAD_S7: armorPlates: must be within 0…9, got 12" },
        { Spad, "\"enginePositions\": [[2.1, 0.05]]", "\"enginePositions\": []", "assets/airplanes/spad_s7.json: SPAD_S7: enginePositions: needs 1 to 4 entries, got 0" },
        { Spad, "\"at\": [1.5, -0.46, 2.25, 0.46]", "\"at\": [1.5, -0.46, 2.25]", "assets/airplanes/spad_s7.json: SPAD_S7: look[2].at: a Box needs 4 numbers, got 3" },
        { Damage, "{ \"below\": 0.7, \"routine\": \"less_70\" }", "{ \"below\": 0.85, \"routine\": \"less_70\" }", "assets/tables/damage.json: engine: [2].below: steps go from the mildest down: 0.85 must be below 0.8" },
        { Damage, "\"below\": 0.95", "\"below\": 1.5", "assets/tables/damage.json: propeller: [0].below: must be within 0…1, got 1.5" },
        { Achievements, "\"level\": 3, \"bound\": 3500", "\"level\": 4, \"bound\": 3500", "assets/tables/achievements.json: climber3: level: must be within 1…3, got 4" },
        { Achievements, "\"type\": \"SafeLand\",", "\"type\": \"SafeLand\", \"bound\": 3,", "assets/tables/achievements.json: safeLand: bound: SafeLand has one step only: no bound" },
        { Achievements, "\"level\": 2, \"bound\": 200,", "\"bound\": 200,", "assets/tables/achievements.json: hellBent2: level: missing: HellBent has steps 1…3" },
        // a duplicate id
        { Achievements, "\"type\": \"Climber\", \"level\": 2", "\"type\": \"Climber\", \"level\": 1", "assets/tables/achievements.json: climber2: type: duplicate: the same achievement as \"climber1\"" },
        { Achievements, "\"climber2\"", "\"climber1\"", "assets/tables/achievements.json: climber1: given twice (line 10)" },
        { "airplanes/il_2.json", "\"type\": \"IL_2\"", "\"type\": \"SPAD_S7\"", "assets/airplanes/spad_s7.json: SPAD_S7: type: duplicate id (also in assets/airplanes/il_2.json)" },
        { Damage, "\"object\": \"FX/DamageSmoke\" }", "\"object\": \"FX/Smoke\" }", "assets/tables/damage.json: engine: [3].object: unknown effect \"FX/Smoke\" (known: …" },
        { Damage, "\"gun\": [", "\"gunner\": [", "assets/tables/damage.json: gun: missing table" },
        // the gun tables
        { Guns, "\"rate\": [8, 9, 10, 11]", "\"rate\": [8, 9, 10]", "assets/tables/guns.json: SPAD_S7: machineGun.rate: one rate per damage level: 4 damage levels, 3 rates" },
        { Guns, "\"damage\": [5, 6, 7, 9]", "\"damage\": [5, 0, 7, 9]", "assets/tables/guns.json: SPAD_S7: machineGun.damage[1]: must be > 0, got 0" },
        { Guns, "\"name\": \"Vickers\"", "\"name\": \"Vickers Mark I .303\"", "assets/tables/guns.json: SPAD_S7: machineGun.name: at most 12 characters (the ammunition panel shows it), got 19" },
        { Guns, "\"canon\": { \"name\": \"MG FF\"", "\"cannon\": { \"name\": \"MG FF\"", "assets/tables/guns.json: BF109: cannon: unknown field (known: …" },
        { Guns, "\"JetFight\": {", "\"Jet\": {", "assets/tables/guns.json: Jet: unknown airplane (known: …" },
        { Guns, "\"SPAD_S7\": {", "\"SPAD\": {", "assets/tables/guns.json: SPAD: unknown airplane (known: …" },
        { "airplanes/pe2.json", "\"guns\": [\"GunMachine0\", \"GunMachine1\"]", "\"guns\": [\"GunMachine0\", \"Canon0\"]", "assets/tables/guns.json: PE2: canon: missing: the airplane has cannon slots" },
        // the shop: a price per level the flight knows, a rating that rises with each level, exactly the items the airplane has
        { Spad, "\"engine\": { \"prices\": [90, 180, 300]", "\"engine\": { \"prices\": [90, 180]", "assets/airplanes/spad_s7.json: SPAD_S7: shop.items.engine.rating: one rating per priced level: 2 prices, 3 ratings" },
        { Spad, "\"engine\": { \"prices\": [90, 180, 300], \"rating\": [[4, 0, 0, 0], [8, 0, 0, 0], [12, 0, 0, 0]] }", "\"engine\": { \"prices\": [90, 180], \"rating\": [[4, 0, 0, 0], [8, 0, 0, 0]] }", "assets/airplanes/spad_s7.json: SPAD_S7: shop.items.engine.prices: one price per level the flight knows: 3 levels, 2 prices" },
        { Spad, "[[4, 0, 0, 0], [8, 0, 0, 0], [12, 0, 0, 0]]", "[[4, 0, 0, 0], [4, 0, 0, 0], [12, 0, 0, 0]]", "assets/airplanes/spad_s7.json: SPAD_S7: shop.items.engine.rating[1]: level 2 must raise the item's speed rating above level 1's" },
        { Spad, "\"tail\": { \"prices\": [45, 100], \"rating\": [[1, 0, 0, 0], [2, 0, 0, 0]] },", "", "assets/airplanes/spad_s7.json: SPAD_S7: shop.items.tail: missing: the airplane has this item with 2 levels above 0" },
        { Spad, "\"tail\": { \"prices\": [45, 100], \"rating\": [[1, 0, 0, 0], [2, 0, 0, 0]] },", "\"tail\": { \"prices\": [45, 100], \"rating\": [[1, 0, 0, 0], [2, 0, 0, 0]] }, \"canons\": { \"prices\": [5], \"rating\": [[0, 0, 1, 0]] },", "assets/airplanes/spad_s7.json: SPAD_S7: shop.items.canons: the airplane has no such item (or its flight data has only level 0)" },
        { Spad, "\"tail\": {", "\"rudder\": {", "assets/airplanes/spad_s7.json: SPAD_S7: shop.items.rudder: unknown item (known: engine, propeller, …" },
        { Spad, "\"prices\": [90, 180, 300]", "\"prices\": [90, 380, 300]", "assets/airplanes/spad_s7.json: SPAD_S7: shop.items.engine.prices[2]: a higher level never costs less than the one below it" },
        { Spad, "\"restAngle\": 8", "\"restAngle\": 8, \"wingLiftSteps\": [1, 1.1, 1.1]", "assets/airplanes/spad_s7.json: SPAD_S7: wingLiftSteps[2]: each level must be above the one before (1.1)" },
        { Spad, "\"restAngle\": 8", "\"restAngle\": 8, \"massSteps\": [1, 1.02]", "assets/airplanes/spad_s7.json: SPAD_S7: massSteps[1]: each level must be below the one before (1)" },
        { "airplanes/jetfight.json", "\"items\": {", "\"items\": { \"engine\": { \"prices\": [1], \"rating\": [[1, 0, 0, 0]] }", "assets/airplanes/jetfight.json: JetFight: shop.items: the jet fighter is not upgraded: no items" },
        // the campaign's tables stop the start the same way
        { Money, "\"JetFight\": 20", "\"JetFight\": -20", "assets/economy/company-money.json: companyMoney: distance.JetFight: must be >= 0, got -20" },
        { Money, "\"B29\": 1.2, ", "", "assets/economy/company-money.json: companyMoney: kill.B29: missing" },
        { Level, "\"section\": 0,", "\"section\": 0", "assets/levels/00-tutorial.json: (file): not valid JSON (…" },
        // the enemy weapons
        { Weapons, "\"kind\": \"Burst\"", "\"kind\": \"Laser\"", "assets/tables/enemy-weapons.json: mgNest: kind: unknown name \"Laser\" (known: …" },
        { Weapons, "\"kind\": \"Burst\", ", "", "assets/tables/enemy-weapons.json: mgNest: kind: missing" },
        { Weapons, "\"range\": 48", "\"range\": -48", "assets/tables/enemy-weapons.json: mgNest: range: must be > 0, got -48" },
        { Weapons, "\"dispersion\": [-2.5, 2.5]", "\"dispersion\": [2.5, -2.5]", "assets/tables/enemy-weapons.json: mgNest: dispersion: [min, max]: 2.5 is above -2.5" },
        { Weapons, "\"kind\": \"Flak\", \"aim\": \"Lead\"", "\"kind\": \"Flak\", \"aim\": \"Mark\"", "assets/tables/enemy-weapons.json: aaFlak: aim: a flak gun aims by Lead or Fixed, not Mark" },
        { Weapons, "\"kind\": \"Burst\", \"aim\": \"Mark\"", "\"kind\": \"Burst\", \"aim\": \"Lead\"", "assets/tables/enemy-weapons.json: mgNest: aim: a ray arrives at once: machine guns aim by Mark or Fixed, not Lead" },
        { Weapons, "\"shrapnel\": 12", "\"shrapnel\": 0", "assets/tables/enemy-weapons.json: aaFlak: shrapnel: must be within 1…32, got 0" },
        // the ground targets' kinds, and the levels that place them
        { Gun, "\"tag\": \"Antiaircraft\"", "\"tag\": \"Flak\"", "assets/targets/aa_gun.json: aa_gun: tag: unknown name \"Flak\" (known: …" },
        { Gun, "\"tag\": \"Antiaircraft\"", "\"tag\": \"Null\"", "assets/targets/aa_gun.json: aa_gun: tag: must name the kind of target (Antiaircraft, GunMachine, Soldier, Citizen, Device)" },
        { Gun, "\"hp\": 60", "\"hp\": 0", "assets/targets/aa_gun.json: aa_gun: hp: must be > 0, got 0" },
        { Gun, "\"size\": [3.4, 2.2]", "\"size\": [3.4, -2]", "assets/targets/aa_gun.json: aa_gun: size[1]: must be > 0, got -2" },
        { Gun, "\"layer\": \"Enemy\"", "\"layer\": \"Airplane\"", "assets/targets/aa_gun.json: aa_gun: layer: unknown name \"Airplane\" (known: Enemy, Scenery)" },
        { Gun, "\"weapon\": \"aaFlak\"", "\"weapon\": \"railgun\"", "assets/targets/aa_gun.json: aa_gun: weapon: unknown weapon \"railgun\" (known: mgNest, aaMachineGun, aaFlak, aaFlakBarrage)" },
        { Gun, "\"weapon\": \"aaFlak\"", "\"weapon\": \"\"", "assets/targets/aa_gun.json: aa_gun: weapon: must not be empty (leave it out for an unarmed target)" },
        { Gun, "\"shape\": \"Canopy\", \"at\": [0, 0, 0.7, 1.8]", "\"shape\": \"Canopy\", \"at\": [0, 0, 0.7]", "assets/targets/aa_gun.json: aa_gun: look[0].at: a Canopy needs 4 numbers, got 3" },
        { "targets/mg_nest.json", "\"id\": \"mg_nest\"", "\"id\": \"aa_gun\"", "assets/targets/mg_nest.json: aa_gun: id: duplicate id (also in assets/targets/aa_gun.json)" },
        { "levels/01-level1.json", "\"kind\": \"truck\"", "\"kind\": \"ufo\"", "assets/levels/01-level1.json: targets[2]: kind: unknown target kind \"ufo\" (known: aa_gun, aa_mg, citizen, …" },
        { FreeLevel, "\"target\": \"truck\"", "\"target\": \"ufo\"", "assets/levels/free/free-mode.json: missions[1]: target: unknown target kind \"ufo\" (known: aa_gun, aa_mg, citizen, …" },
        { FreeLevel, "\"kind\": \"trigger\"", "\"kind\": \"hoop\"", "assets/levels/free/free-mode.json: missions[0]: kind: 'hoop' is not one of trigger, kill" },
        { FreeLevel, "\"height\": 45,", "\"height\": 10,", "assets/levels/free/free-mode.json: missions[0]: height: the zone must lie above the ground" },
        { FreeLevel, "\"size\": 12", "\"size\": 50", "assets/levels/free/free-mode.json: missions[0]: size: the hoop must fit on the screen: at most 12, got 50" },
        { FreeLevel, "\"grass\": \"#c9b97a\"", "\"grass\": \"c9b97a\"", "assets/levels/free/free-mode.json: regions[1]: look.grass: 'c9b97a' is not a colour like #a1b2c3" },
        // the loading window's story and the campaign map
        { "menu/story.json", "\"index\": 3,", "\"index\": 2,", "assets/menu/story.json: story: windows[3].index: window 2 is given twice" },
        { "menu/story.json", "\"index\": 3,", "\"index\": 21,", "assets/menu/story.json: story: windows[3].index: must be within 0…20, got 21" },
        { "menu/story.json", "\"ru\": \"Листья облетели", "\"ru\": \"  \", \"x\": \"", "assets/menu/story.json: story: windows[4].pages[0].x: unknown field (known: en, ru, modes)" },
        { "menu/story.json", "\"modes\": [\n    \"free\"\n   ]", "\"modes\": [\"boat\"]", "assets/menu/story.json: story: tips[8].modes[0]: unknown mode \"boat\" (known: company, free, airfight, airdefence, constructor)" },
        { "menu/map.json", "\"week\": 5,", "\"week\": 6,", "assets/menu/map.json: map: weeks[4].week: the weeks go 1 to 21 in order: expected 5, got 6" },
        // the computer airplanes' models
        { Bot, "\"min\": 70, \"max\": 170", "\"min\": 170, \"max\": 70", "assets/bots/enemy_fighter.json: enemy_fighter: height.max: must be >= min (170), got 70" },
        { Bot, "\"hitChance\": 0.45", "\"hitChance\": 1.45", "assets/bots/enemy_fighter.json: enemy_fighter: hitChance: must be within 0…1, got 1.45" },
        { Bot, "\"role\": \"Fighter\",", "\"role\": \"Fighter\", \"damage\": [{ \"below\": 0.5, \"routine\": \"less_50\" }],", "assets/bots/enemy_fighter.json: enemy_fighter: damage[0].routine: unknown routine \"less_50\" for a computer airplane (known: less_30, full_0, EMPTY_FUNCTION)" },
        { Bot, "\"role\": \"Fighter\",", "\"role\": \"Fighter\", \"wreck\": \"FX/Nothing\",", "assets/bots/enemy_fighter.json: enemy_fighter: wreck: unknown wreck \"FX/Nothing\" (known: FX/BotWreck, FX/BotWreckHeavy)" },
        { Bot, "\"side\": \"Enemy\"", "\"side\": \"Foe\"", "assets/bots/enemy_fighter.json: enemy_fighter: side: unknown name \"Foe\" (known: Friend, Enemy)" },
        { "bots/enemy_interceptor.json", "\"id\": \"enemy_interceptor\"", "\"id\": \"enemy_fighter\"", "assets/bots/enemy_interceptor.json: enemy_fighter: id: duplicate id (also in assets/bots/enemy_fighter.json)" },
        // the achievement groups
        { Groups, "\"Swimmer\": \"Flat\",", "", "assets/tables/achievement-groups.json: types: Swimmer: missing: every achievement needs its group" },
        { Groups, "\"Swimmer\": \"Flat\"", "\"Swimmer\": \"Round\"", "assets/tables/achievement-groups.json: achievementGroups: types.Swimmer: unknown name \"Round\" (known: Flat, Floor)" },
        { Groups, "\"Floor\": { \"steps\": 3 }", "\"Floor\": { \"steps\": 2 }", "assets/tables/achievements.json: climber3: level: must be within 1…2, got 3" },
        { Groups, "\"Flat\": { \"steps\": 1 },", "\"Flat\": { \"steps\": 2 },", "assets/tables/achievement-groups.json: groups: Flat.steps: must be 1: a flat achievement has one step" },
    };

    /// <summary>
    /// The step counts here set the limits for another table. Lowering Floor from 3 steps to 2
    /// leaves this file valid, but climber3 has level 3, outside 1…2, so the error appears in
    /// achievements.json.
    /// </summary>
    private const string Groups = "tables/achievement-groups.json";

    /// <summary>
    /// Each row of Mistakes runs as a test of its own on a fresh copy, so a row holds exactly one
    /// mistake and cannot inherit one from the row before.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_stops_the_load_with_one_line_naming_file_entry_and_field(string file, string find, string replace, string expected)
    {
        Edit(file, find, replace);
        // LoadContent hands the problem back as a string. A null here means the mistake went
        // unnoticed, which the next line reports before the text is compared.
        var line = GameApp.LoadContent(_dir);
        Assert.NotNull(line);
        // Needed mainly for the rows that give just the start of a message: a line break in the
        // part they leave out would otherwise pass.
        Assert.DoesNotContain('\n', line);
        // A closing "…" is cut off and the rest must match the start of the message, which spares
        // rows from repeating long lists of known names. An ellipsis elsewhere is literal text:
        // "must be within 0…9, got 12" is compared in full.
        if (expected.EndsWith('…')) Assert.StartsWith(expected[..^1], line);
        else Assert.Equal(expected, line);
    }

    /// <summary>
    /// Covers files that are absent, which the rows of Mistakes cannot express because Edit needs a
    /// file to change.
    /// </summary>
    [Fact]
    public void A_missing_airplane_or_table_is_named()
    {
        // With the file gone there is no path to blame, so the message names the folder and the
        // airplane's enum name.
        File.Delete(Path.Combine(_dir, "airplanes/ju88.json"));
        Assert.Equal("assets/airplanes: JU88: missing: no file describes this airplane", GameApp.LoadContent(_dir));
        // The airplane file is still missing at this point, so the copy now has two faults. The
        // expected line names the table, which fixes the order: a missing damage table is reported
        // before a missing airplane, and one load reports one problem.
        File.Delete(Path.Combine(_dir, Damage));
        Assert.Equal("assets/tables/damage.json: (file): missing file", GameApp.LoadContent(_dir));
    }
}
