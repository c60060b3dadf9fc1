using Game.Fight.Bombs;
using Game.Load;
using static Game.Airplane.Params;
using static Game.Params;

namespace Game.Airplane.Upgrade;

/// <summary>
/// The bomb rack: which bombs the airplane carries this flight and how many are left. The load is
/// the nuclear one under that modifier, the tutorial's own in the tutorial, else the rack level
/// fitted on the airplane; the HUD follows its count.
/// </summary>
public class BombUpgrade : Behaviour
{
    /// <summary>The rack's load at each upgrade level.</summary>
    public BombUpgradeData[] m_data = [];

    private BombUpgradeDataClass _current = BombUpgradeData.Empty.CreateClass();
    private bool _loaded;

    public BombUpgradeDataClass CurrentData => _current;

    /// <summary>The tutorial's load; (_25, 0) when no tutorial runs.</summary>
    public static BombUpgradeData TutorialRewrittenData => Modes.Tutorial.TutorialController.Instance is { } t ? t.bombUpgradeData : BombUpgradeData.Empty;

    /// <summary>The load of the nuclear-bombs modifier.</summary>
    public static BombUpgradeData NuclearUpgradeData => BombController.Instance is { } c ? c.nuclearUpgrade : BombUpgradeData.Empty;

    protected override void Start() => Load();

    /// <summary>The load this flight carries with rack table <paramref name="table"/> on <paramref name="airplane"/>.</summary>
    public static BombUpgradeData ChooseLoad(BombUpgradeData[] table, AirplaneType airplane)
    {
        if (FlightSession.Modifier(GameModifierTypes.NuclearBombs)) return NuclearUpgradeData;
        if (FlightSession.IsTutorial)
        {
            var tutorial = TutorialRewrittenData;
            if (!tutorial.IsEmpty) return tutorial;
        }
        int level = UpgradeLevels.Get(airplane, AdditionalComponents.BombType);
        return level >= 0 && level < table.Length ? table[level] : BombUpgradeData.Empty;
    }

    /// <summary>Takes the load on board and shows it; only the first call counts.</summary>
    public void Load()
    {
        if (_loaded) return;
        _loaded = true;
        _current = ChooseLoad(m_data, AirplaneLoadController.CurrentType).CreateClass();
        BombController.Instance?.SetUp(_current);
        var gauges = Game.Load.Flight.Current.Gauges;
        gauges.PublishBombs(_current.Count, (int)_current.Type);
        _current.onCountChange += gauges.PublishBombCount;
    }

    /// <summary>Back to a full rack (a repair point).</summary>
    public void RestoreBombs() => _current.Restore();
}
