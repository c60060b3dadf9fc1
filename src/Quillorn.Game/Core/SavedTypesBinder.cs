using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;
using Settings.Game.Models;
using Settings.Game.Models.Achievements;
using Settings.Game.Models.Airplane;
using Settings.Game.Models.Airplane.Components;
using Settings.Game.Models.Modes;
using AirplaneTagName = global::Game.Airplane.Params.AirplaneTagName;
using AdditionalComponents = global::Game.Airplane.Params.AdditionalComponents;

namespace Core;

/// <summary>
/// Maps "$type" tags to the saved-model classes and back, through one explicit table. Only the
/// classes listed here can be named by a tag: a save text or a cloud document comes from outside
/// the program, and a tag that could name any type would let such a text create objects we never
/// meant to load. Anything else is a read failure, before any object of it is made.
/// The tag texts are the save format: they are written out here, not taken from the classes'
/// names, so a class may move to another namespace (or be renamed) and every save written before
/// still reads. A new saved class adds its line; a tag text never changes.
/// </summary>
public sealed class SavedTypesBinder : ISerializationBinder
{
    /// <summary>The module name in every tag of the game's own classes.</summary>
    public const string MODULE_NAME = "Quillorn.Game";

    /// <summary>The module name written for framework types inside tags (dictionaries); fixed, so tags never depend on the runtime.</summary>
    public const string FRAMEWORK_MODULE_NAME = "mscorlib";

    /// <summary>Tag text (the name part, before the module) → the class it names, and the module written after it.</summary>
    public static readonly IReadOnlyList<(string Tag, string Module, Type Type)> Table =
    [
        ("Settings.Version.VersionSettings", MODULE_NAME, typeof(global::Settings.Version.VersionSettings)),
        ("Settings.Audio.AudioSettings", MODULE_NAME, typeof(global::Settings.Audio.AudioSettings)),
        ("Settings.Game.GameSettings", MODULE_NAME, typeof(global::Settings.Game.GameSettings)),
        ("Settings.CloudSettings", MODULE_NAME, typeof(global::Settings.CloudSettings)),
        ("Settings.Game.Models.FirstRunInfo", MODULE_NAME, typeof(FirstRunInfo)),
        ("Settings.Game.Models.BonusActionInfo", MODULE_NAME, typeof(BonusActionInfo)),
        ("Settings.Game.Models.FirebaseEventsInfo", MODULE_NAME, typeof(FirebaseEventsInfo)),
        ("Settings.Game.Models.PlayerInfo", MODULE_NAME, typeof(PlayerInfo)),
        ("Settings.Game.Models.DifficultyInfo", MODULE_NAME, typeof(DifficultyInfo)),
        ("Settings.Game.Models.NuclearBombInfo", MODULE_NAME, typeof(NuclearBombInfo)),
        ("Settings.Game.Models.Airplane.AirplaneInfo", MODULE_NAME, typeof(AirplaneInfo)),
        ("Settings.Game.Models.Airplane.JetFighterInfo", MODULE_NAME, typeof(JetFighterInfo)),
        ("Settings.Game.Models.Airplane.Components.ComponentsInfo", MODULE_NAME, typeof(ComponentsInfo)),
        ("Settings.Game.Models.Airplane.Components.AddComponentsInfo", MODULE_NAME, typeof(AddComponentsInfo)),
        ("Settings.Game.Models.Airplane.Components.TagValue`1[[Game.Airplane.Params+AirplaneTagName, Quillorn.Game]]", MODULE_NAME, typeof(TagValue<AirplaneTagName>)),
        ("Settings.Game.Models.Airplane.Components.TagValue`1[[Game.Airplane.Params+AdditionalComponents, Quillorn.Game]]", MODULE_NAME, typeof(TagValue<AdditionalComponents>)),
        ("Settings.Game.Models.Modes.GameModeInfos", MODULE_NAME, typeof(GameModeInfos)),
        ("Settings.Game.Models.Modes.CompanyModeInfo", MODULE_NAME, typeof(CompanyModeInfo)),
        ("Settings.Game.Models.Modes.HardCompanyModeInfo", MODULE_NAME, typeof(HardCompanyModeInfo)),
        ("Settings.Game.Models.Modes.LoadingWindowInfo", MODULE_NAME, typeof(LoadingWindowInfo)),
        ("Settings.Game.Models.Modes.AntiAircraftModeInfo", MODULE_NAME, typeof(AntiAircraftModeInfo)),
        ("Settings.Game.Models.Modes.AirFightModeInfo", MODULE_NAME, typeof(AirFightModeInfo)),
        ("Settings.Game.Models.Modes.ConstructorModeInfo", MODULE_NAME, typeof(ConstructorModeInfo)),
        ("Settings.Game.Models.Modes.WingSetUpData", MODULE_NAME, typeof(WingSetUpData)),
        ("Settings.Game.Models.Modes.FreeModeInfo", MODULE_NAME, typeof(FreeModeInfo)),
        ("Settings.Game.Models.Statistics", MODULE_NAME, typeof(Statistics)),
        ("Settings.Game.Models.Achievements.AchievementsInfo", MODULE_NAME, typeof(AchievementsInfo)),
        ("Settings.Game.Models.Achievements.FlatAchievement", MODULE_NAME, typeof(FlatAchievement)),
        ("Settings.Game.Models.Achievements.FloorAchievement", MODULE_NAME, typeof(FloorAchievement)),
        ("System.Collections.Generic.Dictionary`2[[Game.Fight.EnemyTags, Quillorn.Game],[System.Int32, mscorlib]]", FRAMEWORK_MODULE_NAME, typeof(Dictionary<global::Game.Fight.EnemyTags, int>)),
        ("System.Collections.Generic.Dictionary`2[[System.String, mscorlib],[System.Boolean, mscorlib]]", FRAMEWORK_MODULE_NAME, typeof(Dictionary<string, bool>)),
    ];

    /// <summary>Every class a saved text may hold.</summary>
    public static readonly IReadOnlyList<Type> AllowedTypes = Table.Select(e => e.Type).ToArray();

    // Declared after the table: static fields initialise in text order and the constructor reads it.
    public static readonly SavedTypesBinder Instance = new();

    private readonly Dictionary<Type, (string Module, string Name)> _names = new();
    private readonly Dictionary<string, (string Module, Type Type)> _types = new(StringComparer.Ordinal);

    private SavedTypesBinder()
    {
        foreach (var (tag, module, type) in Table)
        {
            _names.Add(type, (module, tag));
            _types.Add(tag, (module, type));
        }
    }

    public bool IsAllowed(Type type) => _names.ContainsKey(type);

    public Type BindToType(string? assemblyName, string typeName)
    {
        if (_types.TryGetValue(typeName, out var entry) && SameModule(assemblyName, entry.Module)) return entry.Type;
        throw new JsonSerializationException($"Type tag '{typeName}, {assemblyName}' does not name a saved-data class; refusing to create it");
    }

    /// <summary>
    /// The class a whole "$type" text names ("Name, Module"), or null when it names none of ours.
    /// Never throws: the save reader asks this of every tag it meets, good or damaged.
    /// </summary>
    public Type? TypeOfTag(string? tag)
    {
        if (string.IsNullOrEmpty(tag)) return null;
        int depth = 0, comma = -1;
        for (int i = 0; i < tag.Length && comma < 0; i++)
        {
            switch (tag[i])
            {
                case '[': depth++; break;
                case ']': depth--; break;
                case ',' when depth == 0: comma = i; break;
            }
        }
        if (comma < 0) return null;
        var name = tag[..comma].Trim();
        var module = tag[(comma + 1)..].Trim();
        return _types.TryGetValue(name, out var entry) && SameModule(module, entry.Module) ? entry.Type : null;
    }

    public void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        if (!_names.TryGetValue(serializedType, out var entry))
            throw new JsonSerializationException($"Type {serializedType.FullName} is not a saved-data class and cannot be written");
        assemblyName = entry.Module;
        typeName = entry.Name;
    }

    // A tag may carry version details after the module name ("Quillorn.Game, Version=…"); only the name counts.
    private static bool SameModule(string? given, string expected)
    {
        if (given == null) return false;
        int comma = given.IndexOf(',');
        var simple = (comma >= 0 ? given[..comma] : given).Trim();
        return string.Equals(simple, expected, StringComparison.Ordinal);
    }
}
