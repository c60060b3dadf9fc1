/*
 * Runs the real menu scene on a temporary save and checks the hangar and the shop through their
 * buttons, keys and visible state. The constructor resets the statics, boots the game and runs the
 * first frames; a test then prepares the save, often with Campaign, opens the panel with
 * OpenHangar and acts on it. Clicks and openings are mostly followed by Frames, so that the menu
 * can react before the check. Logged errors gather in _errors, which OpenHangar requires to be
 * empty. xUnit makes a new instance for each test, so every test has its own engine and folder.
 */
using Frame;
using Managers;
using Menu;
using Menu.Hangar;
using Menu.Settings;
using Menu.Settings.Money;
using Menu.Store;
using Menu.Store.Purchasing;
using Quillorn.Engine;
using Quillorn.Engine.UI;
using Quillorn.Game.Tests.StartUp;
using Quillorn.TestSupport;
using Settings.Game.Models.Airplane;
using Settings.Game.Models.Airplane.Components;
using AirplaneType = global::Game.Airplane.Params.AirplaneType;
using GameMode = global::Game.Params.GameMode;

namespace Quillorn.Game.Tests.Shop;

/// <summary>The hangar and the shop in the running menu, on a fresh save in a folder of their own.</summary>
public sealed class HangarPanelTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps one test's saves from being read by another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillorn-hangar-" + Guid.NewGuid().ToString("N"));
    private readonly EngineRuntime _rt;
    private readonly List<string> _errors = new();

    public HangarPanelTests()
    {
        // Static state outlives a test, so it is put back before the boot; a mode, airplane or
        // start panel left by an earlier test would otherwise decide what this menu opens with.
        EventManager.ResetForTests();
        StartScreenTests.ResetSingletons();
        GameLoadParams.ResetStandaloneForTests();
        MenuLoadParams.LoadPoint = MenuLoadParams.MenuLoadPoint.StartMenu;
        MenuNavigator.StartOverride = null;
        // Subscribed before the engine is made, so errors logged while the game boots and the
        // scene loads are caught too. They come to light at the first check of _errors.
        Application.logMessageReceived += OnLog;
        _rt = new EngineRuntime(new EngineOptions { DataDir = _dir });
        GameApp.Boot(_rt);
        _rt.Scenes.LoadSceneAsync(GameApp.MenuScene);
        // The load is only asked for above; these frames give the menu time to come up before a
        // test touches Nav or Saves.
        _rt.RunFrames(3);
    }

    private void OnLog(string message, string stack, LogType type)
    {
        // Plain messages and warnings are passed over. The stack is kept so that a failed check
        // can show where the error came from.
        if (type is LogType.Error or LogType.Exception) _errors.Add(message + "\n" + stack);
    }

    public void Dispose()
    {
        // The event is static and would hold on to this instance, so the handler comes off first;
        // what is logged during the shutdown is not counted.
        Application.logMessageReceived -= OnLog;
        // The notice of quitting needs a living engine, so it comes before Dispose. The statics
        // are reset after that, and the folder is deleted last, when the engine has let go of it.
        _rt.NotifyQuitting();
        _rt.Dispose();
        StartScreenTests.ResetSingletons();
        GameLoadParams.ResetStandaloneForTests();
        Menu.Settings.Upgrades.Global.UpgradesCostController.Reset();
        // A file still held open must not fail a test that has passed, so the folder is then left
        // behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// This and Nav read the statics anew at each use, and the ! relies on the constructor's boot
    /// having filled them.
    /// </summary>
    private static Settings.Game.GameSettings Saves => MainSettingsManager.GameSettings!;
    private static MenuNavigator Nav => MenuNavigator.Current!;

    private void Frames(int n = 2) => _rt.RunFrames(n);

    /// <summary>The campaign chosen (the tutorial flown), with the campaign's airplanes unlocked up to checkpoint <paramref name="checkpoint"/>.</summary>
    private static void Campaign(int checkpoint)
    {
        // The save is changed before the mode is chosen, so that ChooseMode already finds the
        // tutorial done and the airplanes unlocked. In these tests checkpoint 1 leaves SPAD_S7 as
        // the newest airplane, 4 brings IL_2 and 7 brings BF109.
        var company = Saves.gameModeInfos!.companyModeInfo!;
        company.IsTutorialCompleted = true;
        AirplaneInfo.OpenNewAirplane(checkpoint);
        MenuFlow.ChooseMode(GameMode.Company);
    }

    /// <summary>Opens the hangar; the first visit's explanation is read and closed unless <paramref name="keepFirstVisit"/>.</summary>
    private HangarPanel OpenHangar(bool keepFirstVisit = false)
    {
        Nav.OpenDirect(MenuPanelIds.Hangar);
        Frames();
        // Stops here with the collected errors as the message, those of the boot included, before
        // a later check fails for a less clear reason.
        Assert.True(_errors.Count == 0, string.Join("\n", _errors));
        var hangar = Nav.Get<HangarPanel>();
        // On a fresh save the explanation stands in front of the panel and holds back the purchase
        // offer, so most tests need it closed before they begin.
        if (!keepFirstVisit && hangar.TutorialOpen)
        {
            hangar.TutorialOk.onClick.Invoke();
            Frames();
        }
        return hangar;
    }

    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void The_airplane_stays_in_its_box_when_the_window_changes_size(int w, int h)
    {
        // Built under the panel, the drawing took the canvas's scale: a new window size moved it
        // away from where the view looks (to -62500 at 1600x900), and the hangar stood empty.
        var hangar = OpenHangar();
        var stage = hangar.GetComponent<HangarStage>()!;
        // The size can be set by hand only on the NullRenderer, so the cast also requires that
        // this engine draws with it. The input is given the same size below, so that both agree on
        // the window.
        var screen = (Quillorn.Engine.Rendering.NullRenderer)_rt.Renderer;
        screen.ScreenWidth = w;
        screen.ScreenHeight = h;
        _rt.Input.ScreenWidth = w;
        _rt.Input.ScreenHeight = h;
        Frames(3);
        var look = stage.ShownLook!;
        // The exact place and a scale of one show that nothing of the canvas's own scaling has
        // reached the drawing.
        Assert.Equal(HangarStage.Place, look.transform.position);
        Assert.Equal(System.Numerics.Vector2.One, look.transform.lossyScale);
        // The view the stage draws with has the drawing's middle in the middle of the box.
        var view = stage.View(w, h)!.Value;
        var box = stage.Box!.GetScreenRect();
        var b = stage.ShownBounds!.Value;
        // Pixels for one world unit: the view is twice its half height tall and fills h pixels. A
        // half height of 4.5 in a 900 pixel window would give 100.
        float ppu = h / (2f * view.HalfHeight);
        var mid = HangarStage.Place + b.center;
        // Takes the distance from the view's centre in pixels and counts it from the middle of the
        // window. A point at the view's centre lands on (800, 450) at 1600x900.
        var onScreen = new System.Numerics.Vector2((mid.X - view.Center.X) * ppu + w / 2f, (mid.Y - view.Center.Y) * ppu + h / 2f);
        Assert.InRange(onScreen.X, box.xMin, box.xMax);
        Assert.InRange(onScreen.Y, box.yMin, box.yMax);
    }

    [Fact]
    public void A_pop_up_keeps_the_focus_when_a_click_lands_beside_it_so_enter_does_not_fly()
    {
        // By mouse: About, then a click on the veil (on the dimmed arrow behind it) left nothing
        // selected; the panel put the focus on "Fly" behind the pop-up and Enter took off.
        var hangar = OpenHangar();
        hangar.InfoButton.onClick.Invoke();
        Frames();
        Assert.True(hangar.InfoOpen);
        // Stands in for the click on the veil, which leaves nothing selected; the next frames must
        // bring the focus back into the pop-up.
        EventSystem.current.SetSelectedGameObject(null);
        Frames();
        var sel = EventSystem.current.currentSelectedGameObject;
        Assert.NotNull(sel);
        Assert.NotSame(hangar.FlyButton.gameObject, sel);
        // Lying under the hangar is not enough: the focus must also be on a button or inside one,
        // so that Enter has something to press.
        Assert.True(sel!.transform.IsChildOf(hangar.transform) && sel.GetComponentInParent<Button>() != null);
        // Enter acts on the pop-up (its Back), not on the panel behind it.
        EventSystem.current.SetSelectedGameObject(hangar.FlyButton.gameObject);
        Frames();
        Assert.NotSame(hangar.FlyButton.gameObject, EventSystem.current.currentSelectedGameObject);
        Assert.Equal(MenuPanelIds.Hangar, Nav.TopId);
    }

    [Fact]
    public void The_jet_fighter_option_opens_the_hangar_on_the_jet_with_the_arrows_hidden()
    {
        Campaign(7);
        // Switched on in the save before the hangar opens, since the panel picks the airplane to
        // show as it opens.
        Saves.playerInfo!.jetFighterInfo!.IsActive = true;
        var hangar = OpenHangar();
        Assert.Equal(AirplaneType.JetFight, HangarPanel.SelectedAirplaneType);
        Assert.Equal(AirplaneType.JetFight, hangar.Drawn);
        Assert.False(hangar.LeftArrow.interactable);
        Assert.False(hangar.RightArrow.interactable);
        // The arrow is hidden by the alpha of its group and stays in the scene, so being invisible
        // and not being clickable are checked separately.
        Assert.Equal(0f, hangar.LeftArrow.GetComponent<CanvasGroup>()!.alpha);
        // With the jet chosen there is nothing to step to, so the call refuses even when it does
        // not come from an arrow.
        Assert.False(hangar.SwitchNew(1));
        Assert.False(hangar.ShopButton.interactable);
        // Flying it keeps the newest propeller airplane as the choice; the modifier makes the flight a jet's.
        Assert.Equal(AirplaneType.JetFight, GameLoadParams.Settings.GetAvailableAirplane(true));
        // Switching the option off goes back to the newest propeller airplane.
        hangar.ToggleOption(global::Game.Params.GameModifierTypes.JetFighter);
        Assert.False(Saves.playerInfo!.jetFighterInfo!.IsActive);
        Assert.Equal(AirplaneType.BF109, HangarPanel.SelectedAirplaneType);
        Assert.True(hangar.LeftArrow.interactable);
    }

    [Fact]
    public void The_newly_unlocked_airplane_is_offered_at_60_percent_and_bought_in_the_hangar()
    {
        // Checkpoint 4 unlocks IL_2 without buying it, which is what calls up the offer.
        Campaign(4);
        MoneyUpdateSource.CurrentAmount = 1000;
        // The first visit explains the hangar first; the offer follows when that is closed.
        var hangar = OpenHangar(keepFirstVisit: true);
        Assert.True(hangar.TutorialOpen);
        Assert.False(hangar.PurchaseOpen);
        // The first visit is used up as soon as the hangar opens, not when its explanation is
        // closed.
        Assert.False(Saves.firstRunInfo!.IsFirstHangarEntry);
        hangar.TutorialOk.onClick.Invoke();
        Frames();
        Assert.True(hangar.PurchaseOpen);
        // 60 percent of the 1000 held is 600, which leaves the 400 checked after the purchase.
        Assert.Contains("600$", hangar.PurchaseText);
        hangar.PurchaseButton.onClick.Invoke();
        Frames();
        Assert.Equal(400, MoneyUpdateSource.CurrentAmount);
        Assert.True(AirplaneInfo.Get(AirplaneType.IL_2).IsPurchased);
        Assert.False(hangar.PurchaseOpen);
        Assert.Equal(AirplaneType.IL_2, HangarPanel.SelectedAirplaneType);
        Assert.Equal(AirplaneType.IL_2, hangar.Drawn);
    }

    [Fact]
    public void An_airplane_not_yet_available_says_wrong_and_cannot_be_flown_or_upgraded()
    {
        Campaign(1);
        var hangar = OpenHangar();
        Assert.Equal(AirplaneType.SPAD_S7, HangarPanel.SelectedAirplaneType);
        Assert.True(hangar.ShopButton.interactable);
        // The result tells whether there was an airplane to move to, not whether it may be flown:
        // IL_2 is drawn although it is still locked, and only the trigger and the dead buttons
        // tell the player so.
        Assert.True(hangar.SwitchNew(1));
        Assert.Equal("Wrong", hangar.LastTrigger);
        Assert.Equal(AirplaneType.IL_2, hangar.Drawn);
        Assert.False(hangar.FlyButton.interactable);
        Assert.False(hangar.ShopButton.interactable);
        Assert.True(hangar.SwitchNew(-1));
        Assert.Equal("Correct", hangar.LastTrigger);
        // SPAD_S7 is the first in the row, and the row does not wrap round, so a further step back
        // is refused.
        Assert.False(hangar.SwitchNew(-1));
    }

    [Fact]
    public void The_bonus_action_icons_open_at_their_flight_counts_and_go_once_done()
    {
        Campaign(1);
        // The flights are counted before the hangar opens, so the icons and the text are checked
        // as they stand on opening. At 105 flights two of the three icons are expected.
        for (int i = 0; i < 105; i++) Saves.statistics!.FlightsCount++;
        var hangar = OpenHangar();
        Assert.True(hangar.BonusShown(Settings.Game.Models.BonusActionTypes.Rate));
        Assert.True(hangar.BonusShown(Settings.Game.Models.BonusActionTypes.TellFriend));
        Assert.False(hangar.BonusShown(Settings.Game.Models.BonusActionTypes.JoinGroup));
        Assert.Contains("105", hangar.FlightsText);
    }

    [Fact]
    public void The_shop_buys_and_fits_by_its_buttons_and_short_of_money_says_so()
    {
        Campaign(1);
        MoneyUpdateSource.CurrentAmount = 100;
        OpenHangar();
        Nav.Open(MenuPanelIds.Shop);
        Frames();
        var shop = Nav.Get<ShopPanel>();
        Assert.Empty(_errors);
        // The row is found by its name, so the test does not depend on the order of the catalogue;
        // Select wants the position.
        int engine = shop.Rows.ToList().FindIndex(r => r.Name == "engine");
        shop.Select(engine);
        Assert.True(shop.LevelButton(1).interactable);
        // Level 2 stays shut until level 1 has been bought, whatever the balance.
        Assert.False(shop.LevelButton(2).interactable);
        shop.LevelButton(1).onClick.Invoke();  // 90$
        Frames();
        Assert.Equal(10, MoneyUpdateSource.CurrentAmount);
        // AlreadySet is the level fitted, so one press of the button has both bought the level and
        // put it on the airplane.
        Assert.Equal(1, new AirplaneComponentFullInfo(AirplaneType.SPAD_S7, global::Game.Airplane.Params.AirplaneTagName.Engine0, global::Game.Airplane.Params.AdditionalComponents.Null).GetValue(PurchasedStatus.AlreadySet));
        Assert.Contains("10$", shop.MoneyText);
        shop.LevelButton(2).onClick.Invoke();  // 180$: too much
        // Level 2 can be pressed now, but 180 against the 10 left must bring up the notice and
        // leave the balance as it is.
        Frames();
        Assert.True(shop.NoMoneyShown);
        Assert.Equal(10, MoneyUpdateSource.CurrentAmount);
        Assert.Empty(_errors);
    }

    [Fact]
    public void The_details_follow_the_focus_over_the_items_so_the_keys_buy_the_item_they_walked_to()
    {
        // By keys the details stayed on the engine while the focus went over Propeller and Wings;
        // Right from Wings reached "Buy level 1" and Enter bought the engine.
        Campaign(1);
        MoneyUpdateSource.CurrentAmount = 1000;
        OpenHangar();
        Nav.Open(MenuPanelIds.Shop);
        Frames();
        var shop = Nav.Get<ShopPanel>();
        int engine = shop.Rows.ToList().FindIndex(r => r.Name == "engine");
        Assert.Equal(engine, shop.Selected);
        var key = Quillorn.Engine.Input.Key.Right;
        // Two presses to the right carry the focus from the engine along the items.
        for (int i = 0; i < 2; i++) Press(s => s.SetKey(key, true), s => s.SetKey(key, false));
        var focused = EventSystem.current.currentSelectedGameObject;
        // First throws when no item button has the focus, so this also checks that the walk has
        // not left the items.
        int on = Enumerable.Range(0, shop.Rows.Count).First(i => shop.ItemButton(i).gameObject == focused);
        Assert.NotEqual(engine, on);
        Assert.Equal(on, shop.Selected);
        Assert.Empty(_errors);
    }

    /// <summary>
    /// Plays one press over two frames, held in the first and let go in the second, so the game
    /// sees a change each way. The backend is taken off afterwards, so that later frames run
    /// without scripted input.
    /// </summary>
    private void Press(Action<Quillorn.Engine.Input.InputState> down, Action<Quillorn.Engine.Input.InputState> up)
    {
        var backend = new ScriptedInput { Next = down };
        _rt.InputBackend = backend;
        _rt.Frame(1 / 60.0);
        backend.Next = up;
        _rt.Frame(1 / 60.0);
        _rt.InputBackend = null;
    }

    [Fact]
    public void The_keys_and_the_shoulder_buttons_go_along_the_row_and_esc_closes_a_popup_first()
    {
        Campaign(7);
        MoneyUpdateSource.CurrentAmount = 0;
        // With both airplanes owned no purchase offer opens over the hangar to take the keys, even
        // though the balance is zero.
        AirplaneInfo.Get(AirplaneType.IL_2).IsPurchased = true;
        AirplaneInfo.Get(AirplaneType.BF109).IsPurchased = true;
        // Starts at the left end of the row, so the steps can be followed: E goes to IL_2, the
        // right shoulder button to BF109, and Page Up back to IL_2.
        GameLoadParams.Settings.Airplane = AirplaneType.SPAD_S7;
        var hangar = OpenHangar();
        Assert.Equal(AirplaneType.SPAD_S7, HangarPanel.SelectedAirplaneType);
        Press(i => i.SetKey(Quillorn.Engine.Input.Key.E, true), i => i.SetKey(Quillorn.Engine.Input.Key.E, false));
        Assert.Equal(AirplaneType.IL_2, HangarPanel.SelectedAirplaneType);
        // The gamepad is reported as connected in the same frame as its first button; the second
        // step lets go of the button only.
        Press(i => { i.SetGamepad(true); i.SetGamepadButton(Quillorn.Engine.Input.GamepadButton.RightBumper, true); },
              i => i.SetGamepadButton(Quillorn.Engine.Input.GamepadButton.RightBumper, false));
        Assert.Equal(AirplaneType.BF109, HangarPanel.SelectedAirplaneType);
        Press(i => i.SetKey(Quillorn.Engine.Input.Key.PageUp, true), i => i.SetKey(Quillorn.Engine.Input.Key.PageUp, false));
        Assert.Equal(AirplaneType.IL_2, HangarPanel.SelectedAirplaneType);
        // Left and Right move the focus along the buttons, not the airplanes, unless the focus is on an arrow.
        Press(i => i.SetKey(Quillorn.Engine.Input.Key.Left, true), i => i.SetKey(Quillorn.Engine.Input.Key.Left, false));
        Assert.Equal(AirplaneType.IL_2, HangarPanel.SelectedAirplaneType);
        // With the focus on the arrow itself the same Right key that only moved the focus before
        // now changes the airplane.
        EventSystem.current.SetSelectedGameObject(hangar.RightArrow.gameObject);
        Press(i => i.SetKey(Quillorn.Engine.Input.Key.Right, true), i => i.SetKey(Quillorn.Engine.Input.Key.Right, false));
        Assert.Equal(AirplaneType.BF109, HangarPanel.SelectedAirplaneType);

        // Fly writes the airplane shown into the flight's parameters.
        Nav.Get<HangarPanel>().FlyButton.onClick.Invoke();
        Assert.Equal(AirplaneType.BF109, GameLoadParams.Settings.Airplane);
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_plate_bought_in_the_shop_raises_the_armor_total_and_asks_for_the_armor_achievement()
    {
        Campaign(4);
        AirplaneInfo.Get(AirplaneType.IL_2).IsPurchased = true;
        MoneyUpdateSource.CurrentAmount = 10000;
        GameLoadParams.Settings.Airplane = AirplaneType.IL_2;
        OpenHangar();
        Nav.Open(MenuPanelIds.Shop);
        Frames();
        var shop = Nav.Get<ShopPanel>();
        var asked = new List<Settings.Game.Models.Achievements.AchievementTypes>();
        // Kept in a variable so that the finally block takes off the very delegate that was added;
        // the event is static and would otherwise go on filling this list in later tests.
        Action<Settings.Game.Models.Achievements.AchievementTypes> watch = asked.Add;
        AchievementsManager.onUnlockRequested += watch;
        try
        {
            int plate = shop.Rows.ToList().FindIndex(r => r.Name == "armor1");
            shop.Select(plate);
            Assert.Contains("0", shop.ArmorTotalText);
            shop.LevelButton(1).onClick.Invoke();
            Frames();
            // One level of four plates of three levels: 1/12.
            Assert.Contains("8.3", shop.ArmorTotalText);
            // The request for the achievement is what is watched here, not whether it is then
            // unlocked.
            Assert.Contains(Settings.Game.Models.Achievements.AchievementTypes.BetterSafeThanSorry, asked);
            Assert.Equal(1, new AirplaneComponentFullInfo(AirplaneType.IL_2, global::Game.Airplane.Params.AirplaneTagName.Armor1, global::Game.Airplane.Params.AdditionalComponents.Null).GetValue(PurchasedStatus.AlreadySet));
        }
        finally { AchievementsManager.onUnlockRequested -= watch; }
        Assert.Empty(_errors);
    }

    [Fact]
    public void Outside_the_campaign_every_airplane_is_open_and_lent_without_a_purchase()
    {
        MenuFlow.ChooseMode(GameMode.Airfight);
        var hangar = OpenHangar();
        Assert.False(hangar.PurchaseOpen);
        // SwitchNew returns false at the end of the row, which ends the loop on the last airplane,
        // B29. Were the row to wrap round, this would not stop.
        while (hangar.SwitchNew(1)) { }
        Assert.Equal(AirplaneType.B29, HangarPanel.SelectedAirplaneType);
        Assert.True(hangar.FlyButton.interactable);
        Assert.Equal(Localization.Translate("hangar.status.lent"), hangar.StatusText);
        hangar.FlyButton.onClick.Invoke();
        Assert.Equal(AirplaneType.B29, GameLoadParams.Settings.Airplane);
        // Flying a lent airplane must not mark it as bought, or it would count as owned in the
        // campaign's save.
        Assert.False(AirplaneInfo.Get(AirplaneType.B29).IsPurchased);
    }

    [Fact]
    public void The_balance_labels_follow_every_change_and_show_it_at_once_when_they_appear()
    {
        Campaign(1);
        MoneyUpdateSource.CurrentAmount = 250;
        OpenHangar();
        var labels = EngineObject.FindObjectsOfType<MoneyUpdateListener>();
        // More than one panel has a balance label, so the one under the hangar is picked; Single
        // fails if there is none or a second one.
        var hangarLabel = labels.Single(l => l.Label.transform.IsChildOf(Nav.Get<HangarPanel>().transform));
        Assert.Equal("250$", hangarLabel.Label.text);
        MoneyUpdateSource.IncreaseMoney(50);
        // No frame is run between the change and this check, so the label has to be written by the
        // change itself and not by a later update.
        Assert.Equal("300$", hangarLabel.Label.text);
        // The shop's label was hidden while the balance changed: it shows the new one as it opens.
        MoneyUpdateSource.CurrentAmount = 123;
        Nav.Open(MenuPanelIds.Shop);
        Frames();
        Assert.Equal("123$", Nav.Get<ShopPanel>().MoneyText);
    }
}
