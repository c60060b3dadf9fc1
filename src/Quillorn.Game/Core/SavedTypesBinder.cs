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
/// Maps "$type" tags to the saved-model classes and back. Only the classes listed here can be named
/// by a tag: a save text or a cloud document comes from outside the program, and a tag that could
/// name any type would let such a text create objects we never meant to load. Anything else is a
/// read failure, before any object of it is made.
/// </summary>
public sealed class SavedTypesBinder : ISerializationBinder
{
    /// <summary>The module name in every tag of the game's own classes.</summary>
    public const string MODULE_NAME = "Quillorn.Game";

    /// <summary>The module name written for framework types inside tags (dictionaries); fixed, so tags never depend on the runtime.</summary>
    public const string FRAMEWORK_MODULE_NAME = "mscorlib";

    /// <summary>Every class a saved text may hold.</summary>
    public static readonly IReadOnlyList<Type> AllowedTypes = new[]
    {
        typeof(global::Settings.Version.VersionSettings),
        typeof(global::Settings.Audio.AudioSettings),
        typeof(global::Settings.Game.GameSettings),
        typeof(global::Settings.CloudSettings),
        typeof(FirstRunInfo),
        typeof(BonusActionInfo),
        typeof(FirebaseEventsInfo),
        typeof(PlayerInfo),
        typeof(DifficultyInfo),
        typeof(NuclearBombInfo),
        typeof(AirplaneInfo),
        typeof(JetFighterInfo),
        typeof(ComponentsInfo),
        typeof(AddComponentsInfo),
        typeof(TagValue<AirplaneTagName>),
        typeof(TagValue<AdditionalComponents>),
        typeof(GameModeInfos),
        typeof(CompanyModeInfo),
        typeof(HardCompanyModeInfo),
        typeof(LoadingWindowInfo),
        typeof(AntiAircraftModeInfo),
        typeof(AirFightModeInfo),
        typeof(ConstructorModeInfo),
        typeof(WingSetUpData),
        typeof(FreeModeInfo),
        typeof(Statistics),
        typeof(AchievementsInfo),
        typeof(FlatAchievement),
        typeof(FloorAchievement),
        typeof(Dictionary<global::Game.Fight.EnemyTags, int>),
        typeof(Dictionary<string, bool>),
    };

    // Declared after the allowed set: static fields initialise in text order and the constructor reads it.
    public static readonly SavedTypesBinder Instance = new();

    private readonly Dictionary<Type, (string Module, string Name)> _names = new();
    private readonly Dictionary<string, (string Module, Type Type)> _types = new(StringComparer.Ordinal);

    private SavedTypesBinder()
    {
        foreach (var t in AllowedTypes)
        {
            var module = ModuleOf(t);
            var name = NameOf(t);
            _names[t] = (module, name);
            _types[name] = (module, t);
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

    private static string ModuleOf(Type t) => t.Assembly == typeof(SavedTypesBinder).Assembly ? MODULE_NAME : FRAMEWORK_MODULE_NAME;

    /// <summary>Namespace-qualified name; nested classes with '+'; generic arguments as [[Name, Module],…].</summary>
    private static string NameOf(Type t)
    {
        if (!t.IsGenericType) return t.FullName!;
        var def = t.GetGenericTypeDefinition().FullName!;
        var args = t.GetGenericArguments().Select(a => "[" + NameOf(a) + ", " + ModuleOf(a) + "]");
        return def + "[" + string.Join(",", args) + "]";
    }
}
