/*
 * Feeds the settings models JSON that carries a type tag and at most one member, then checks how
 * readers cope with what is absent. Records, counts and placements fall back to a fresh value and
 * accept a first write, while airplane data raises an InvalidOperationException whose message
 * names the lost part. Most tests parse a lone object through Read; the theory on lost airplane
 * records starts the fixture and damages the loaded root in memory.
 */
using Core;
using Managers;
using Settings.Game.Models;
using Settings.Game.Models.Airplane;
using Settings.Game.Models.Modes;
using AirplaneType = global::Game.Airplane.Params.AirplaneType;
using BonusActionTypes = global::Settings.Game.Models.BonusActionTypes;
using GameSettings = global::Settings.Game.GameSettings;
using WingType = global::Game.Airplane.Controls.WingController.WingType;

namespace Quillorn.Game.Tests.Saves;

/// <summary>
/// A current-format save or a cloud document is read as it stands, so a member it lacks is null.
/// The readers of each such member either fall back to the fresh value or name the missing part.
/// </summary>
public sealed class MissingPartsTests : IDisposable
{
    private readonly SaveFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The members text is pasted straight after the $type value, so it must start with a comma, or
    /// be empty for an object with nothing but its type.
    /// </summary>
    private static T Read<T>(string members) where T : class =>
        DataManager.FromJson<T>($"{{\"$type\":\"{typeof(T).FullName}, Quillorn.Game\"{members}}}")!;

    [Fact]
    public void A_campaign_without_records_reads_no_record_and_takes_a_new_one()
    {
        var c = Read<CompanyModeInfo>(",\"checkpointNumber\":4");
        Assert.Null(c.levelRecords);
        Assert.Equal(0f, c.GetLevelRecord(6));
        Assert.False(c.AnyRecord(2));
        c.SetLevelRecord(2, 812.5f);
        Assert.Equal(812.5f, c.GetLevelRecord(2));
        // The first write creates the array at full length, not just up to index 2.
        Assert.Equal(CompanyModeInfo.LEVELS_COUNT, c.levelRecords!.Length);
    }

    [Fact]
    public void Loading_windows_without_counts_read_as_never_shown()
    {
        var w = Read<LoadingWindowInfo>(",\"_lastShownWindow\":3");
        Assert.Equal(-1, w.GetShownWindowsCountCollection(20));
        w.SetShownWindowsCountCollection(5, 2);
        Assert.Equal(2, w.GetShownWindowsCountCollection(5));
        // Index 4 still reads -1 after a write to index 5, so storage made by that write must not
        // expose zeros for untouched windows.
        Assert.Equal(-1, w.GetShownWindowsCountCollection(4));
    }

    [Fact]
    public void First_run_without_bonus_actions_starts_them_afresh()
    {
        var first = Read<FirstRunInfo>(",\"_isFirstMapLoad\":false");
        Assert.Equal(Enum.GetValues<BonusActionTypes>().Length, first.BonusActionInfos.Count);
        Assert.All(first.BonusActionInfos, b => Assert.False(b.Done));
    }

    [Fact]
    public void Constructor_without_a_wing_placement_keeps_the_new_one()
    {
        var c = Read<ConstructorModeInfo>("");
        Assert.Null(c.GetWingData(WingType.Wing));
        c.SetWingData(WingType.Wing, new System.Numerics.Vector2(0.5f, 0f), 3f);
        Assert.Equal(3f, c.GetWingData(WingType.Wing)!.euler);
    }

    /// <summary>
    /// Each row pairs a loss with an airplane whose lookup depends on it: JetFight goes through
    /// playerInfo to jetFighterInfo, BF109 through airplaneInfos.
    /// </summary>
    public static TheoryData<Action<GameSettings>, AirplaneType, string> LostAirplaneParts => new()
    {
        { s => s.playerInfo = null, AirplaneType.JetFight, "player record" },
        { s => s.playerInfo!.jetFighterInfo = null, AirplaneType.JetFight, "jet fighter record" },
        { s => s.airplaneInfos = null, AirplaneType.BF109, "airplane list" },
    };

    [Theory]
    [MemberData(nameof(LostAirplaneParts))]
    public void A_root_without_its_airplane_records_names_the_missing_part(Action<GameSettings> lose, AirplaneType airplane, string part)
    {
        // Start has to run first, because the loss is applied to the root it loads.
        _f.Start();
        lose(MainSettingsManager.GameSettings!);
        var ex = Assert.Throws<InvalidOperationException>(() => AirplaneInfo.Get(airplane));
        Assert.Contains(part, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_airplane_without_component_levels_names_them()
    {
        var a = Read<AirplaneInfo>(",\"_type\":2");
        var ex = Assert.Throws<InvalidOperationException>(() => a.Components);
        Assert.Contains("component levels", ex.Message, StringComparison.Ordinal);
    }
}
