using Content.Airplanes;
using Content.Files;
using Content.Targets;
using Data.Achievements;
using Data.Settings;
using Game.Airplane.Components;
using Game.Fight.AfterEffect;
using Settings.Game.Models.Achievements;
using static Game.Airplane.Params;

namespace Content;

/// <summary>
/// Every table the game reads from assets/, loaded and checked once at start. A new table is a
/// definition class (its field initialisers are the defaults), one read below and, where entries
/// refer to each other, one cross-check; nothing else needs to know about the files.
/// </summary>
public sealed class GameContent
{
    public const string AirplanesFolder = "airplanes";
    public const string BotsFolder = "bots";
    public const string DamageFile = "tables/damage.json";
    public const string ComponentDefaultsFile = "tables/component_defaults.json";
    public const string AchievementsFile = "tables/achievements.json";
    public const string GunsFile = "tables/guns.json";
    public const string BombsFile = "tables/bombs.json";
    public const string CompanyMoneyFile = Data.Money.CompanyMoneyMultiplier.File;
    public const string EnemyWeaponsFile = "tables/enemy-weapons.json";
    public const string TargetsFolder = "targets";

    /// <summary>The folder the tables were read from.</summary>
    public string AssetsDir { get; private init; } = "";
    public IReadOnlyList<AirplaneDesign> Airplanes { get; private init; } = [];
    /// <summary>The computer airplane models, friends and enemies, by file-name order.</summary>
    public IReadOnlyList<Bots.BotDesign> Bots { get; private init; } = [];
    /// <summary>Damage tables by name ("engine", "wing", …), mildest step first.</summary>
    public IReadOnlyDictionary<string, AE_HitOnHP[]> Damage { get; private init; } = new Dictionary<string, AE_HitOnHP[]>();
    public AirplaneComponentsSettings ComponentDefaults { get; private init; } = new();
    public AchievementsData Achievements { get; private init; } = new();

    /// <summary>The achievement groups (assets/tables/achievement-groups.json).</summary>
    public AchievementGroupsTable AchievementGroups { get; private init; } = new();
    /// <summary>Each airplane's guns by level.</summary>
    public IReadOnlyDictionary<AirplaneType, AirplaneGuns> Guns { get; private init; } = new Dictionary<AirplaneType, AirplaneGuns>();
    /// <summary>Every bomb type and the nuclear load.</summary>
    public Content.Bombs.BombsTable Bombs { get; private init; } = new();
    /// <summary>The campaign's money per kilometre and per destruction point, per airplane.</summary>
    public Data.Money.CompanyMoneyMultiplier CompanyMoney { get; private init; } = new();
    /// <summary>The enemy weapons ground targets carry, by id.</summary>
    public IReadOnlyDictionary<string, Game.Fight.Enemy.EnemyWeaponDefinition> EnemyWeapons { get; private init; } = new Dictionary<string, Game.Fight.Enemy.EnemyWeaponDefinition>();
    /// <summary>The campaign's level sections (read by the level files' own reader, checked here with the rest).</summary>
    public IReadOnlyList<Game.Levels.LevelData> Levels { get; private init; } = [];
    /// <summary>The free mode's long level, with its aerodromes and mission objects.</summary>
    public Game.Levels.LevelData? FreeLevel { get; private init; }
    /// <summary>The kinds of ground and scenery target by id, as the levels name them.</summary>
    public IReadOnlyDictionary<string, TargetKind> Targets { get; private init; } = new Dictionary<string, TargetKind>();
    /// <summary>The air fight's arena: clock, curves, enemy and sky.</summary>
    public Content.Modes.AirFightArena AirFight { get; private init; } = new();
    /// <summary>The air-defence field: lives, charge bar, battery, airplanes and view.</summary>
    public Content.Modes.AirDefenceField AirDefence { get; private init; } = new();
    /// <summary>The constructor's test flight: its airplane and the surface editors' sliders.</summary>
    public Content.Modes.ConstructorField Constructor { get; private init; } = new();

    /// <summary>The loading window's story and tip pages (assets/menu/story.json).</summary>
    public Content.Story.StoryBook Story { get; private init; } = new();

    /// <summary>The campaign map's weeks and news (assets/menu/map.json).</summary>
    public Content.Story.FrontMap Map { get; private init; } = new();

    /// <summary>The developer panel's access codes (assets/menu/developer.json).</summary>
    public Content.Story.DeveloperCodes DeveloperCodes { get; private init; } = new();

    /// <summary>The part each damage table is for; a table may be called "engineArmored" and so on after its part.</summary>
    public static readonly IReadOnlyDictionary<string, Type> DamageParts = new Dictionary<string, Type>
    {
        ["engine"] = typeof(EngineComponent), ["propeller"] = typeof(PropellerComponent), ["wing"] = typeof(WingComponent),
        ["rudder"] = typeof(RudderComponent), ["elevator"] = typeof(ElevatorControlComponent), ["fuelTank"] = typeof(FuelTankComponent),
        ["gear"] = typeof(GearComponent), ["pilot"] = typeof(PilotComponent), ["gun"] = typeof(GunMachineComponent),
    };

    /// <summary>Reads and checks every table; the first mistake is thrown as a <see cref="ContentException"/>.</summary>
    public static GameContent Load(string assetsDir)
    {
        var files = new ContentLoader(assetsDir);
        var damage = LoadDamage(files);
        var airplaneFiles = new Dictionary<AirplaneType, ContentReader>();
        var airplanes = files.ReadEach<AirplaneDesign>(AirplanesFolder, "type", a => a.Type.ToString(), (a, file) =>
        {
            airplaneFiles[a.Type] = file;
            a.EngineTable = DamageTable(damage, a.EngineDamage, "engine", file, "engineDamage");
            a.PropellerTable = DamageTable(damage, a.PropellerDamage, "propeller", file, "propellerDamage");
        });
        foreach (var t in Enum.GetValues<AirplaneType>())
            if (!airplanes.Any(a => a.Type == t))
                throw new ContentException(ContentLoader.Shown(AirplanesFolder), t.ToString(), "", "missing: no file describes this airplane");
        airplanes.Sort((x, y) => x.Type.CompareTo(y.Type));
        var weapons = LoadEnemyWeapons(files);
        var targets = files.ReadEach<TargetKind>(TargetsFolder, "id", k => k.Id, (k, file) =>
        {
            if (k.Weapon != null && !weapons.ContainsKey(k.Weapon))
                throw file.Error("weapon", $"unknown weapon \"{k.Weapon}\" (known: {string.Join(", ", weapons.Keys)})");
        }).ToDictionary(k => k.Id, StringComparer.Ordinal);
        var levels = LoadLevels(files.AssetsDir);
        CheckLevelTargets(levels, targets);
        var freeLevel = LoadLevel(() => Game.Levels.LevelFile.LoadFree(files.AssetsDir));
        CheckLevelTargets([freeLevel], targets);
        for (int i = 0; i < freeLevel.missions.Count; i++)
            if (freeLevel.missions[i].kind == "kill" && !targets.ContainsKey(freeLevel.missions[i].target))
                throw new ContentException(ContentLoader.Shown(freeLevel.file), $"missions[{i}]", "target",
                    $"unknown target kind \"{freeLevel.missions[i].target}\" (known: {string.Join(", ", targets.Keys.Order(StringComparer.Ordinal))})");

        var bots = LoadBots(files);
        var guns = LoadGuns(files, airplanes);
        var achievementGroups = LoadAchievementGroups(files);
        foreach (var a in airplanes) CheckShop(a, guns.GetValueOrDefault(a.Type), airplaneFiles[a.Type]);

        return new GameContent
        {
            AssetsDir = files.AssetsDir,
            Airplanes = airplanes,
            Bots = bots,
            Damage = damage,
            Guns = guns,
            ComponentDefaults = LoadComponentDefaults(files),
            Achievements = LoadAchievements(files, achievementGroups),
            AchievementGroups = achievementGroups,
            CompanyMoney = LoadCompanyMoney(files),
            Bombs = files.ReadOne<Content.Bombs.BombsTable>(BombsFile, "bombs"),
            Levels = levels,
            FreeLevel = freeLevel,
            Targets = targets,
            EnemyWeapons = weapons,
            AirFight = files.ReadOne<Content.Modes.AirFightArena>(Content.Modes.AirFightArena.File, "airFight"),
            AirDefence = LoadAirDefence(files, bots),
            Constructor = files.ReadOne<Content.Modes.ConstructorField>(Content.Modes.ConstructorField.File, "constructor"),
            Story = files.ReadOne<Content.Story.StoryBook>(Content.Story.StoryBook.File, "story"),
            Map = files.ReadOne<Content.Story.FrontMap>(Content.Story.FrontMap.File, "map"),
            DeveloperCodes = files.ReadOne<Content.Story.DeveloperCodes>(Content.Story.DeveloperCodes.File, "developer"),
        };
    }

    private static Content.Modes.AirDefenceField LoadAirDefence(ContentLoader files, List<Bots.BotDesign> bots)
    {
        var field = files.ReadOne<Content.Modes.AirDefenceField>(Content.Modes.AirDefenceField.File, "airDefence");
        for (int i = 0; i < field.Airplanes.Length; i++)
            if (!bots.Any(b => b.Id == field.Airplanes[i]))
                throw new ContentException(ContentLoader.Shown(Content.Modes.AirDefenceField.File), $"airplanes[{i}]", "",
                    $"unknown bot model \"{field.Airplanes[i]}\" (known: {string.Join(", ", bots.Select(b => b.Id))})");
        return field;
    }

    private static Dictionary<AirplaneType, AirplaneGuns> LoadGuns(ContentLoader files, List<AirplaneDesign> airplanes)
    {
        var shown = ContentLoader.Shown(GunsFile);
        var guns = new Dictionary<AirplaneType, AirplaneGuns>();
        files.ReadNamed<AirplaneGuns>(GunsFile, (g, name) =>
        {
            if (!Enum.TryParse<AirplaneType>(name, out var type) || !Enum.IsDefined(type) || type.ToString() != name)
                throw new ContentException(shown, name, "", $"unknown airplane (known: {string.Join(", ", Enum.GetNames<AirplaneType>())})");
            guns[type] = g;
        });
        foreach (var a in airplanes)
        {
            var name = a.Type.ToString();
            if (a.Guns.Length == 0) continue;
            if (!guns.TryGetValue(a.Type, out var g)) throw new ContentException(shown, name, "", "missing: the airplane has guns");
            if (g.MachineGun == null && a.Guns.Any(Game.Airplane.Upgrade.FireUpgrade.IsMachineGun))
                throw new ContentException(shown, name, "machineGun", "missing: the airplane has machine-gun slots");
            if (g.Canon == null && a.Guns.Any(Game.Airplane.Upgrade.FireUpgrade.IsCanon))
                throw new ContentException(shown, name, "canon", "missing: the airplane has cannon slots");
        }
        return guns;
    }

    /// <summary>
    /// A shop sells exactly the items the airplane has, each with one price per level its flight
    /// data knows: a level without flight data would take money and change nothing. The jet fighter
    /// is not sold or upgraded, so it has no items.
    /// </summary>
    private static void CheckShop(AirplaneDesign a, AirplaneGuns? guns, ContentReader file)
    {
        if (a.Type == AirplaneType.JetFight)
        {
            if (a.Shop != null && a.Shop.Items.Count > 0) throw file.Error("shop.items", "the jet fighter is not upgraded: no items");
            return;
        }
        // An airplane without a shop table is simply not upgraded (a test model); one with a table sells everything it has.
        if (a.Shop == null) return;
        foreach (var kind in Enum.GetValues<ShopItemKind>())
        {
            var name = ShopItemKinds.Name(kind);
            int levels = ShopItemKinds.FlightLevels(kind, a, guns);
            bool priced = a.Shop.Items.TryGetValue(name, out var item);
            if (levels <= 0)
            {
                if (priced) throw file.Error($"shop.items.{name}", "the airplane has no such item (or its flight data has only level 0)");
                continue;
            }
            if (!priced) throw file.Error($"shop.items.{name}", $"missing: the airplane has this item with {levels} levels above 0");
            if (item!.Prices.Length != levels)
                throw file.Error($"shop.items.{name}.prices", $"one price per level the flight knows: {levels} levels, {item.Prices.Length} prices");
        }
    }

    private static List<Bots.BotDesign> LoadBots(ContentLoader files)
    {
        var bots = files.ReadEach<Bots.BotDesign>(BotsFolder, "id", b => b.Id);
        foreach (var side in Enum.GetValues<Game.Airplane.Bots.SimpleAirplaneTypes>())
            if (!bots.Any(b => b.Side == side))
                throw new ContentException(ContentLoader.Shown(BotsFolder), side.ToString(), "side", "missing: no bot model flies on this side");
        return bots;
    }

    private static Dictionary<string, Game.Fight.Enemy.EnemyWeaponDefinition> LoadEnemyWeapons(ContentLoader files)
    {
        var weapons = new Dictionary<string, Game.Fight.Enemy.EnemyWeaponDefinition>(StringComparer.Ordinal);
        files.ReadNamed<Game.Fight.Enemy.EnemyWeaponDefinition>(EnemyWeaponsFile, (w, id) => weapons[id] = w);
        return weapons;
    }

    private static Data.Money.CompanyMoneyMultiplier LoadCompanyMoney(ContentLoader files)
    {
        var table = files.ReadOne<CompanyMoney>(CompanyMoneyFile, "companyMoney");
        var m = new Data.Money.CompanyMoneyMultiplier();
        foreach (var t in Enum.GetValues<AirplaneType>())
        {
            m.DistanceMultipliers[(int)t] = table.Distance[t];
            m.KillScoreMultipliers[(int)t] = table.Kill[t];
        }
        return m;
    }

    // The level files keep their own reader for now; their mistakes stop the start here like any other file's.
    private static IReadOnlyList<Game.Levels.LevelData> LoadLevels(string assetsDir) => LoadLevel(() => Game.Levels.LevelFile.LoadAll(assetsDir));

    private static T LoadLevel<T>(Func<T> read)
    {
        try { return read(); }
        catch (Game.Levels.LevelFileException ex)
        {
            string Part(string p, string none) => p == "-" ? none : p;
            throw new ContentException(ex.File, Part(ex.Entry, ContentLoader.FileEntry), Part(ex.Field, ""), ex.Problem);
        }
    }

    // A level may only place kinds of target the target files describe.
    private static void CheckLevelTargets(IReadOnlyList<Game.Levels.LevelData> levels, Dictionary<string, TargetKind> kinds)
    {
        foreach (var l in levels)
            for (int i = 0; i < l.targets.Count; i++)
                if (!kinds.ContainsKey(l.targets[i].kind))
                    throw new ContentException(ContentLoader.Shown(l.file), $"targets[{i}]", "kind",
                        $"unknown target kind \"{l.targets[i].kind}\" (known: {string.Join(", ", kinds.Keys.Order(StringComparer.Ordinal))})");
    }

    private static Dictionary<string, AE_HitOnHP[]> LoadDamage(ContentLoader files)
    {
        var shown = ContentLoader.Shown(DamageFile);
        var tables = new Dictionary<string, AE_HitOnHP[]>();
        files.ReadNamed<DamageStep[]>(DamageFile, (steps, name) =>
        {
            var part = DamageParts.FirstOrDefault(p => name.StartsWith(p.Key, StringComparison.Ordinal)).Value
                ?? throw new ContentException(shown, name, "", $"unknown part: a table's name starts with its part ({string.Join(", ", DamageParts.Keys)})");
            for (int i = 0; i < steps.Length; i++)
            {
                var s = steps[i];
                if (s.Routine != nameof(BaseComponent.EMPTY_FUNCTION) && !BaseComponent.IsRoutine(part, s.Routine))
                    throw new ContentException(shown, name, $"[{i}].routine", $"unknown routine \"{s.Routine}\" for a {part.Name}");
                if (s.Object.Length > 0 && !Content.Effects.CombatEffects.IsPartEffect(s.Object))
                    throw new ContentException(shown, name, $"[{i}].object", $"unknown effect \"{s.Object}\" (known: {string.Join(", ", Content.Effects.CombatEffects.PartEffects)})");
                if (i > 0 && !(s.Below < steps[i - 1].Below))
                    throw new ContentException(shown, name, $"[{i}].below", $"steps go from the mildest down: {s.Below} must be below {steps[i - 1].Below}");
            }
            tables[name] = steps.Select(s => s.ToStep()).ToArray();
        });
        foreach (var name in DamageParts.Keys)
            if (!tables.ContainsKey(name)) throw new ContentException(shown, name, "", "missing table");
        return tables;
    }

    private static AE_HitOnHP[] DamageTable(Dictionary<string, AE_HitOnHP[]> damage, string name, string part, ContentReader file, string field)
    {
        if (!damage.TryGetValue(name, out var table))
            throw file.Error(field, $"unknown damage table \"{name}\" (known: {string.Join(", ", damage.Keys)})");
        if (!name.StartsWith(part, StringComparison.Ordinal))
            throw file.Error(field, $"\"{name}\" is not a table for the {part}");
        return table;
    }

    private static AirplaneComponentsSettings LoadComponentDefaults(ContentLoader files)
    {
        var shown = ContentLoader.Shown(ComponentDefaultsFile);
        var given = new Dictionary<AirplaneType, AirplaneData>();
        files.ReadNamed<StartLevels>(ComponentDefaultsFile, (levels, name) =>
        {
            if (!Enum.TryParse<AirplaneType>(name, out var type) || !Enum.IsDefined(type) || type.ToString() != name)
                throw new ContentException(shown, name, "", $"unknown airplane (known: {string.Join(", ", Enum.GetNames<AirplaneType>())})");
            given[type] = new AirplaneData
            {
                airplane = type,
                components = levels.Components.Select(kv => new ComponentData { key = kv.Key, value = kv.Value }).ToArray(),
                additionalComponents = levels.AdditionalComponents.Select(kv => new AdditionalComponentsData { key = kv.Key, value = kv.Value }).ToArray(),
            };
        });
        // An airplane the file leaves out starts with every item at level 0.
        var datas = Enum.GetValues<AirplaneType>().Select(t => given.TryGetValue(t, out var d) ? d : new AirplaneData { airplane = t }).ToArray();
        return new AirplaneComponentsSettings { datas = datas };
    }

    private static AchievementGroupsTable LoadAchievementGroups(ContentLoader files)
    {
        var table = files.ReadOne<AchievementGroupsTable>(AchievementGroupsTable.File, "achievementGroups");
        var shown = ContentLoader.Shown(AchievementGroupsTable.File);
        foreach (var t in Enum.GetValues<AchievementTypes>())
            if (!table.Types.ContainsKey(t)) throw new ContentException(shown, "types", t.ToString(), "missing: every achievement needs its group");
        foreach (var g in Enum.GetValues<AchievementGroups>())
            if (!table.Groups.ContainsKey(g)) throw new ContentException(shown, "groups", g.ToString(), "missing: every group needs its steps");
        if (table.Groups[Settings.Game.Models.Achievements.AchievementGroups.Flat].Steps != 1)
            throw new ContentException(shown, "groups", "Flat.steps", "must be 1: a flat achievement has one step");
        return table;
    }

    private static AchievementsData LoadAchievements(ContentLoader files, AchievementGroupsTable groups)
    {
        var shown = ContentLoader.Shown(AchievementsFile);
        var flat = new List<FlatAchievement>();
        var floor = new List<FloorAchievement>();
        var seen = new Dictionary<(AchievementTypes, int), string>();
        var keys = new Dictionary<string, BaseAchievement>();
        files.ReadNamed<AchievementEntry>(AchievementsFile, (a, key) =>
        {
            var group = a.Type.GetGroupData(groups);
            BaseAchievement made;
            if (group.AchievementGroup == Settings.Game.Models.Achievements.AchievementGroups.Floor)
            {
                if (a.Level is not int level) throw new ContentException(shown, key, "level", $"missing: {a.Type} has steps 1…{group.MaxStepCount}");
                if (level > group.MaxStepCount) throw new ContentException(shown, key, "level", $"must be within 1…{group.MaxStepCount}, got {level}");
                if (a.Bound is not int bound) throw new ContentException(shown, key, "bound", $"missing: {a.Type} needs the value to reach");
                var f = new FloorAchievement { achievementType = a.Type, achievementLevel = level, bound = bound, gpgsKey = a.ServiceKey };
                floor.Add(f);
                made = f;
            }
            else
            {
                if (a.Level != null) throw new ContentException(shown, key, "level", $"{a.Type} has one step only: no level");
                if (a.Bound != null) throw new ContentException(shown, key, "bound", $"{a.Type} has one step only: no bound");
                var f = new FlatAchievement { achievementType = a.Type, gpgsKey = a.ServiceKey };
                flat.Add(f);
                made = f;
            }
            var id = (a.Type, a.Level ?? 0);
            if (seen.TryGetValue(id, out var other)) throw new ContentException(shown, key, "type", $"duplicate: the same achievement as \"{other}\"");
            seen[id] = key;
            keys[key] = made;
        });
        return new AchievementsData { flatAchievements = flat.ToArray(), floorAchievements = floor.ToArray(), byKey = keys };
    }

    private static GameContent? _current;

    /// <summary>
    /// The loaded tables. The game loads them at start (<see cref="Use"/>) so a mistake stops it
    /// before anything runs; tools and tests that skip that read them from the assets folder here.
    /// </summary>
    public static GameContent Current
    {
        get => _current ??= Load(Quillorn.Engine.Platform.DataFolders.FindAssets());
    }

    public static void Use(GameContent content) => _current = content;
}

/// <summary>One step of a damage table as the file gives it.</summary>
public sealed class DamageStep
{
    /// <summary>The step plays once the part's share of hit points is at or below this.</summary>
    [Required, Within(0, 1)] public float Below;
    /// <summary>The part's routine the step runs ("less_50", "full_0", …).</summary>
    [Required] public string Routine = "";
    /// <summary>Message id of the floating damage text ("" for none).</summary>
    public string Message = "";
    public FX_Manager.FX_Types[] Effects = [];
    /// <summary>An effect the step leaves on the part, by its path ("FX/DamageSmoke"; "" for none).</summary>
    public string Object = "";

    public AE_HitOnHP ToStep()
    {
        var step = new AE_HitOnHP(Below, Routine, Message, Effects);
        if (Object.Length > 0) step.prefubinfo = Game.Load.PrefabInfo.Path(Object);
        return step;
    }
}

/// <summary>The levels one airplane's items have when its record is created.</summary>
public sealed class StartLevels
{
    [Within(0, 20)] public Dictionary<AirplaneTagName, int> Components = new();
    [Within(0, 20)] public Dictionary<AdditionalComponents, int> AdditionalComponents = new();
}

/// <summary>The campaign's money table as the file gives it: an amount per airplane for each kind of reward.</summary>
public sealed class CompanyMoney : IContentChecked
{
    /// <summary>A note for whoever edits the file.</summary>
    public string Comment = "";
    /// <summary>Money per kilometre flown.</summary>
    [Required, AtLeast(0)] public Dictionary<AirplaneType, float> Distance = new();
    /// <summary>Money per point of destruction score.</summary>
    [Required, AtLeast(0)] public Dictionary<AirplaneType, float> Kill = new();

    public void Check(ContentCheck check)
    {
        foreach (var t in Enum.GetValues<AirplaneType>())
        {
            check.Require(Distance.ContainsKey(t), $"distance.{t}", "missing");
            check.Require(Kill.ContainsKey(t), $"kill.{t}", "missing");
        }
    }
}

/// <summary>One achievement of the game-services set, under its readable key.</summary>
public sealed class AchievementEntry
{
    [Required] public AchievementTypes Type;
    /// <summary>The step of a multi-step achievement.</summary>
    [AtLeast(1)] public int? Level;
    /// <summary>The value a multi-step achievement's step is reached at.</summary>
    [Above(0)] public int? Bound;
    /// <summary>The game services' id of the achievement.</summary>
    [Required] public string ServiceKey = "";
}
