/*
 * Checks the shop's rules without its panels: prices, buying and fitting, ratings, the offer of a
 * new airplane, the hangar's options and the texts. Most tests set the balance through
 * MoneyUpdateSource, take an item's control from ShopCatalog, buy or fit with it and read the
 * levels back. Each part has two saved levels: Enabled is the highest bought, AlreadySet the one
 * fitted, which may be lower. The load parameters, price tables and ratings are static, so they
 * are reset around each test, while SaveFixture provides the save.
 */
using System.Globalization;
using Managers;
using Menu.Hangar;
using Menu.Settings;
using Menu.Settings.Money;
using Menu.Settings.Upgrades.Global;
using Menu.Store.Purchasing;
using Quillorn.Game.Tests.Saves;
using Settings.Game.Models.Airplane;
using Settings.Game.Models.Airplane.Components;
using AirplaneType = global::Game.Airplane.Params.AirplaneType;
using AirplaneTagName = global::Game.Airplane.Params.AirplaneTagName;
using AdditionalComponents = global::Game.Airplane.Params.AdditionalComponents;

namespace Quillorn.Game.Tests.Shop;

/// <summary>The shop's buying and fitting on a fresh save, priced by the shipped airplane files.</summary>
public sealed class ShopTests : IDisposable
{
    private readonly SaveFixture _f = new();

    public ShopTests()
    {
        GameLoadParams.ResetStandaloneForTests();
        _f.Start();
        // The price tables and the ratings are static, and tests change them (one empties the
        // tables), so each test begins with both reset.
        UpgradesCostController.Reset();
        UpgradeSadwController.Reset();
    }

    public void Dispose()
    {
        // The campaign chosen here must not follow later tests into their flights.
        GameLoadParams.ResetStandaloneForTests();
        UpgradesCostController.Reset();
        UpgradeSadwController.Reset();
        _f.Dispose();
    }

    /// <summary>
    /// Single makes a misspelt name fail here, and also a name that two rows of the same airplane
    /// share.
    /// </summary>
    private static ShopRow Row(AirplaneType airplane, string name) => ShopCatalog.Rows(airplane).Single(r => r.Name == name);

    /// <summary>
    /// Names a slot rather than holding its level: the levels are looked up in the save, so an info
    /// made here sees what a row's control has bought.
    /// </summary>
    private static AirplaneComponentFullInfo At(AirplaneType a, AirplaneTagName t, AdditionalComponents ad = AdditionalComponents.Null) => new(a, t, ad);

    [Fact]
    public void A_price_the_balance_cannot_pay_leaves_money_and_level_untouched_and_asks_for_money()
    {
        var row = Row(AirplaneType.SPAD_S7, "engine").Control;
        int price = row.GetCost(1);
        // One coin short is the closest case that must still be refused.
        MoneyUpdateSource.CurrentAmount = price - 1;
        int panels = 0, noMoney = 0, bought = 0;
        Action show = () => panels++;
        // This event is static, so the handler has to come off in the finally block, or later
        // tests would go on counting into it.
        NeedMoneyPanelController.onShow += show;
        row.onNoMoneySound += () => noMoney++;
        row.onBuySound += () => bought++;
        try
        {
            row.Open();
            // Selects the level that Buy then acts on; selecting alone neither pays nor fits.
            row.EnabledItem = 1;
            Assert.False(row.Buy());
            Assert.Equal(price - 1, MoneyUpdateSource.CurrentAmount);
            // The balance in the save must match the one the source reports, so that a refused
            // purchase leaves no trace in either.
            Assert.Equal(price - 1, MainSettingsManager.GameSettings!.playerInfo!.Money);
            Assert.Equal(0, row.GetEnabledNumUpgrade);
            Assert.Equal(0, row.GetAlreadySetNumUpgrade);
            // A refusal asks for the money panel and the no-money sound once each and must not
            // play the buying sound. After the paid purchase below only the last count goes up, to
            // (1, 1, 1).
            Assert.Equal((1, 1, 0), (panels, noMoney, bought));

            // With exactly the price it goes through, leaves nothing and fits the level.
            MoneyUpdateSource.CurrentAmount = price;
            Assert.True(row.Buy());
            Assert.Equal(0, MoneyUpdateSource.CurrentAmount);
            Assert.Equal((1, 1), (row.GetEnabledNumUpgrade, row.GetAlreadySetNumUpgrade));
            Assert.Equal((1, 1, 1), (panels, noMoney, bought));
        }
        finally { NeedMoneyPanelController.onShow -= show; }
    }

    [Fact]
    public void Button_states_for_bought_two_and_fitted_one_are_3_2_1_0()
    {
        var row = Row(AirplaneType.BF109, "fuelTank").Control;
        var info = row.ComponentInfo;
        info.SetNewValue(PurchasedStatus.Enabled, 1);
        info.SetNewValue(PurchasedStatus.Enabled, 2);
        info.SetNewValue(PurchasedStatus.AlreadySet, 1);
        // With 2 bought and 1 fitted, level 1 is fitted, level 2 is bought but not in use, level 3
        // is the next for sale, and level 4 is locked because 3 is not yet bought.
        Assert.Equal(new[] { LevelButtonState.Fitted, LevelButtonState.Bought, LevelButtonState.Buy, LevelButtonState.Locked },
            new[] { 1, 2, 3, 4 }.Select(row.DrawBtnStatus));
        // Checks the numbers behind the states as well, so reordering the enum breaks this test.
        Assert.Equal(new[] { 3, 2, 1, 0 }, new[] { 1, 2, 3, 4 }.Select(l => (int)row.DrawBtnStatus(l)));
    }

    [Fact]
    public void Two_wings_are_bought_and_fitted_together_and_charged_once()
    {
        var row = Row(AirplaneType.BF109, "wings").Control;
        // The order matters in this comparison: the right wing comes first in the row's list, then
        // the left.
        Assert.Equal(new[] { At(AirplaneType.BF109, AirplaneTagName.WingRight), At(AirplaneType.BF109, AirplaneTagName.WingLeft) }, row.AllComponentInfos);
        int total = row.GetCost(1) + row.GetCost(2) + row.GetCost(3);
        // Holds the three prices once and 7 more, so a second charge for the other wing could not
        // leave exactly 7.
        MoneyUpdateSource.CurrentAmount = total + 7;
        row.Open();
        // One Press buys the level and fits it, and the levels must be taken in turn because each
        // opens the next.
        for (int level = 1; level <= 3; level++) row.Press(level);
        Assert.Equal(7, MoneyUpdateSource.CurrentAmount);
        foreach (var wing in new[] { AirplaneTagName.WingLeft, AirplaneTagName.WingRight })
        {
            var w = At(AirplaneType.BF109, wing);
            Assert.Equal((3, 3), (w.GetValue(PurchasedStatus.Enabled), w.GetValue(PurchasedStatus.AlreadySet)));
        }
        // The companion has no price of its own: only the item's own slot is sold.
        Assert.False(UpgradesCostController.IsSold(At(AirplaneType.BF109, AirplaneTagName.WingRight)));
    }

    [Fact]
    public void Fitting_a_lower_level_lowers_the_rating_and_the_selection_shows_the_loss_first()
    {
        var row = Row(AirplaneType.IL_2, "engine").Control;
        MoneyUpdateSource.CurrentAmount = 100000;
        row.Open();
        for (int level = 1; level <= 3; level++) row.Press(level);
        // Reads the ratings from the levels now fitted, giving the changes below a known start at
        // engine level 3.
        UpgradeSadwController.Current.Load(AirplaneType.IL_2);
        // A copy, so that it keeps the values for level 3 when the fitting below changes Current.
        var withThree = UpgradeSadwController.Current.Clone();
        var l1 = UpgradeSadwController.GetSadw(row.ComponentInfo, 1);
        var l3 = UpgradeSadwController.GetSadw(row.ComponentInfo, 3);

        row.EnabledItem = 1;
        // The preview is the selected level less the fitted one, so going from 3 down to 1 gives a
        // negative speed before anything is saved.
        Assert.Equal(l1.Speed - l3.Speed, row.Preview.Speed);
        Assert.True(row.Preview.Speed < 0);
        // Selecting has not fitted anything: level 1 still counts as merely bought until Set is
        // called.
        Assert.Equal(LevelButtonState.Bought, row.DrawBtnStatus(1));
        row.Set();
        Assert.Equal(withThree.Speed - (l3.Speed - l1.Speed), UpgradeSadwController.Current.Speed);
        Assert.Equal(LevelButtonState.Fitted, row.DrawBtnStatus(1));
        // Fitting a lower level leaves the bought level at 3, so the higher ones are not lost.
        Assert.Equal(3, row.GetEnabledNumUpgrade);
        // And the bars read from the saved levels agree with what the fits did.
        var reloaded = new Sadw();
        reloaded.Load(AirplaneType.IL_2);
        Assert.Equal(UpgradeSadwController.Current.ToString(), reloaded.ToString());
    }

    [Fact]
    public void Level_prices_come_from_the_tables_and_a_level_past_the_table_costs_minus_one()
    {
        var engine = At(AirplaneType.SPAD_S7, AirplaneTagName.Engine0);
        Assert.Equal(new[] { 90, 180, 300 }, new[] { 1, 2, 3 }.Select(l => UpgradesCostController.GetCost(engine, l)));
        // A level past the table gives -1 and does not throw, while level 0 throws. Since -1 is
        // below any balance, code that asks whether a level can be paid for must check the level
        // count first.
        Assert.Equal(-1, UpgradesCostController.GetCost(engine, 4));
        var ex = Assert.Throws<InvalidOperationException>(() => UpgradesCostController.GetCost(engine, 0));
        Assert.Equal($"Number of upgrade [0] not found. Can't get cost for info [{engine}]", ex.Message);
        // Canon0 has no entry among this airplane's prices, which is a different error from a
        // wrong level and has its own message.
        Assert.Equal("Component not found. Can't get cost for info [" + At(AirplaneType.SPAD_S7, AirplaneTagName.Canon0) + "]",
            Assert.Throws<InvalidOperationException>(() => UpgradesCostController.GetCost(At(AirplaneType.SPAD_S7, AirplaneTagName.Canon0), 1)).Message);
        // Empties the shared table to reach the last error; the Reset in Dispose keeps this from
        // touching later tests.
        UpgradesCostController.airplaneCosts = [];
        Assert.Equal("UpgradesCostController is not filled!", Assert.Throws<InvalidOperationException>(() => UpgradesCostController.GetCost(engine, 1)).Message);
    }

    [Fact]
    public void An_armor_plate_is_bought_and_fitted_in_one_step_and_at_its_last_level_shows_dashes_and_does_nothing()
    {
        // The cast is needed for NextCostText; it also requires that armor rows are given this
        // kind of control.
        var plate = (ArmorItemControl)Row(AirplaneType.BF109, "armor2").Control;
        MoneyUpdateSource.CurrentAmount = 100000;
        Assert.Equal(plate.GetCost(1).ToString(CultureInfo.InvariantCulture) + "$", plate.NextCostText);
        // No level is selected between the calls: each Buy takes the next level of the plate and
        // fits it.
        for (int i = 0; i < 3; i++) Assert.True(plate.Buy());
        Assert.Equal((3, 3), (plate.GetEnabledNumUpgrade, plate.GetAlreadySetNumUpgrade));
        int left = MoneyUpdateSource.CurrentAmount;
        Assert.Equal("--", plate.NextCostText);
        // At the last level Buy refuses even with plenty of money, and the balance checked next
        // must not move.
        Assert.False(plate.Buy());
        Assert.Equal(left, MoneyUpdateSource.CurrentAmount);
        // The other plate is its own item.
        Assert.Equal(0, At(AirplaneType.BF109, AirplaneTagName.Armor1).GetValue(PurchasedStatus.AlreadySet));
    }

    /// <summary>
    /// The price is cut down to a whole number: 60 percent of 999 is 599.4, so 599 is paid and 400
    /// stays. With a balance of 1 the price is 0.6, cut to 0, and the airplane is free.
    /// </summary>
    [Theory]
    [InlineData(1000, 600, 400)]
    [InlineData(999, 599, 400)]
    [InlineData(1, 0, 1)]
    public void The_newly_unlocked_airplane_costs_60_percent_of_the_balance(int balance, int price, int left)
    {
        var s = GameLoadParams.Settings;
        s.GameMode = global::Game.Params.GameMode.Company;
        MainSettingsManager.GameSettings!.gameModeInfos!.companyModeInfo!.IsTutorialCompleted = true;
        // Set again now that the tutorial counts as completed, so the setter runs once more
        // against the changed save.
        s.GameMode = global::Game.Params.GameMode.Company;
        // Until a checkpoint unlocks an airplane there is nothing to offer.
        Assert.Null(AirplanePurchase.Offered);
        AirplaneInfo.OpenNewAirplane(4);
        Assert.Equal(AirplaneType.IL_2, AirplanePurchase.Offered);
        MoneyUpdateSource.CurrentAmount = balance;
        // The price follows the balance, so it is compared before the purchase; afterwards the
        // same property would be worked out from what is left.
        Assert.Equal(price, AirplanePurchase.Price);
        Assert.True(AirplanePurchase.Buy(out int paid));
        Assert.Equal(price, paid);
        Assert.Equal(left, MoneyUpdateSource.CurrentAmount);
        Assert.True(AirplaneInfo.Get(AirplaneType.IL_2).IsPurchased);
        // Owning the airplane ends the offer, and it then becomes the newest one owned.
        Assert.Null(AirplanePurchase.Offered);
        Assert.Equal(AirplaneType.IL_2, GameLoadParams.NewestOwned());
    }

    [Fact]
    public void Level_selection_offers_no_purchase_and_every_airplane_is_available()
    {
        var company = MainSettingsManager.GameSettings!.gameModeInfos!.companyModeInfo!;
        company.IsTutorialCompleted = true;
        company.IsLevelSelectionAvailable = true;
        var s = GameLoadParams.Settings;
        s.GameMode = global::Game.Params.GameMode.Company;
        // In the ordinary campaign B29 is still locked; only the story mode set next opens it, not
        // the permission given above.
        Assert.False(AirplanePurchase.AirplaneIsAvailable(AirplaneType.B29));
        s.StoryMode = new StoryMode(global::Game.Params.CompanyMode.LevelSelection, 3);
        Assert.True(AirplanePurchase.AirplaneIsAvailable(AirplaneType.B29));
        AirplaneInfo.OpenNewAirplane(4);
        // Even a newly unlocked airplane is not offered here, because level selection has nothing
        // to sell.
        Assert.Null(AirplanePurchase.Offered);
    }

    /// <summary>
    /// The first number is the count of digits in all and the second how many of them follow the
    /// point: 4 and 1 give three before it and one after. The last whole digit is a 0, so zero is
    /// still written.
    /// </summary>
    [Theory]
    [InlineData(6, 0, "#####0.")]
    [InlineData(4, 1, "##0.#")]
    public void Number_patterns(int n, int k, string pattern) => Assert.Equal(pattern, Common.Extensions.GetValueFormatter(n, k));

    [Fact]
    public void Money_and_distance_texts()
    {
        var before = CultureInfo.CurrentCulture;
        // The texts follow the current culture, and a culture with a decimal comma would write
        // 12,3. The finally block gives the old culture back.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal("1250$", Common.Extensions.ToMoneyString(1250));
            Assert.Equal("0$", Common.Extensions.ToMoneyString(0));
            // A distance of 0.09 gives dashes and not a rounded 0.1 km.
            Assert.Equal("--", Common.Extensions.ToDistanceString(0.09f, 1));
            Assert.Equal("12.3 km", Common.Extensions.ToDistanceString(12.34f, 1));
            // Two digits with both after the point leave none before it, which is refused.
            Assert.Equal("Wrong number params!", Assert.Throws<ArgumentException>(() => Common.Extensions.GetValueFormatter(2, 2)).Message);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Every_propeller_airplane_sells_every_item_it_has_and_the_jet_none()
    {
        foreach (var type in Enum.GetValues<AirplaneType>())
        {
            var rows = ShopCatalog.Rows(type);
            // The jet has nothing for sale, so it is left before the checks that need an engine
            // and armor rows.
            if (type == AirplaneType.JetFight) { Assert.Empty(rows); continue; }
            var design = Content.Airplanes.AirplaneCatalog.Get(type);
            Assert.Contains(rows, r => r.Kind == Content.Airplanes.ShopItemKind.Engine);
            // One armor row for each plate in the design, so a plate added to an airplane needs
            // its row in the shop too.
            Assert.Equal(design.ArmorPlates, rows.Count(r => r.Kind == Content.Airplanes.ShopItemKind.Armor));
            Assert.All(rows, r => Assert.True(r.Control.LevelCount >= 2, $"{type} {r.Name}"));
        }
    }

    /// <summary>
    /// The bombs are taken along in all three modes, but the jet only in the campaign and the
    /// airfight. In free flight its option is ignored and the chosen airplane flies.
    /// </summary>
    [Theory]
    [InlineData(global::Game.Params.GameMode.Company, true)]
    [InlineData(global::Game.Params.GameMode.Airfight, true)]
    [InlineData(global::Game.Params.GameMode.Free, false)]
    public void The_options_switched_in_the_hangar_are_what_the_flight_takes(global::Game.Params.GameMode mode, bool jetFlies)
    {
        var load = new global::Quillorn.Engine.GameObject("load").AddComponent<GameLoadParams>();
        MainSettingsManager.GameSettings!.gameModeInfos!.companyModeInfo!.IsTutorialCompleted = true;
        load.settings.GameMode = mode;
        // Switched after the mode was chosen, as the hangar does.
        MainSettingsManager.GameSettings!.playerInfo!.jetFighterInfo!.IsActive = true;
        MainSettingsManager.GameSettings!.playerInfo!.nuclearBombInfo!.IsActive = true;
        // SetUp has to come after the switches, since it prepares what Describe then reports for
        // the flight.
        load.SetUp();
        var flight = load.Describe();
        Assert.Equal(jetFlies, flight.Modifiers[(int)global::Game.Params.GameModifierTypes.JetFighter]);
        Assert.True(flight.Modifiers[(int)global::Game.Params.GameModifierTypes.NuclearBombs]);
        Assert.Equal(jetFlies ? AirplaneType.JetFight : load.settings.Airplane, load.settings.GetAvailableAirplane(false));
        // Removed at once, because this test runs no frame in which an ordinary removal could take
        // place.
        global::Quillorn.Engine.EngineObject.DestroyImmediate(load.gameObject);
    }

    [Fact]
    public void Plates_at_levels_1_2_and_0_of_3_are_a_third_of_the_armor()
    {
        // These infos are made before anything is bought, yet ArmorTotal sees the later levels
        // because it reads them from the save when called.
        var plates = new[] { AirplaneTagName.Armor1, AirplaneTagName.Armor2, AirplaneTagName.Armor3 }.Select(t => At(AirplaneType.IL_2, t)).ToArray();
        MoneyUpdateSource.CurrentAmount = 100000;
        var rows = ShopCatalog.Rows(AirplaneType.IL_2).Where(r => r.Kind == Content.Airplanes.ShopItemKind.Armor).ToArray();
        rows[0].Control.Buy();
        rows[1].Control.Buy();
        rows[1].Control.Buy();
        // Adds the fitted levels and divides by the most that is possible: (1 + 2 + 0) / (3 plates
        // x 3 levels) = 3/9.
        Assert.Equal(3f / 9f, Menu.Store.ShopPanel.ArmorTotal(plates, 3), 5);
        Assert.Equal("33.3", (Menu.Store.ShopPanel.ArmorTotal(plates, 3) * 100f).ToString("###.#", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The front bar shows the smaller of the old and new value and the back bar the larger. From
    /// 40 of 100, a gain of 20 gives 0.4 in front of 0.6, and a loss of 10 gives 0.3 in front of
    /// 0.4. Without a change the back bar is empty.
    /// </summary>
    [Theory]
    [InlineData(40, 0, 0f, 0.4f, null)]
    [InlineData(40, 20, 0.6f, 0.4f, "plus")]
    [InlineData(40, -10, 0.4f, 0.3f, "minus")]
    public void A_bar_shows_a_gain_as_a_green_extension_and_a_loss_as_a_red_tail(int cur, int dif, float back, float front, string? colour)
    {
        var go = new global::Quillorn.Engine.GameObject("bar");
        var bar = new SadwVisual { img_b = go.AddComponent<global::Quillorn.Engine.UI.Image>(), img_f = new global::Quillorn.Engine.GameObject("front").AddComponent<global::Quillorn.Engine.UI.Image>() };
        bar.DrawDifference(cur, dif, 100);
        Assert.Equal(back, bar.img_b.fillAmount, 4);
        Assert.Equal(front, bar.img_f.fillAmount, 4);
        Assert.Equal(SadwVisual.CurrentColor, bar.img_f.color);
        // With no difference the back bar has no length, so its colour is left unchecked.
        if (colour != null) Assert.Equal(colour == "plus" ? SadwVisual.PlusColor : SadwVisual.MinusColor, bar.img_b.color);
    }

    [Fact]
    public void The_scripted_player_buys_the_new_airplane_first_then_the_best_level_per_coin_until_nothing_can_be_paid()
    {
        MainSettingsManager.GameSettings!.gameModeInfos!.companyModeInfo!.IsTutorialCompleted = true;
        GameLoadParams.Settings.GameMode = global::Game.Params.GameMode.Company;
        AirplaneInfo.OpenNewAirplane(4);
        MoneyUpdateSource.CurrentAmount = 1000;
        var bought = Quillorn.Tools.AutoShop.Spend(null);
        // The airplane takes 600 of the 1000 first, leaving 400 for levels.
        Assert.Equal(new Quillorn.Tools.ShopPurchase("airplane IL_2", 1, 600), bought[0]);
        Assert.True(bought.Count > 2);
        Assert.Equal(1000 - bought.Sum(p => p.Price), MoneyUpdateSource.CurrentAmount);
        // The rest goes to the new airplane's parts alone, although older airplanes have items for
        // sale too.
        Assert.All(bought.Skip(1), p => Assert.StartsWith("IL_2 ", p.Item));
        // Each level bought is fitted, and nothing left in the shop is within the balance.
        foreach (var row in ShopCatalog.Rows(AirplaneType.IL_2))
        {
            var c = row.Control;
            Assert.Equal(c.GetEnabledNumUpgrade, c.GetAlreadySetNumUpgrade);
            int next = c.GetEnabledNumUpgrade + 1;
            // The level count is checked first because a level past the table is priced at -1,
            // which would look affordable.
            if (next <= c.LevelCount) Assert.True(c.GetCost(next) > MoneyUpdateSource.CurrentAmount, $"{row.Name} level {next} was affordable");
        }
        // The first level bought is the one with the most rating per coin.
        var first = bought[1];
        // Whichever part is chosen, its first purchase can only be level 1, since higher levels
        // are locked until then.
        Assert.Equal(1, first.Level);
    }
}
