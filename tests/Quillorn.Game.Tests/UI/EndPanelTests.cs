/*
 * Follows the end of a flight from the GameEnd event to the panel that opens, its leave button and
 * the place where the menu opens next. Most tests build a small scene of bare panels under one
 * PanelsControl and raise the event or call its handler; two use the whole flight HUD instead. The
 * event carries an end type, a success flag and up to three callbacks. Handlers, session and load
 * point are static, so they are reset around each test, and a HudRig must exist before a scene is
 * built and run frames on it.
 */
using Frame;
using Game.Load;
using Game.Fight;
using Game.Modes.Company;
using Game.UI;
using Game.UI.EndPanels;
using Menu.Settings;
using Quillorn.Engine;
using Quillorn.Engine.UI;
using static Game.Params;
using EndType = Game.UI.EndPanels.GameEndPanel.GameEndType;
using LoadPoint = Menu.Settings.MenuLoadParams.MenuLoadPoint;

namespace Quillorn.Game.Tests.UI;

public class EndPanelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this runs before every case
    /// and Dispose after it. Without both, a handler, a mode or a load point set by one case would
    /// still be there in the next.
    /// </summary>
    public EndPanelTests()
    {
        EventManager.ResetForTests();
        FlightSession.Reset();
        MenuLoadParams.LoadPoint = LoadPoint.StartMenu;
        // A score keeper left registered by an earlier test's engine would keep the slot, and this
        // test's own one would give way to it (its kills never reaching the panel).
        Singleton<DestroyScoreManager>.ResetInstance();
    }

    public void Dispose()
    {
        EventManager.ResetForTests();
        FlightSession.Reset();
        MenuLoadParams.LoadPoint = LoadPoint.StartMenu;
        Singleton<DestroyScoreManager>.ResetInstance();
    }

    private sealed class Scene
    {
        public PanelsControl Control = null!;
        public readonly Dictionary<EndType, GameEndPanel> Panels = new();
        public readonly List<(SceneLoader.SceneOrder Order, bool Before)> Loads = new();
    }

    /// <summary>
    /// Makes one closed panel per type, then the control that chooses between them. Pass distinct
    /// types: a repeated one would overwrite its entry in Panels while both copies stayed in the
    /// control's list, so a test could look at a different panel from the one that opened.
    /// </summary>
    private static Scene Build(HudRig rig, params EndType[] types)
    {
        var sc = new Scene();
        var list = new List<GameEndPanel>();
        foreach (var t in types)
        {
            var go = new GameObject($"panel {t}");
            var btn = new GameObject("leave", go.transform).AddComponent<Button>();
            var p = go.AddComponent<GameEndPanel>();
            p.type = t;
            p.btnRerun = btn;
            // Stands in for the scene loader: it runs the before-load callback as a load would,
            // then records the order and whether a callback came with it. No scene changes, so the
            // panel can still be inspected afterwards.
            p.loadScene = (order, before) => { before?.Invoke(); sc.Loads.Add((order, before != null)); };
            // Panels start closed, so an active one later proves that the event opened it.
            go.SetActive(false);
            sc.Panels[t] = p;
            list.Add(p);
        }
        sc.Control = new GameObject("panels").AddComponent<PanelsControl>();
        sc.Control.endPanels = list.ToArray();
        // The control is listening for GameEnd only once this frame has run; an event raised
        // earlier would reach no panel.
        rig.Frame();
        return sc;
    }

    /// <summary>
    /// Each row gives the mode, the end type, the outcome and the expected load point. The outcome
    /// matters for an ordinary company flight: a win leads to Map, a loss to Hangar.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Company, EndType.CompanyCompleted, true, LoadPoint.ModeSelect)]
    [InlineData(GameMode.Company, EndType.Company, true, LoadPoint.Map)]
    [InlineData(GameMode.Company, EndType.Company, false, LoadPoint.Hangar)]
    [InlineData(GameMode.Company, EndType.TutorialLose, false, LoadPoint.Hangar)]
    [InlineData(GameMode.Airfight, EndType.AirFight, true, LoadPoint.Hangar)]
    [InlineData(GameMode.Free, EndType.Free, false, LoadPoint.Hangar)]
    [InlineData(GameMode.Constructor, EndType.Constructor, false, LoadPoint.Constructor)]
    [InlineData(GameMode.AntiAirCraft, EndType.AntiAirCraft, false, LoadPoint.StartMenu)]
    public void Game_end_opens_the_matching_panel_and_sets_where_the_menu_opens(GameMode mode, EndType type, bool success, LoadPoint point)
    {
        using var rig = new HudRig();
        FlightSession.Mode = mode;
        // Adds a second panel that must stay closed, always of another type than the expected one.
        // A Company row builds Company and Free; an AirFight row builds Company and AirFight.
        var sc = Build(rig, EndType.Company, type == EndType.Company ? EndType.Free : type);
        // The three nulls fill the callback places: before opening, after opening and before
        // loading. A null there must be accepted as no callback.
        EventManager.RaiseEvent(EventType.GameEnd, type, success, null!, null!, null!);
        var p = sc.Panels[type];
        Assert.True(p.gameObject.activeSelf);
        Assert.Equal(success, p.Success);
        Assert.Same(p, sc.Control.OpenedPanel);
        foreach (var other in sc.Panels.Values) if (other != p) Assert.False(other.gameObject.activeSelf);
        Assert.Equal(point, MenuLoadParams.LoadPoint);
        // A lost tutorial goes straight back into the Game scene; the other rows go to Menu.
        Assert.Equal(type == EndType.TutorialLose ? SceneLoader.SceneOrder.Game : SceneLoader.SceneOrder.Menu, p.NextScene);
    }

    [Fact]
    public void Callbacks_run_in_order_and_the_leave_button_acts_once()
    {
        using var rig = new HudRig();
        FlightSession.Mode = GameMode.Free;
        var sc = Build(rig, EndType.Free);
        var log = new List<string>();
        EventManager.RaiseEvent(EventType.GameEnd, EndType.Free, false,
            (Action)(() => log.Add("before open")), (Action)(() => log.Add("after open")), (Action)(() => log.Add("before load")));
        // The third callback is still waiting here: opening the panel runs the first two, and the
        // last belongs to leaving.
        Assert.Equal(new[] { "before open", "after open" }, log);
        var btn = sc.Panels[EndType.Free].btnRerun!;
        Assert.True(btn.interactable);
        btn.onClick.Invoke();
        // The first press switches the button off, so this one must add neither a log entry nor a
        // second load.
        btn.onClick.Invoke();
        Assert.False(btn.interactable);
        Assert.Equal(new[] { "before open", "after open", "before load" }, log);
        // The true shows that the panel handed a callback to the loader. As "before load" is
        // logged just once, the panel did not also run it by itself.
        Assert.Equal(new[] { (SceneLoader.SceneOrder.Menu, true) }, sc.Loads);
    }

    [Fact]
    public void Bad_event_arguments_fail_and_a_missing_panel_type_fails()
    {
        using var rig = new HudRig();
        var sc = Build(rig, EndType.Free);
        // Calls the handler directly, with the array the event would deliver: type, success, then
        // callbacks. A string in a callback place must fail the cast, not be ignored.
        Assert.Throws<InvalidCastException>(() => sc.Control.OnGameEnd(new object[] { EndType.Free, false, "not a callback" }));
        // The scene holds only a Free panel, so the search for AirFight finds nothing and must
        // throw.
        Assert.Throws<InvalidOperationException>(() => sc.Control.OnGameEnd(new object[] { EndType.AirFight, false }));
        // Absent callbacks are fine: two arguments only.
        sc.Control.OnGameEnd(new object[] { EndType.Free, true });
        Assert.True(sc.Panels[EndType.Free].gameObject.activeSelf);
    }

    [Fact]
    public void Listens_from_start_until_destroyed()
    {
        using var rig = new HudRig();
        // Taken before Build, so that the control's own handler is the only difference. Math.Max
        // reads a negative count as none: whether an unused event reports 0 or less, the expected
        // figure after Build is 1.
        int before = EventManager.HandlerCount(EventType.GameEnd);
        var sc = Build(rig, EndType.Free);
        Assert.Equal(Math.Max(before, 0) + 1, EventManager.HandlerCount(EventType.GameEnd));
        EngineObject.Destroy(sc.Control.gameObject);
        // The control's handler is counted as gone only after a frame has followed Destroy.
        rig.Frame();
        Assert.Equal(Math.Max(before, 0), EventManager.HandlerCount(EventType.GameEnd));
        // The panel is not a child of the control and outlives it, so its staying closed shows
        // that nobody answered the event.
        EventManager.RaiseEvent(EventType.GameEnd, EndType.Free, false);
        Assert.False(sc.Panels[EndType.Free].gameObject.activeSelf);
    }

    /// <summary>
    /// The last point of the company counts only together with a win: success and lastPoint give
    /// CompanyCompleted, while a loss on the last point is still a plain Company end. In the
    /// tutorial the outcome alone picks between TutorialWin and TutorialLose.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Company, CompanyMode.Tutorial, true, false, EndType.TutorialWin)]
    [InlineData(GameMode.Company, CompanyMode.Tutorial, false, false, EndType.TutorialLose)]
    [InlineData(GameMode.Company, CompanyMode.Base, true, true, EndType.CompanyCompleted)]
    [InlineData(GameMode.Company, CompanyMode.Base, true, false, EndType.Company)]
    [InlineData(GameMode.Company, CompanyMode.Base, false, true, EndType.Company)]
    [InlineData(GameMode.Airfight, CompanyMode.Base, true, false, EndType.AirFight)]
    [InlineData(GameMode.Free, CompanyMode.Base, false, false, EndType.Free)]
    [InlineData(GameMode.Constructor, CompanyMode.Base, false, false, EndType.Constructor)]
    [InlineData(GameMode.AntiAirCraft, CompanyMode.Base, false, false, EndType.AntiAirCraft)]
    public void End_type_follows_the_mode_and_the_outcome(GameMode mode, CompanyMode variant, bool success, bool lastPoint, EndType expected)
    {
        // The company variant is read from the session, while the mode comes from the description
        // passed in, so both have to be set.
        FlightSession.CompanyMode = variant;
        Assert.Equal(expected, GameEndPanel.GetType(new FlightDescription { Mode = mode }, success, lastPoint));
    }

    [Fact]
    public void A_lost_flight_in_the_hud_shows_its_panel_and_goes_back_to_the_menu()
    {
        using var rig = new HudRig();
        FlightSession.Mode = GameMode.Free;
        var hud = FlightHud.Build();
        int leaves = 0;
        // Replaces the way back to the menu with a counter, so leaving can be checked without
        // loading anything.
        hud.onBackToMenu = () => leaves++;
        rig.Frame();
        // The game-over checker raises the event with the flight's mode in place of an end type.
        EventManager.RaiseEvent(EventType.GameEnd, GameMode.Free, false, null!, null!, null!);
        var panel = hud.Panels.OpenedPanel!;
        Assert.Equal(EndType.Free, panel.Type);
        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal("Flight lost", panel.titleText!.text);
        Assert.False(hud.PauseButton.activeSelf);
        hud.TogglePause(); // nothing left to pause
        Assert.False(hud.IsPaused);

        // A real click through the event system.
        var btn = panel.btnRerun!.GetComponent<RectTransform>()!.GetScreenRect().center;
        // The pointer first arrives with the button up, so the next frame is a fresh press on the
        // target. Up, down, up makes the first click and the last two frames a second one, yet
        // leaves must stay at 1.
        rig.Frame(s => s.SetMouse(btn, false));
        rig.Frame(s => s.SetMouse(btn, true));
        rig.Frame(s => s.SetMouse(btn, false));
        rig.Frame(s => s.SetMouse(btn, true));
        rig.Frame(s => s.SetMouse(btn, false));
        Assert.Equal(1, leaves);
        Assert.Equal(LoadPoint.Hangar, MenuLoadParams.LoadPoint);
    }

    /// <summary>
    /// The spaces around the expected words keep Contains exact: " 1 kill " is found neither in " 1
    /// kills " nor in " 21 kill ".
    /// </summary>
    [Theory]
    [InlineData(false, 0, "")]         // the flight range: nothing to sum up, so no line at all
    [InlineData(true, 0, " 0 kills ")] // a campaign flight: distance, kills and money
    [InlineData(true, 1, " 1 kill ")]  // one target is "1 kill", not "1 kills"
    [InlineData(true, 2, " 2 kills ")]
    public void The_summary_line_shows_only_where_there_is_something_to_sum_up(bool campaign, int kills, string expected)
    {
        using var rig = new HudRig();
        // Campaign and ShowScore are static, so their values are kept here and put back in the
        // finally block even when an assertion fails.
        bool before = FlightSession.Campaign;
        var show = DestroyScoreManager.ShowScore;
        var score = new GameObject("Score").AddComponent<DestroyScoreManager>();
        FlightSession.Campaign = campaign;
        try
        {
            FlightSession.Mode = GameMode.Company;
            FlightSession.CompanyMode = CompanyMode.Base;
            // Kills are scored before the HUD is built, so the hook that shows the score is made
            // to do nothing first.
            DestroyScoreManager.ShowScore = static _ => { };
            score.Initialize();
            // One call is one kill: two calls must read " 2 kills ", and the 5 passed with each
            // does not enter that figure.
            for (int i = 0; i < kills; i++) score.IncreaseDestroyScore(EnemyTags.Soldier, 5);
            var hud = FlightHud.Build();
            rig.Frame();
            EventManager.RaiseEvent(EventType.GameEnd, EndType.Company, false, null!, null!, null!);
            var panel = Assert.IsType<CompanyEndPanel>(hud.Panels.OpenedPanel);
            Assert.Equal(campaign, panel.summaryText!.gameObject.activeSelf);
            if (campaign) Assert.Contains(expected, panel.summaryText.text, StringComparison.Ordinal);
            else Assert.Equal("", panel.summaryText.text);
        }
        finally
        {
            FlightSession.Campaign = before;
            DestroyScoreManager.ShowScore = show;
            // Removed at once, since no frame follows; the finally block runs before the rig is
            // disposed.
            EngineObject.DestroyImmediate(score.gameObject);
        }
    }
}
