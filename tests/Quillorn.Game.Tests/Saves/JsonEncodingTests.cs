/*
 * Pins down the JSON text of saves, since saves already on players' disks must stay readable. One
 * group of tests checks writing: type tags, member names and order, number format. Another checks
 * reading: unknown, missing and required members, the place of the tag, and broken text. Round
 * trips join the two. Nearly all of it goes through DataManager's ConvertToJson, ToTree and
 * FromJson, with ProgressedSave supplying objects that have many members filled.
 */
using Quillorn.Engine;
using System.Numerics;
using Common.Exceptions;
using Core;
using CsCheck;
using Newtonsoft.Json.Linq;
using Settings.Game.Models;
using Settings.Game.Models.Achievements;
using Settings.Game.Models.Airplane;
using Settings.Game.Models.Airplane.Components;
using Settings.Game.Models.Modes;
using AirplaneTagName = global::Game.Airplane.Params.AirplaneTagName;
using AudioSettings = global::Settings.Audio.AudioSettings;
using GameSettings = global::Settings.Game.GameSettings;
using VersionSettings = global::Settings.Version.VersionSettings;
using ProgressedSave = global::Settings.Samples.ProgressedSave;

namespace Quillorn.Game.Tests.Saves;

public class JsonEncodingTests : IDisposable
{
    private readonly SaveFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void Version_text_is_exactly_the_tag_and_the_id()
    {
        // The whole text is compared, so extra spaces or one more member would fail.
        Assert.Equal("{\"$type\":\"Settings.Version.VersionSettings, Quillorn.Game\",\"Id\":109}", DataManager.ConvertToJson(VersionSettings.New));
    }

    [Fact]
    public void Fresh_game_root_follows_the_encoding_rules()
    {
        var tree = JObject.Parse(DataManager.ConvertToJson(GameSettings.New()));
        Assert.Equal("Settings.Game.GameSettings, Quillorn.Game", (string?)tree["$type"]);
        // The tag must come first, and the members follow in a fixed order.
        Assert.Equal(new[] { "$type", "firstRunInfo", "playerInfo", "gameModeInfos", "airplaneInfos", "statistics", "achievementsInfo" },
            tree.Properties().Select(p => p.Name));

        // Generic class with its argument's full tag; enumerations as integers.
        var tv = tree.SelectToken("airplaneInfos[0].componentsInfo.availableValues[0]")!;
        // The `1 is the count of type arguments and the + marks a nested type, as .NET writes type
        // names. The assembly appears twice, once for the argument and once for the class.
        Assert.Equal("Settings.Game.Models.Airplane.Components.TagValue`1[[Game.Airplane.Params+AirplaneTagName, Quillorn.Game]], Quillorn.Game", (string?)tv["$type"]);
        Assert.Equal(JTokenType.Integer, tv["Tag"]!.Type);
        Assert.Equal((int)AirplaneTagName.Engine0, (int)tv["Tag"]!);

        // Arrays, lists and vectors carry no tag; dictionaries do.
        Assert.IsType<JArray>(tree["airplaneInfos"]);
        Assert.IsType<JArray>(tree.SelectToken("achievementsInfo._achievements"));
        var vector = (JObject)tree.SelectToken("gameModeInfos.constructorModeInfo.wingSetUpInfo.deltaPosition")!;
        // An exact list of names, so a tag or a computed member such as a length would fail the
        // check.
        Assert.Equal(new[] { "x", "y" }, vector.Properties().Select(p => p.Name));
        Assert.NotNull(tree.SelectToken("statistics._killEnemyCount.$type"));
        Assert.NotNull(tree.SelectToken("firstRunInfo.firebaseEventsInfo._completedEventMap.$type"));
        Assert.Equal(7, ((JArray)tree["airplaneInfos"]!).Count);
    }

    /// <summary>
    /// A whole number keeps its ".0", and very large or small values switch to an exponent. The
    /// shortest form that still reads back is wanted: 0.1f must not appear as 0.100000001.
    /// </summary>
    [Theory]
    [InlineData(1f, "1.0")]
    [InlineData(8.71f, "8.71")]
    [InlineData(0.1f, "0.1")]
    [InlineData(123.45f, "123.45")]
    [InlineData(1e20f, "1E+20")]
    [InlineData(-1.5e-5f, "-1.5E-05")]
    public void Floats_are_written_in_shortest_form_with_a_point_or_exponent(float value, string expected)
    {
        var w = new WingSetUpData { euler = value };
        var json = DataManager.ConvertToJson(w);
        // The closing brace right after the number rules out further digits; it also requires
        // euler to be the last member.
        Assert.Contains("\"euler\":" + expected + "}", json);
    }

    [Fact]
    public void Any_float_reads_back_to_the_same_bits()
    {
        // Infinities and NaN are left out. Comparing bits also tells -0 from 0, which == would
        // not; the vector is compared with == and so is less strict there.
        Gen.Single.Where(float.IsFinite).Sample(v =>
        {
            var back = DataManager.FromJson<WingSetUpData>(DataManager.ConvertToJson(new WingSetUpData { euler = v, deltaPosition = new Vector2(v, -v) }))!;
            return BitConverter.SingleToInt32Bits(back.euler) == BitConverter.SingleToInt32Bits(v) && back.deltaPosition == new Vector2(v, -v);
        }, iter: 3000, threads: 1);
    }

    /// <summary>
    /// The names are the save format: renaming a field, moving it or adding one changes the text,
    /// and the row for its type fails.
    /// </summary>
    [Theory]
    [InlineData(typeof(JetFighterInfo), "componentsInfo,addComponentsInfo,_isPurchased,_isAvailable,_type,_active")]
    [InlineData(typeof(HardCompanyModeInfo), "loadingWindowInfo,companyCompleted,checkpointNumber,levelRecords,_isAvailable,IsAvailable")]
    [InlineData(typeof(CompanyModeInfo), "loadingWindowInfo,companyCompleted,checkpointNumber,levelRecords,_tutorialCheckpointNumber,_isLevelSelectionAvailable")]
    [InlineData(typeof(FreeModeInfo), "isAvailable,_record,_missionIndex,_missionStatus,_acceptedDay")]
    [InlineData(typeof(AirFightModeInfo), "_isTutorialCompleted,_record")]
    [InlineData(typeof(AntiAircraftModeInfo), "_isTutorialCompleted,_record")]
    [InlineData(typeof(Statistics), "_flightsCount,_deathsCount,_totalDistance,_successfulBoarding,_bombsDropped,_killEnemyCount")]
    [InlineData(typeof(PlayerInfo), "jetFighterInfo,nuclearBombInfo,difficultyInfo,_bonusTime,_isDeveloper,_isAimActive,_money,_isAutoRollActive")]
    [InlineData(typeof(FirstRunInfo), "_isFirstMapLoad,_isFirstMenuLoad,_isFirstHangarEntry,_isFirstCompanyLoad,_bonusActionInfos,firebaseEventsInfo")]
    [InlineData(typeof(ComponentsInfo), "availableValues,setValues,availableAmmunitionValues,setAmmunitionValues")]
    [InlineData(typeof(FloorAchievement), "achievementType,unlocked,achievementLevel,bound")]
    [InlineData(typeof(BonusActionInfo), "Type,Done")]
    [InlineData(typeof(TagValue<AirplaneTagName>), "Tag,Value")]
    [InlineData(typeof(global::Settings.CloudSettings), "VersionSettings,GameSettings,AudioSettings,DateSave")]
    public void Members_are_written_under_their_names_in_declaration_order(Type type, string members)
    {
        var sample = ProgressedSave.Build();
        // Takes a filled object of the row's type from the sample save. The generic class is
        // matched by "TagValue`1" because Type.Name includes the argument count and nameof does
        // not. A type with no case of its own falls through to the cloud document and would fail
        // on the names.
        object obj = type.Name switch
        {
            nameof(JetFighterInfo) => sample.playerInfo!.jetFighterInfo!,
            nameof(HardCompanyModeInfo) => sample.gameModeInfos!.hardModeCompanyInfo!,
            nameof(CompanyModeInfo) => sample.gameModeInfos!.companyModeInfo!,
            nameof(FreeModeInfo) => sample.gameModeInfos!.freeModeInfo!,
            nameof(AirFightModeInfo) => sample.gameModeInfos!.airFightModeInfo!,
            nameof(AntiAircraftModeInfo) => sample.gameModeInfos!.antiAircraftModeInfo!,
            nameof(Statistics) => sample.statistics!,
            nameof(PlayerInfo) => sample.playerInfo!,
            nameof(FirstRunInfo) => sample.firstRunInfo!,
            nameof(ComponentsInfo) => sample.airplaneInfos![1].componentsInfo!,
            nameof(FloorAchievement) => sample.achievementsInfo!.GetCollection().OfType<FloorAchievement>().First(),
            nameof(BonusActionInfo) => sample.firstRunInfo!.BonusActionInfos[0],
            "TagValue`1" => new TagValue<AirplaneTagName>(AirplaneTagName.Pilot, 2),
            _ => new global::Settings.CloudSettings(sample, AudioSettings.New()),
        };
        var tree = DataManager.ToTree(obj);
        Assert.Equal("$type," + members, string.Join(",", tree.Properties().Select(p => p.Name)));
    }

    /// <summary>
    /// The text says false for both flags, yet the object read from it writes true, so what an old
    /// save holds for them has no effect.
    /// </summary>
    [Fact]
    public void Jet_fighter_is_always_written_unlocked_and_owned()
    {
        var json = "{\"$type\":\"Settings.Game.Models.Airplane.JetFighterInfo, Quillorn.Game\",\"_isPurchased\":false,\"_isAvailable\":false,\"_type\":7}";
        var jet = DataManager.FromJson<JetFighterInfo>(json)!;
        Assert.Contains("\"_isPurchased\":true,\"_isAvailable\":true", DataManager.ConvertToJson(jet));
    }

    /// <summary>
    /// Comparing text with text covers each written member at once, without a comparison of the
    /// objects themselves.
    /// </summary>
    [Fact]
    public void A_fully_progressed_save_round_trips_to_the_same_text()
    {
        var text = DataManager.ConvertToJson(ProgressedSave.Build());
        var again = DataManager.ConvertToJson(DataManager.FromJson<GameSettings>(text));
        Assert.Equal(text, again);
    }

    [Fact]
    public void Achievements_come_back_as_the_classes_they_were()
    {
        var info = new AchievementsInfo();
        // A flat entry and two floor entries of the same achievement type, so that only the tag in
        // the text tells the classes apart, and level, bound and unlocked state tell the floors
        // apart.
        info.Invoke(list =>
        {
            list.Add(new FlatAchievement { achievementType = AchievementTypes.Swimmer, gpgsKey = "k1" });
            list.Add(new FloorAchievement { achievementType = AchievementTypes.Climber, achievementLevel = 1, bound = 1500, gpgsKey = "k2" });
            list.Add(new FloorAchievement { achievementType = AchievementTypes.Climber, achievementLevel = 2, bound = 2500, unlocked = true });
            return true;
        });
        var back = DataManager.FromJson<AchievementsInfo>(DataManager.ConvertToJson(info))!.GetCollection();
        Assert.IsType<FlatAchievement>(back[0]);
        // The first entry is the flat one. The cast throws if another entry came back as a
        // different class.
        var floors = back.Skip(1).Cast<FloorAchievement>().ToArray();
        Assert.Equal(new[] { (1, 1500, false), (2, 2500, true) }, floors.Select(a => (a.achievementLevel, a.bound, a.Unlocked)));
        // Two entries had a key set before saving, so null here proves that the key is not
        // written.
        Assert.All(back, a => Assert.Null(a.gpgsKey));
    }

    [Fact]
    public void Reading_ignores_unknown_members_and_keeps_plain_constructor_values_for_missing_ones()
    {
        // The unknown member holds an array with an object inside, so the reader has to skip a
        // whole nested value and still find _record after it.
        var json = "{\"$type\":\"Settings.Game.Models.Modes.FreeModeInfo, Quillorn.Game\",\"somethingNew\":[1,2,{\"a\":1}],\"_record\":5.5}";
        var info = DataManager.FromJson<FreeModeInfo>(json)!;
        Assert.Equal(5.5f, info.Record);
        Assert.Equal(0, info.MissionIndex); // the plain constructor's value, not New()'s -1
        Assert.Null(info._acceptedDayTime);
    }

    /// <summary>
    /// Leaving out either volume fails, and so does null: a default here would silently change what
    /// the player had set.
    /// </summary>
    [Theory]
    [InlineData("{\"$type\":\"Settings.Audio.AudioSettings, Quillorn.Game\",\"soundVolume\":0.5}")]
    [InlineData("{\"$type\":\"Settings.Audio.AudioSettings, Quillorn.Game\",\"musicVolume\":0.5}")]
    [InlineData("{\"$type\":\"Settings.Audio.AudioSettings, Quillorn.Game\",\"soundVolume\":null,\"musicVolume\":0.5}")]
    public void Audio_volumes_are_required(string json)
    {
        var ex = Assert.Throws<JsonExtendedException>(() => DataManager.FromJson<AudioSettings>(json));
        Assert.Equal(JsonOperation.Deserialize, ex.Operation);
        // Only the start of the message is fixed; what follows the colon is free to vary.
        Assert.StartsWith("[DeserializeException]: With [AudioSettings] type error: ", ex.Message);
    }

    /// <summary>
    /// The first row has the tag after the id, the second before it. The wanted type is given by
    /// the caller, so the id must be read in both cases.
    /// </summary>
    [Theory]
    [InlineData("{\"Id\":109,\"$type\":\"Settings.Version.VersionSettings, Quillorn.Game\"}", 109)]
    [InlineData("{\"$type\":\"Settings.Version.VersionSettings, Quillorn.Game\",\"Id\":108}", 108)]
    public void Tag_is_only_honoured_as_the_first_member(string json, int id)
    {
        Assert.Equal(id, DataManager.FromJson<VersionSettings>(json)!.Id);
    }

    [Fact]
    public void Untyped_load_wraps_broken_text()
    {
        // The text stops in the middle of a member, so the parser fails and its error must arrive
        // wrapped.
        _f.Store("k", "{\"a\":");
        var ex = Assert.Throws<JsonExtendedException>(() => DataManager.Load("k"));
        Assert.StartsWith("[DeserializeException]: Row load exception: ", ex.Message);
        // A key that was never stored is not an error and gives null, unlike broken text.
        Assert.Null(DataManager.Load("absent"));
    }

    /// <summary>
    /// A null object must throw before any text is made; otherwise "null" could be stored in place
    /// of a save. The message is in Russian and names the missing type.
    /// </summary>
    [Fact]
    public void Saving_nothing_is_refused()
    {
        var ex = Assert.Throws<InvalidOperationException>(() => DataManager.ConvertToJson<GameSettings>(null!));
        Assert.Equal("Отсутствуют данные типа GameSettings", ex.Message);
    }
}
