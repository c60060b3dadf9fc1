/*
 * Turns the airplanes' shop data into rating tables and answers what an airplane, or one level of
 * one of its items, adds to speed, armor, damage and weight. The tables are built on first read
 * and cached together with the bar maxima derived from them; replacing or resetting the tables
 * drops both. A running total starts with Load, which sums the base and the fitted items, and then
 * moves by Difference and Update as levels change. Lookups hand out the table's own mutable
 * objects, so callers must treat those as read-only.
 */
using System.Globalization;
using Content.Airplanes;
using Settings.Game.Models.Airplane;
using Settings.Game.Models.Airplane.Components;
using AirplaneType = Game.Airplane.Params.AirplaneType;
using AirplaneTagName = Game.Airplane.Params.AirplaneTagName;
using AdditionalComponents = Game.Airplane.Params.AdditionalComponents;

namespace Menu.Settings.Upgrades.Global;

/// <summary>An airplane's four-stat rating: speed, armor, damage, weight.</summary>
public sealed class Sadw
{
    /// <summary>
    /// Must equal the number of indexes the indexer accepts, since the bar maxima loop from 0 up to
    /// it.
    /// </summary>
    public const int MAX_SIZE_PARAMS = 4;

    public int _speed, _armor, _damage, _wght;

    public Sadw() { }

    public Sadw(int speed, int armor, int damage, int weight)
    {
        _speed = speed;
        _armor = armor;
        _damage = damage;
        _wght = weight;
    }

    /// <summary>
    /// Makes a new object on each read, so a caller may add to the result without affecting anyone
    /// else.
    /// </summary>
    public static Sadw Empty => new();

    public int Speed => _speed;
    public int Armor => _armor;
    public int Damage => _damage;
    public int Weight => _wght;

    /// <summary>
    /// The index order is the same as the constructor's argument order and the column order of a
    /// rating row; changing one alone would mix up the stats.
    /// </summary>
    public int this[int index]
    {
        get => index switch { 0 => _speed, 1 => _armor, 2 => _damage, 3 => _wght, _ => throw new ArgumentOutOfRangeException(nameof(index), "Index out of range!") };
        set
        {
            switch (index)
            {
                case 0: _speed = value; break;
                case 1: _armor = value; break;
                case 2: _damage = value; break;
                case 3: _wght = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(index), "Index out of range!");
            }
        }
    }

    /// <summary>
    /// New minus old, stat by stat, so adding the result to a total swaps one level for another:
    /// going from speed 3 to speed 5 gives 2, and stepping back gives -2.
    /// </summary>
    public static Sadw Difference(Sadw newValue, Sadw oldValue) =>
        new(newValue._speed - oldValue._speed, newValue._armor - oldValue._armor, newValue._damage - oldValue._damage, newValue._wght - oldValue._wght);

    public void Reset() => _speed = _armor = _damage = _wght = 0;

    public void Update(Sadw s)
    {
        _speed += s._speed;
        _armor += s._armor;
        _damage += s._damage;
        _wght += s._wght;
    }

    /// <summary>The airplane's rating with what is fitted on it now: the base and every item's fitted level.</summary>
    public void Load(AirplaneType currentAirplane)
    {
        // Update only adds, so the old total has to be cleared first. An airplane missing from the
        // tables makes the next step throw, which leaves this rating at zero.
        Reset();
        Update(UpgradeSadwController.GetSadw(currentAirplane));
        Menu.Settings.Upgrades.Utils.Extensions.IteratableUpdate(this, currentAirplane, s => Update(s));
    }

    public Sadw Clone() => new(_speed, _armor, _damage, _wght);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "S[{0}] A[{1}] D[{2}] W[{3}]", _speed, _armor, _damage, _wght);
}

/// <summary>One level of an item's rating: its whole contribution at that level.</summary>
public sealed class UpgradeSadw
{
    /// <summary>
    /// Level number, counted from 1; level 0 has no entry and means the item as built.
    /// </summary>
    public int num;
    public Sadw m_SADW = new();
}

public sealed class ComponentSadw
{
    /// <summary>
    /// This and the additional component together form the item's address; a lookup must match
    /// both.
    /// </summary>
    public AirplaneTagName _component;
    public AdditionalComponents _addComponent;
    public UpgradeSadw[] upgradeSADW = [];
}

public sealed class AirplaneSadw
{
    public AirplaneType _airplane;
    public Sadw m_SADW = new();
    public ComponentSadw[] _componentSADW = [];
}

/// <summary>
/// The rating tables of the shop's bars, from the airplanes' "shop" tables. An item bought
/// together with others carries its rating on its own slot only, so it counts once.
/// </summary>
public static class UpgradeSadwController
{
    private static AirplaneSadw[]? _airplaneSadw;
    private static Sadw? _maxSadw;

    /// <summary>The rating of the airplane shown in the hangar, kept up to date while the player buys and fits.</summary>
    public static Sadw Current { get; } = new();

    public static AirplaneSadw[] airplaneSADW
    {
        get => _airplaneSadw ??= FromDesigns(Content.GameContent.Current.Airplanes);
        // The maxima are computed from these tables, so they are dropped with every replacement.
        set { _airplaneSadw = value; _maxSadw = null; }
    }

    /// <summary>
    /// The full length of each bar: the best any airplane reaches with everything bought (a little
    /// more, so that no bar is ever full to the brim); the weight bar by the heaviest base airplane.
    /// </summary>
    public static Sadw maxSadw
    {
        get
        {
            if (_maxSadw != null) return _maxSadw;
            var m = new Sadw();
            foreach (var a in airplaneSADW)
                for (int i = 0; i < Sadw.MAX_SIZE_PARAMS; i++)
                {
                    int full = a.m_SADW[i];
                    // Takes the highest-numbered level, not the one with the largest value, and
                    // counts it only when it raises the stat. With a base of 50 and items ending
                    // at +10 and -5, the sum is 60.
                    foreach (var c in a._componentSADW)
                        if (c.upgradeSADW.Length > 0) full += c.upgradeSADW.MaxBy(u => u.num)!.m_SADW[i] is var v && v > 0 ? v : 0;
                    // Each stat keeps its own maximum, so the four may come from different
                    // airplanes. A sum of 60 becomes 64.8 and is rounded up to 65.
                    m[i] = Math.Max(m[i], (int)MathF.Ceiling(full * 1.08f));
                }
            return _maxSadw = m;
        }
        set => _maxSadw = value;
    }

    /// <summary>
    /// The next read rebuilds the tables from the loaded content. Current is not touched and keeps
    /// its total until it is loaded again.
    /// </summary>
    public static void Reset()
    {
        _airplaneSadw = null;
        _maxSadw = null;
    }

    public static AirplaneSadw[] FromDesigns(IEnumerable<AirplaneDesign> designs)
    {
        var list = new List<AirplaneSadw>();
        foreach (var d in designs)
        {
            // An airplane without a shop still gets an entry, with a zero rating and no items, so
            // looking up its base succeeds.
            var a = new AirplaneSadw { _airplane = d.Type };
            if (d.Shop != null)
            {
                a.m_SADW = new Sadw(d.Shop.Rating[0], d.Shop.Rating[1], d.Shop.Rating[2], d.Shop.Rating[3]);
                var comps = new List<ComponentSadw>();
                foreach (var (name, item) in d.Shop.Items)
                {
                    var kind = ShopItemKinds.Parse(name);
                    var slots = ShopItemKinds.Slots(kind, d);
                    // The first row becomes level 1. Each row needs at least four values.
                    var levels = item.Rating.Select((r, i) => new UpgradeSadw { num = i + 1, m_SADW = new Sadw(r[0], r[1], r[2], r[3]) }).ToArray();
                    // Armor gets one entry per plate, all sharing the same levels array. The slot
                    // choice matches that of the price tables, so an address found there as sold
                    // is also found here.
                    foreach (var (c, ad) in kind == ShopItemKind.Armor ? slots : slots.Take(1))
                        comps.Add(new ComponentSadw { _component = c, _addComponent = ad, upgradeSADW = levels });
                }
                a._componentSADW = comps.ToArray();
            }
            list.Add(a);
        }
        return list.ToArray();
    }

    private static AirplaneSadw Airplane(AirplaneType airplane)
    {
        var tables = airplaneSADW;
        if (tables.Length == 0) throw new InvalidOperationException("UpgradeSADWController is not filled!");
        return tables.FirstOrDefault(a => a._airplane == airplane)
            ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "SADW info for airplane [{0}] not found!", airplane));
    }

    /// <summary>The airplane's base rating.</summary>
    public static Sadw GetSadw(AirplaneType airplane)
    {
        if (airplaneSADW.Length == 0) throw new InvalidOperationException("UpgradeSadwController is not filled!");
        return Airplane(airplane).m_SADW;
    }

    /// <summary>The item's whole contribution at level <paramref name="num"/> (level 0: nothing).</summary>
    public static Sadw GetSadw(AirplaneComponentFullInfo info, int num)
    {
        // The airplane is looked up before the level is checked, so an unknown one throws even for
        // level 0, while an unknown item at level 0 gives an empty rating.
        var a = Airplane(info.Airplane);
        if (num == 0) return Sadw.Empty;
        var comps = a._componentSADW.Where(c => c._component == info.Component && c._addComponent == info.AdditionalComponent).ToArray();
        if (comps.Length == 0) throw new InvalidOperationException("Component not found. Can't get SADW");
        // Two entries for one address are refused, because picking either could show a wrong
        // rating.
        if (comps.Length > 1) throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Components are too much: [{0}]", comps.Length));
        var at = comps[0].upgradeSADW.Where(u => u.num == num).ToArray();
        if (at.Length == 0) throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Number of upgrade [{0}] not found. Can't get SADW", num));
        if (at.Length > 1) throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Numbers of upgrade  are too much: [{0}]", at.Length));
        return at[0].m_SADW;
    }

    public static Sadw GetSadw(AirplaneComponentFullInfo info, PurchasedStatus status)
    {
        if (info.IsNotValidated) throw new InvalidOperationException("Info is not validated!");
        if (status == PurchasedStatus.Disabled) throw new InvalidOperationException("This operation is unavailbale for PurchasedStatus.Disabled");
        // The status selects which stored level is rated: Enabled is the highest bought,
        // AlreadySet the one fitted.
        return GetSadw(info, info.GetValue(status));
    }
}
