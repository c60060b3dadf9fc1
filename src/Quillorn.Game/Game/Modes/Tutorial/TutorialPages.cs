using Game.Airplane.Components;
using Game.Fight.Bombs;
using Game.UI;

namespace Game.Modes.Tutorial;

/// <summary>What a tutorial page may say about the airplane being flown: read from the airplane itself when the page opens.</summary>
public readonly record struct TutorialFacts(
    IReadOnlyList<(string Name, int Count)> Guns,
    int Rounds,
    bool InfiniteAmmo,
    int Bombs,
    BombTypes BombType,
    bool BrakesOn,
    bool FixedGear,
    bool GearDown,
    bool AimAid)
{
    /// <summary>The facts of the airplane in flight now.</summary>
    public static TutorialFacts Read()
    {
        var guns = new List<(string Name, int Count)>();
        int rounds = 0;
        bool infinite = false;
        foreach (var pair in PairGunMachineComponents.Instances)
        {
            if (pair == null || !pair || pair.GunCount == 0) continue;
            int k = guns.FindIndex(g => g.Name == pair.GunName);
            if (k >= 0) guns[k] = (pair.GunName, guns[k].Count + pair.GunCount);
            else guns.Add((pair.GunName, pair.GunCount));
            infinite |= pair.InfinityAmmo;
            foreach (var gun in pair.Components)
                if (gun != null && !gun.IsGunDestroyed) rounds += Math.Max(0, gun.UpgradeAmmunitionData.Count);
        }
        var rack = BombController.Instance?.UpgradeData;
        var type = FlightLinks.CurrentAirplaneType() ?? Game.Load.AirplaneLoadController.CurrentType;
        return new TutorialFacts(
            guns, rounds, infinite,
            rack?.Count ?? 0, rack?.Type ?? BombTypes._25,
            GearComponent.breakStatus == GearComponent.BreakStatus.Active,
            Game.Modes.Autopilot.AirplaneFlightFigures.HasFixedGear(type),
            GearComponent.EnableStatus == GearComponent.GearEnableStatus.On,
            Managers.MainSettingsManager.GameSettings?.playerInfo?.IsAimActive ?? false);
    }
}

/// <summary>
/// The tutorial's pages, each true to the airplane it is flown in: a page's text is its key's words with
/// the airplane's own guns, bombs, gear and brake state put in when the page opens. A page that would
/// teach a control the airplane does not have says so instead.
/// </summary>
public static class TutorialPages
{
    /// <summary>The recommended cruise height, metres as the altimeter shows them (well over the tutorial's hills, the ground still in view).</summary>
    public const int CruiseMetres = 400;

    public static string Compose(string key, in TutorialFacts f) => Compose(key, f, Quillorn.Engine.Localization.Translate);

    public static string Compose(string key, in TutorialFacts f, Func<string, string> tr)
    {
        switch (key)
        {
            case "tutorial.bombs" when f.Bombs <= 0:
                return tr("tutorial.bombs.none");
            case "tutorial.guns" when f.Guns.Count == 0:
                return tr("tutorial.guns.none");
        }
        string text = tr(key);
        if (text.Contains("{gear}")) text = text.Replace("{gear}", tr(f.FixedGear ? "tutorial.gear.fixed" : "tutorial.gear.retract"));
        if (text.Contains("{gearDown}")) text = text.Replace("{gearDown}", f.FixedGear || f.GearDown ? "" : tr("tutorial.gearDown.do"));
        if (text.Contains("{brakes}")) text = text.Replace("{brakes}", tr(f.BrakesOn ? "tutorial.brakes.on" : "tutorial.brakes.off"));
        if (text.Contains("{aim}")) text = text.Replace("{aim}", tr(f.AimAid ? "tutorial.aim.on" : "tutorial.aim.off"));
        if (text.Contains("{bombs}")) text = text.Replace("{bombs}", BombLoad(f.Bombs, f.BombType, tr));
        if (text.Contains("{guns}")) text = text.Replace("{guns}", GunList(f.Guns, tr));
        if (text.Contains("{rounds}")) text = text.Replace("{rounds}", f.InfiniteAmmo ? tr("tutorial.rounds.infinite") : tr("tutorial.rounds").Replace("{0}", f.Rounds.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        if (text.Contains("{height}")) text = text.Replace("{height}", CruiseMetres.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return text;
    }

    /// <summary>"4 bombs of 25 kg", in the page's language and its grammar of counts.</summary>
    public static string BombLoad(int count, BombTypes type, Func<string, string> tr)
    {
        string form = Quillorn.Engine.Localization.PluralForm(CultureOf(tr), count) is { } p ? "tutorial.bombLoad." + p : "tutorial.bombLoad";
        string t = tr(form);
        if (t == form) t = tr("tutorial.bombLoad");
        return t.Replace("{0}", count.ToString(System.Globalization.CultureInfo.InvariantCulture)).Replace("{1}", BombTitle(type, tr));
    }

    public static string BombTitle(BombTypes type, Func<string, string> tr) =>
        type == BombTypes.Nuclear ? tr("tutorial.bomb.nuclear") : type.ToString().TrimStart('_') + " " + tr("tutorial.kg");

    /// <summary>"2 × MG 131 and 2 × MG 151/20".</summary>
    public static string GunList(IReadOnlyList<(string Name, int Count)> guns, Func<string, string> tr)
    {
        var parts = guns.Select(g => g.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " × " + g.Name).ToArray();
        return parts.Length <= 1 ? string.Concat(parts) : string.Join(", ", parts[..^1]) + " " + tr("tutorial.and") + " " + parts[^1];
    }

    // The grammar of counts follows the language the words come from.
    private static string CultureOf(Func<string, string> tr) => tr("tutorial.culture") is { Length: 2 } c ? c : "en";
}
