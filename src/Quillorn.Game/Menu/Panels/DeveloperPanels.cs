/*
 * Holds two settings panels, a code entry and a developer's flight setup. CodePanel gathers
 * characters from its pad and the keyboard into one buffer, compares that with the codes in the
 * game content and replaces itself with the panel of the first match. DeveloperPanel keeps its
 * choices as list indexes and plain values, which button handlers change and ShowValues paints.
 * Opening it edits the loaded save, then copies the current game-load settings into those choices.
 * SetUp goes the other way: it builds new settings, has SetUpCompany rewrite the saved campaign,
 * and only then installs them and moves to loading.
 */
using System.Globalization;
using System.Text;
using Game.UI.Kit;
using Managers;
using Menu.Settings;
using Menu.Settings.Money;
using Quillorn.Engine.Input;
using Quillorn.Engine.UI;
using Settings.Game.Models.Modes;
using static Game.UI.Kit.UiKit;
using AirplaneType = Game.Airplane.Params.AirplaneType;
using CompanyMode = Game.Params.CompanyMode;
using GameMode = Game.Params.GameMode;
using GameModifierTypes = Game.Params.GameModifierTypes;

namespace Menu.Panels;

/// <summary>
/// The code entry before the developer panel: type the code (letters and digits from the keyboard,
/// or the digit pad by mouse or pad), then "Open". A code that matches no entry changes nothing.
/// </summary>
[MenuPanel(MenuPanelIds.Code, Parent = MenuPanelIds.Settings)]
public sealed class CodePanel : MenuPanel
{
    /// <summary>
    /// Holds at most 24 characters, a limit kept by Type. It is emptied on opening, on a match and
    /// on a miss.
    /// </summary>
    private readonly StringBuilder _input = new();
    private Text _shown = null!, _wrong = null!;
    private Button _open = null!;
    /// <summary>
    /// Indexed by the digit itself, not by its place on the pad, so _digits[0] is the button added
    /// last. Empty until Build has run.
    /// </summary>
    private Button[] _digits = [];

    public string Input => _input.ToString();
    public bool WrongShown => _wrong.gameObject.activeSelf;
    public Button OpenButton => _open;
    public Button Digit(int d) => _digits[d];

    protected override Selectable? FirstFocus => _digits[1];

    protected override void Build()
    {
        var col = Shell("code.title", out var layout, 900);
        _shown = layout.Add("input", Fit(Txt(Box(col, "Input", new Vector2(800, 80)), "", GameTheme.HeadingSize, GameTheme.Brass, bold: true)));
        _wrong = layout.Add("wrong", Fit(Txt(Box(col, "Wrong", new Vector2(800, 40)), Tr("code.wrong"), GameTheme.SmallSize, GameTheme.Brick)));
        var pad = Box(col, "Pad", Vector2.Zero).gameObject.AddComponent<GridLayout>();
        pad.columns = 5;
        pad.columnSpacing = 16;
        pad.spacing = 16;
        pad.fitToContent = true;
        _digits = new Button[10];
        // With five columns this order gives 1 to 5 on the first row and 6 to 9, then 0, on the
        // second.
        foreach (int d in new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 0 })
        {
            int k = d;
            _digits[d] = layout.Add("digit " + d, MenuButton(pad, "Digit " + d, "code.digit", primary: false, new Vector2(120, 84)));
            // The ten buttons are made with one shared text key, so the digit has to be written
            // over the label afterwards.
            _digits[d].GetComponentInChildren<Text>(true)!.text = d.ToString(CultureInfo.InvariantCulture);
            _digits[d].onClick.AddListener(() => Type((char)('0' + k)));
        }
        var row = Row(col, "Buttons", 24);
        layout.Add("back", BackButton(row));
        var erase = layout.Add("erase", MenuButton(row, "Erase", "code.erase", primary: false, new Vector2(220, 84)));
        erase.onClick.AddListener(Erase);
        _open = layout.Add("open", MenuButton(row, "Open", "code.open", primary: true, new Vector2(260, 84)));
        _open.onClick.AddListener(CheckCode);
        col.Layout();
    }

    /// <summary>
    /// A reopened panel starts blank, without the last visit's input or message. Show comes after
    /// the clearing because it paints from the buffer.
    /// </summary>
    protected override void OnOpened()
    {
        _input.Clear();
        _wrong.gameObject.SetActive(false);
        Show();
    }

    /// <summary>
    /// Masks the input but leaves the last character readable: after A, B and 7 it shows three
    /// dots, a space and 7. The empty case must be tested first, since reading the last character
    /// of an empty buffer throws.
    /// </summary>
    private void Show() => _shown.text = _input.Length == 0 ? "_" : new string('•', _input.Length) + " " + _input[^1];

    /// <summary>
    /// Pad buttons and keyboard both enter here, so the length limit holds for both; a 25th
    /// character is dropped silently. Typing also hides the message left by a failed try.
    /// </summary>
    public void Type(char c)
    {
        if (_input.Length >= 24) return;
        _input.Append(c);
        _wrong.gameObject.SetActive(false);
        Show();
    }

    /// <summary>
    /// The length test is needed because setting a negative length on the builder throws. The
    /// failure message is left alone here; it goes with the next typed character or a new opening.
    /// </summary>
    private void Erase()
    {
        if (_input.Length > 0) _input.Length--;
        Show();
    }

    /// <summary>
    /// Reads the keyboard by walking two key ranges, which relies on D0 to D9 and A to Z being
    /// consecutive in Key. The offset from the range's start gives the character: D7 is 7 past D0
    /// and so types '7'. Letters arrive as capitals, which is harmless because IsValid ignores
    /// case.
    /// </summary>
    protected override void Tick()
    {
        var input = EngineRuntime.Current.Input;
        for (var k = Key.D0; k <= Key.D9; k++) if (input.GetKeyDown(k)) Type((char)('0' + (k - Key.D0)));
        for (var k = Key.A; k <= Key.Z; k++) if (input.GetKeyDown(k)) Type((char)('A' + (k - Key.A)));
        if (input.GetKeyDown(Key.Backspace)) Erase();
    }

    /// <summary>Opens the panel of every code that matches; a blank input does nothing.</summary>
    public void CheckCode()
    {
        var text = _input.ToString();
        if (string.IsNullOrWhiteSpace(text)) return;
        foreach (var c in Content.GameContent.Current.DeveloperCodes.Codes)
        {
            // The first match ends the search, so if two entries shared a code, the earlier one in
            // the content would win.
            if (!IsValid(c.Code, text)) continue;
            _input.Clear();
            Nav.Replace(c.Panel);
            return;
        }
        // Reached only when no entry matched. The buffer is emptied so that the next try starts
        // afresh, while the message stays up until something is typed.
        _wrong.gameObject.SetActive(true);
        _input.Clear();
        Show();
    }

    /// <summary>The input is the code exactly (letters as typed on the pad or keyboard, compared without case).</summary>
    public static bool IsValid(string code, string input) => string.Equals(code.Trim(), input, StringComparison.OrdinalIgnoreCase);
}

/// <summary>
/// The developers' panel: any mode, campaign variant, checkpoint, airplane and modifiers, with the
/// campaign's progress reset to match, and money shortcuts. Opening it marks the save as a developer's.
/// </summary>
[MenuPanel(MenuPanelIds.Developer, Parent = MenuPanelIds.Settings)]
public sealed class DeveloperPanel : MenuPanel
{
    /// <summary>
    /// The order is the order in which the button cycles, and _modeIndex points into it. The first
    /// entry is also what SetValues falls back to for a mode not listed here.
    /// </summary>
    private static readonly GameMode[] Modes = [GameMode.Company, GameMode.Airfight, GameMode.Free, GameMode.AntiAirCraft, GameMode.Constructor];
    /// <summary>
    /// Works like Modes, with _variantIndex pointing into it. Null stands for a campaign without a
    /// variant, which SetUpCompany refuses, so Start then does nothing in Company mode.
    /// </summary>
    private static readonly CompanyMode[] Variants = [CompanyMode.Tutorial, CompanyMode.Base, CompanyMode.Hardmode, CompanyMode.LevelSelection, CompanyMode.Null];

    private Button _mode = null!, _variant = null!, _point = null!, _airplane = null!, _start = null!;
    private readonly Button[] _modifiers = new Button[GameModifiers.MODIFIERS_COUNT];
    /// <summary>
    /// Runs parallel to _modifiers; the index in both is the numeric value of GameModifierTypes.
    /// </summary>
    private readonly bool[] _modifierValues = new bool[GameModifiers.MODIFIERS_COUNT];
    private Text _money = null!;
    /// <summary>
    /// The first two are positions in Modes and Variants, but _pointValue is the checkpoint itself.
    /// It must be one that PointsOf offers for the current variant, so a change of variant is
    /// followed by a check.
    /// </summary>
    private int _modeIndex, _variantIndex, _pointValue = 1;
    private AirplaneType _airplaneValue;

    public GameMode Mode => Modes[_modeIndex];
    public CompanyMode Variant => Variants[_variantIndex];
    public int Point => _pointValue;
    public Button StartButton => _start;

    protected override Selectable? FirstFocus => _start;

    protected override void Build()
    {
        var col = Shell("dev.title", out var layout, 1600);
        var lists = Row(col, "Lists", 20);
        _mode = layout.Add("mode", MenuButton(lists, "Mode", "dev.mode", primary: false, new Vector2(360, 80)));
        _variant = layout.Add("variant", MenuButton(lists, "Variant", "dev.mode", primary: false, new Vector2(360, 80)));
        _point = layout.Add("point", MenuButton(lists, "Point", "dev.mode", primary: false, new Vector2(300, 80)));
        _airplane = layout.Add("airplane", MenuButton(lists, "Airplane", "dev.mode", primary: false, new Vector2(360, 80)));
        _mode.onClick.AddListener(() => { _modeIndex = (_modeIndex + 1) % Modes.Length; ShowValues(); });
        // The checkpoint is corrected before the repaint, otherwise the label could show one that
        // the new variant does not offer.
        _variant.onClick.AddListener(() => { _variantIndex = (_variantIndex + 1) % Variants.Length; OnCompanyModeDropDownValueChange(); ShowValues(); });
        _point.onClick.AddListener(NextPoint);
        // Steps to the next enum value and wraps at the number of values, which relies on
        // AirplaneType being numbered from 0 without gaps.
        _airplane.onClick.AddListener(() => { _airplaneValue = (AirplaneType)(((int)_airplaneValue + 1) % Enum.GetValues<AirplaneType>().Length); ShowValues(); });

        var mods = Box(col, "Modifiers", Vector2.Zero).gameObject.AddComponent<GridLayout>();
        mods.columns = 3;
        mods.columnSpacing = 20;
        mods.spacing = 14;
        mods.fitToContent = true;
        for (int i = 0; i < _modifiers.Length; i++)
        {
            // A for loop has one variable shared by all its handlers, so without this copy every
            // button would use the index left at the loop's end.
            int k = i;
            _modifiers[i] = layout.Add("modifier " + i, MenuButton(mods, "Toggle: " + (GameModifierTypes)i, "dev.mode", primary: false, new Vector2(480, 72)));
            _modifiers[i].onClick.AddListener(() => { _modifierValues[k] = !_modifierValues[k]; ShowValues(); });
        }

        var money = Row(col, "Money", 20);
        _money = layout.Add("balance", Fit(Txt(Box(money, "Balance", new Vector2(420, 72)), "", GameTheme.BodySize, GameTheme.Brass)));
        var add1 = layout.Add("add 1000", MenuButton(money, "Add1000", "dev.add1000", primary: false, new Vector2(260, 72)));
        add1.onClick.AddListener(() => AddMoney(1000));
        var add10 = layout.Add("add 10000", MenuButton(money, "Add10000", "dev.add10000", primary: false, new Vector2(280, 72)));
        add10.onClick.AddListener(() => AddMoney(10000));
        var zero = layout.Add("zero", MenuButton(money, "Zero", "dev.zero", primary: false, new Vector2(260, 72)));
        zero.onClick.AddListener(SetMoney0);

        var row = Row(col, "Buttons", 30);
        layout.Add("back", BackButton(row));
        _start = layout.Add("start", MenuButton(row, "Start", "dev.start", primary: true, new Vector2(420, 92)));
        _start.onClick.AddListener(SetUp);
        col.Layout();
    }

    /// <summary>
    /// The order matters: SetValues only fills the fields, so ShowValues must follow it to bring
    /// the labels and balance up to date.
    /// </summary>
    protected override void OnOpened()
    {
        HelloDeveloper();
        SetValues(GameLoadParams.Settings);
        ShowValues();
    }

    /// <summary>Marks the save as a developer's and opens every mode and variant.</summary>
    public static void HelloDeveloper()
    {
        var gs = MainSettingsManager.GameSettings;
        // Without loaded settings there is nothing to mark. Further down, each missing record is
        // skipped on its own, so the others are still opened.
        if (gs == null) return;
        if (gs.playerInfo != null) gs.playerInfo.IsDeveloper = true;
        var modes = gs.gameModeInfos;
        if (modes == null) return;
        if (modes.hardModeCompanyInfo != null) modes.hardModeCompanyInfo._isAvailable = true;
        if (modes.companyModeInfo != null) modes.companyModeInfo._isLevelSelectionAvailable = true;
        if (modes.constructorModeInfo != null) modes.constructorModeInfo.IsAvailable = true;
        if (modes.freeModeInfo != null) modes.freeModeInfo.IsAvailable = true;
    }

    /// <summary>The lists show the current game-load settings.</summary>
    public void SetValues(GameSettings s)
    {
        // IndexOf gives -1 for a value not in the list; Max turns that into 0, the first entry.
        _modeIndex = Math.Max(0, Array.IndexOf(Modes, s.GameMode));
        _variantIndex = Math.Max(0, Array.IndexOf(Variants, s.StoryMode.CompanyMode));
        _pointValue = s.StoryMode.num;
        // Must come after the variant and checkpoint are set, because it checks one against the
        // other.
        OnCompanyModeDropDownValueChange();
        _airplaneValue = s.Airplane;
        for (int i = 0; i < _modifierValues.Length; i++) _modifierValues[i] = s.Modifiers[(GameModifierTypes)i];
    }

    /// <summary>The checkpoints a variant offers: -1 and 0 for the tutorial, 1 to 21 otherwise.</summary>
    public static int[] PointsOf(CompanyMode v) => v == CompanyMode.Tutorial ? [-1, 0] : Enumerable.Range(1, BaseCompanyModeInfo.CHECKPOINTS_COUNT).ToArray();

    /// <summary>
    /// Keeps the checkpoint if the variant offers it, else takes the first offered. Going from Base
    /// at 5 to Tutorial gives -1, and going back to Base then gives 1.
    /// </summary>
    private void OnCompanyModeDropDownValueChange()
    {
        var points = PointsOf(Variant);
        if (Array.IndexOf(points, _pointValue) < 0) _pointValue = points[0];
    }

    /// <summary>
    /// Wraps round at the end: for Base, 21 is at index 20, and (20 + 1) % 21 is 0, so the next
    /// checkpoint is 1.
    /// </summary>
    private void NextPoint()
    {
        var points = PointsOf(Variant);
        _pointValue = points[(Array.IndexOf(points, _pointValue) + 1) % points.Length];
        ShowValues();
    }

    private static void Label(Button b, string text) => b.GetComponentInChildren<Text>(true)!.text = text;

    /// <summary>
    /// Repaints everything from the fields, so each handler changes its value first and calls this
    /// last. It also replaces the shared placeholder text the buttons were built with.
    /// </summary>
    private void ShowValues()
    {
        Label(_mode, F("dev.modeValue", Mode));
        Label(_variant, F("dev.variantValue", Variant));
        Label(_point, F("dev.pointValue", _pointValue));
        Label(_airplane, _airplaneValue.ToString());
        for (int i = 0; i < _modifiers.Length; i++)
            Label(_modifiers[i], (GameModifierTypes)i + ": " + Tr(_modifierValues[i] ? "settings.on" : "settings.off"));
        _money.text = F("dev.balance", MoneyUpdateSource.CurrentAmount);
    }

    /// <summary>Puts the chosen flight into the game-load parameters (resetting the campaign to match) and goes on to the loading window.</summary>
    public void SetUp()
    {
        // Starts from new settings rather than editing the current ones, so a refused start leaves
        // those as they were.
        var s = GameSettings.New;
        s.GameMode = Mode;
        s.StoryMode = new StoryMode(Variant, _pointValue);
        for (int i = 0; i < _modifierValues.Length; i++) s.Modifiers[(GameModifierTypes)i] = _modifierValues[i];
        s.Airplane = _airplaneValue;
        // On false the panel stays open and neither the game-load settings nor the saved progress
        // have changed.
        if (!SetUpCompany(s)) return;
        if (GameLoadParams.Instance is { } p) p.SetUp(s);
        MenuFlow.ToLoading(Nav);
    }

    /// <summary>The campaign's saved progress made to match the flight; false (nothing installed) for the campaign without a variant.</summary>
    public static bool SetUpCompany(GameSettings s)
    {
        // Other modes do not touch the campaign's progress, whichever variant is chosen.
        if (s.GameMode != GameMode.Company) return true;
        var modes = MainSettingsManager.GameSettings?.gameModeInfos;
        if (modes == null) return false;
        int num = s.StoryMode.num;
        switch (s.StoryMode.CompanyMode)
        {
            case CompanyMode.Base:
                // A new record drops the old progress, so the tutorial flag and checkpoint have to
                // be set on it afterwards.
                modes.companyModeInfo = CompanyModeInfo.New();
                modes.companyModeInfo.IsTutorialCompleted = true;
                Debug.Log("Company mode dropped. Tutorial is completed");
                modes.companyModeInfo.CheckpointNumber = num;
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "Current checkpoint: {0}", num));
                return true;
            case CompanyMode.Hardmode:
                modes.hardModeCompanyInfo = HardCompanyModeInfo.New();
                // HelloDeveloper opened the record that was just replaced, so the new one must be
                // opened again.
                modes.hardModeCompanyInfo._isAvailable = true;
                Debug.Log("Hard mode dropped.");
                modes.hardModeCompanyInfo.CheckpointNumber = num;
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "Current checkpoint: {0}", num));
                return true;
            case CompanyMode.LevelSelection:
                // This variant keeps the existing progress and only moves its checkpoint, so it
                // needs a record to work on.
                if (modes.companyModeInfo == null) return false;
                modes.companyModeInfo._isLevelSelectionAvailable = true;
                modes.companyModeInfo.CheckpointNumber = num;
                Debug.Log("Company mode previous settings NOT dropped.");
                return true;
            case CompanyMode.Tutorial:
                int a = Math.Clamp(num, 1, 2);
                modes.companyModeInfo = CompanyModeInfo.New();
                modes.companyModeInfo.TutorialCheckpointNumber = a - 2;
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "Company mode dropped to tutorial. Checkpoint: {0}", a - 2));
                return true;
            default:
                return false;
        }
    }

    public void AddMoney(int value)
    {
        MoneyUpdateSource.IncreaseMoney(value);
        ShowValues();
    }

    /// <summary>
    /// Takes off the whole current balance, so 2500 less 2500 leaves 0, and the change goes through
    /// MoneyUpdateSource as the additions do.
    /// </summary>
    public void SetMoney0()
    {
        MoneyUpdateSource.DecreaseMoney(MoneyUpdateSource.CurrentAmount);
        ShowValues();
    }
}
