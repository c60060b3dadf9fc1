using System.Globalization;
using Newtonsoft.Json.Linq;
using Settings.Game.Models;
using Settings.Game.Models.Airplane;
using Settings.Game.Models.Airplane.Components;
using Settings.Game.Models.Modes;
using UpgradeTables = Data.Settings.UpgradeTables;
using AdditionalComponents = global::Game.Airplane.Params.AdditionalComponents;
using AirplaneTagName = global::Game.Airplane.Params.AirplaneTagName;
using AirplaneType = global::Game.Airplane.Params.AirplaneType;

namespace Settings;

/// <summary>
/// One rule a saved value must keep for the game to act on it. <see cref="Path"/> is the member's
/// place in its root with every list index written "[*]" ("airplaneInfos[*]._type"); a dictionary's
/// entries are "name.*". <see cref="Holds"/> sees the value where it stands, so a rule may look at
/// its neighbours (a fitted level against the bought one). <see cref="Breaking"/> is a value that
/// breaks the rule (the tests put it in a save and expect it mended). <see cref="Fallback"/> gives
/// a value that keeps the rule when neither the backup nor the fresh default does.
/// </summary>
public sealed record SavedRule(string Root, string Path, string Meaning, Func<JValue, bool> Holds, JToken Breaking, Func<JValue, JToken>? Fallback = null);

/// <summary>
/// Every range a saved value that the game acts on must keep. The save reader checks each stored
/// value against this table, after its kind (a whole number that fits, a finite number, a flag, a
/// text): a value out of range is mended from the backup when that holds a sound one, else from
/// the fresh default. Kept beside the models so a new member gets its rule here.
/// </summary>
public static class SavedRanges
{
    public const string GameRoot = "game";
    public const string AudioRoot = "audio";
    public const string VersionRoot = "version";

    /// <summary>The most money a player can hold; a landing that would pay past it pays up to it.</summary>
    public const int MAX_MONEY = int.MaxValue;

    /// <summary>The tutorial's own checkpoints: not started, its repair point, flown.</summary>
    public static readonly int[] TutorialCheckpoints =
    [
        CompanyModeInfo.TUTORIAL_START_CHECKPOINT, 0, CompanyModeInfo.TUTORIAL_COMPLETED_CHECKPOINT,
    ];

    public static readonly IReadOnlyList<SavedRule> Rules = Build();

    private static readonly Dictionary<string, SavedRule> ByPath = Rules.ToDictionary(r => r.Root + ":" + r.Path, StringComparer.Ordinal);

    /// <summary>The rule for a member of root <paramref name="root"/> at <paramref name="path"/> (indices as "[*]"), or null.</summary>
    public static SavedRule? For(string root, string path) => ByPath.GetValueOrDefault(root + ":" + path);

    private static List<SavedRule> Build()
    {
        var r = new List<SavedRule>();
        void Add(string path, string meaning, Func<JValue, bool> holds, JToken breaking, Func<JValue, JToken>? fallback = null, string root = GameRoot) =>
            r.Add(new SavedRule(root, path, meaning, holds, breaking, fallback));

        const string company = "gameModeInfos.companyModeInfo", hard = "gameModeInfos.hardModeCompanyInfo";
        foreach (var c in new[] { company, hard })
        {
            Add(c + ".checkpointNumber", "a checkpoint of the campaign, 1 to 21",
                v => Int(v) is >= BaseCompanyModeInfo.START_CHECKPOINT_NUMBER and <= BaseCompanyModeInfo.CHECKPOINTS_COUNT, 22);
            Add(c + ".levelRecords[*]", "a level's best result, never negative", v => Num(v) >= 0, -1.5);
            Add(c + ".loadingWindowInfo._lastShownWindow", "a loading window, 0 to 20",
                v => Int(v) is >= 0 and < LoadingWindowInfo.WINDOWS_COUNT, 21);
            Add(c + ".loadingWindowInfo._shownWindowsCountCollection[*]", "how often a window was shown, -1 (never) or more", v => Int(v) >= -1, -2);
        }
        Add(company + "._tutorialCheckpointNumber", "a checkpoint of the tutorial: -1 (not started), 0 (its repair point) or 1 (flown)",
            v => Int(v) is { } n && Array.IndexOf(TutorialCheckpoints, n) >= 0, 2);

        Add("playerInfo._money", "money, 0 to " + MAX_MONEY.ToString(CultureInfo.InvariantCulture), v => Int(v) >= 0, -1);
        Add("playerInfo._bonusTime", "a date the game can read", v => v.Type == JTokenType.String && Common.Extensions.TryParseDate((string?)v, PlayerInfo.BONUS_TIME_PATTERN, out _), "2024.13.40");
        Add("playerInfo.difficultyInfo._type", "a difficulty that exists", v => Defined<global::Game.Difficulties.DifficultyType>(v), 7);

        // Both tables of components: the hangar's airplanes and the jet fighter in the player record.
        foreach (var a in new[] { "airplaneInfos[*]", "playerInfo.jetFighterInfo" })
        {
            Add(a + "._type", "an airplane type that exists", v => Defined<AirplaneType>(v), 99);
            foreach (var list in new[] { "availableValues", "setValues" })
                Add($"{a}.componentsInfo.{list}[*].Tag", "the component slot of that place in the table",
                    v => Int(v) is { } t && IndexOf(v) is int i && i < ComponentsInfo.ItemTags.Length && (int)ComponentsInfo.ItemTags[i] == t, 0);
            foreach (var list in new[] { "availableAmmunitionValues", "setAmmunitionValues" })
                Add($"{a}.componentsInfo.{list}[*].Tag", "the gun slot of that place in the table",
                    v => Int(v) is { } t && IndexOf(v) is int i && i < ComponentsInfo.GunsTags.Length && (int)ComponentsInfo.GunsTags[i] == t, 0);
            foreach (var list in new[] { "availableValues", "setValues" })
                Add($"{a}.addComponentsInfo.{list}[*].Tag", "the additional component of that place in the table",
                    v => Int(v) is { } t && IndexOf(v) is int i && i < AddComponentsInfo.ItemTags.Length && (int)AddComponentsInfo.ItemTags[i] == t, 0);

            Add(a + ".componentsInfo.availableValues[*].Value", "a bought level within the component's table",
                v => Int(v) is { } n && n >= 0 && n < UpgradeTables.LevelsOf(AirplaneOf(v), SlotOf(v)), 99);
            Add(a + ".componentsInfo.setValues[*].Value", "a fitted level within the component's table, at most the bought one",
                v => Int(v) is { } n && n >= 0 && n <= Bought(v, "availableValues"), 99, v => Bought(v, "availableValues"));
            Add(a + ".componentsInfo.availableAmmunitionValues[*].Value", "a bought ammunition level within the gun's belts",
                v => Int(v) is { } n && n >= 0 && n < UpgradeTables.AmmunitionLevelsOf(AirplaneOf(v), SlotOf(v)), 99);
            Add(a + ".componentsInfo.setAmmunitionValues[*].Value", "a fitted ammunition level, at most the bought one",
                v => Int(v) is { } n && n >= 0 && n <= Bought(v, "availableAmmunitionValues"), 99, v => Bought(v, "availableAmmunitionValues"));
            Add(a + ".addComponentsInfo.availableValues[*].Value", "a bought level within the additional component's table",
                v => Int(v) is { } n && n >= 0 && n < UpgradeTables.LevelsOf(AirplaneOf(v), AddOf(v)), 99);
            Add(a + ".addComponentsInfo.setValues[*].Value", "a fitted level of an additional component, at most the bought one",
                v => Int(v) is { } n && n >= 0 && n <= Bought(v, "availableValues"), 99, v => Bought(v, "availableValues"));
        }

        const string stats = "statistics";
        foreach (var count in new[] { "_flightsCount", "_deathsCount", "_successfulBoarding", "_bombsDropped" })
            Add(stats + "." + count, "a count, never negative", v => Int(v) >= 0, -3);
        Add(stats + "._totalDistance", "a distance, never negative", v => Num(v) >= 0, -10.5);
        Add(stats + "._killEnemyCount.*", "a kill count of a kind of enemy that exists, never negative",
            v => Int(v) >= 0 && v.Parent is JProperty p && Enum.TryParse<global::Game.Fight.EnemyTags>(p.Name, false, out var tag)
                 && Enum.IsDefined(tag) && p.Name == tag.ToString(), -1);

        const string free = "gameModeInfos.freeModeInfo";
        Add(free + "._record", "a distance record, never negative", v => Num(v) >= 0, -2.5);
        Add(free + "._missionIndex", "a mission, -1 (none yet) to 24", v => Int(v) is >= -1 and < FreeModeInfo.MISSIONS_COUNT, 25);
        Add(free + "._missionStatus", "a mission state that exists", v => Defined<MissionStatusTypes>(v), 3);
        Add(free + "._acceptedDay", "a date the game can read", v => v.Type == JTokenType.String && Common.Extensions.TryParseDate((string?)v, FreeModeInfo.ACCEPTED_DAY_PATTERN, out _), "yesterday");
        Add("gameModeInfos.airFightModeInfo._record", "a record, never negative", v => Int(v) >= 0, -1);
        Add("gameModeInfos.antiAircraftModeInfo._record", "a record, never negative", v => Int(v) >= 0, -1);

        Add("achievementsInfo._achievements[*].achievementType", "an achievement that exists", v => Defined<global::Settings.Game.Models.Achievements.AchievementTypes>(v), 99);
        Add("achievementsInfo._achievements[*].achievementLevel", "a step, never negative", v => Int(v) >= 0, -1);
        Add("achievementsInfo._achievements[*].bound", "a bound, never negative", v => Int(v) >= 0, -1);
        Add("firstRunInfo._bonusActionInfos[*].Type", "the bonus action of that place in the list",
            v => Int(v) is { } t && IndexOf(v) is int i && i < BonusActionOrder.Length && (int)BonusActionOrder[i] == t, 1);

        foreach (var volume in new[] { "soundVolume", "musicVolume" })
            Add(volume, "a volume from 0 to 1", v => Num(v) is >= 0 and <= 1, 1.5, root: AudioRoot);
        Add("Id", "a format version, never negative", v => Int(v) >= 0, -1, root: VersionRoot);
        return r;
    }

    private static readonly BonusActionTypes[] BonusActionOrder = Enum.GetValues<BonusActionTypes>();

    /// <summary>A whole number that fits 32 bits, whatever type the JSON tree keeps it in; null otherwise.</summary>
    public static int? WholeNumber(JValue v) => v.Type == JTokenType.Integer && v.Value switch
    {
        long l => l is >= int.MinValue and <= int.MaxValue,
        int or short or byte or sbyte or ushort => true,
        uint u => u <= int.MaxValue,
        ulong ul => ul <= int.MaxValue,
        _ => false,
    } ? System.Convert.ToInt32(v.Value, CultureInfo.InvariantCulture) : null;

    /// <summary>A number as a double (NaN and the infinities included); null for anything else or a whole number too large for a double's range checks.</summary>
    public static double? Number(JValue v) => v.Type is JTokenType.Integer or JTokenType.Float && v.Value is IConvertible
        ? System.Convert.ToDouble(v.Value, CultureInfo.InvariantCulture) : null;

    private static int? Int(JValue v) => WholeNumber(v);

    private static double Num(JValue v) => Number(v) ?? double.NaN;

    private static bool Defined<TEnum>(JValue v) where TEnum : struct, Enum => Int(v) is { } n && Enum.IsDefined(typeof(TEnum), n);

    /// <summary>The place of the list entry that holds <paramref name="v"/> (v in an object in a list).</summary>
    private static int? IndexOf(JValue v) => v.Parent?.Parent is JObject entry && entry.Parent is JArray list ? list.IndexOf(entry) : null;

    /// <summary>The airplane record a value sits in (its "_type"), walking up.</summary>
    private static AirplaneType AirplaneOf(JValue v)
    {
        for (JToken? t = v.Parent; t != null; t = t.Parent)
            if (t is JObject o && o["_type"] is JValue type && WholeNumber(type) is int n && o.ContainsKey("componentsInfo"))
                return (AirplaneType)n;
        return AirplaneType.SPAD_S7;
    }

    /// <summary>The slot of a level: the "Tag" beside it.</summary>
    private static AirplaneTagName SlotOf(JValue v) =>
        v.Parent?.Parent is JObject entry && entry["Tag"] is JValue tag && WholeNumber(tag) is int t ? (AirplaneTagName)t : AirplaneTagName.Null;

    private static AdditionalComponents AddOf(JValue v) =>
        v.Parent?.Parent is JObject entry && entry["Tag"] is JValue tag && WholeNumber(tag) is int t ? (AdditionalComponents)t : AdditionalComponents.Null;

    /// <summary>The bought level of the item a fitted level belongs to (same place in the table named <paramref name="list"/>).</summary>
    private static int Bought(JValue v, string list)
    {
        if (IndexOf(v) is not int i || v.Parent?.Parent?.Parent is not JArray set || set.Parent is not JProperty { Parent: JObject table }) return 0;
        return table[list] is JArray bought && i < bought.Count && bought[i] is JObject b && b["Value"] is JValue bv && Int(bv) is int n && n >= 0 ? n : 0;
    }
}
