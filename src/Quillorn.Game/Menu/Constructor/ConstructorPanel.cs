using System.Globalization;
using Content.Modes;
using Game.Modes.Constructor;
using Game.UI.Kit;
using Managers;
using Menu.Settings;
using Quillorn.Engine.UI;
using Settings.Game.Models.Modes;
using static Game.UI.Kit.UiKit;
using WingType = Game.Airplane.Controls.WingController.WingType;

namespace Menu.Constructor;

/// <summary>
/// The constructor: a side view of the biplane with its main wing and its rudder, each with an
/// editor (x, y and angle sliders) that moves the surface on the drawing; "Clear" puts both back to
/// their base set-up, "Start" saves both and takes off for the test flight.
/// </summary>
[MenuPanel(MenuPanelIds.Constructor, Parent = MenuPanelIds.Modes)]
public sealed class ConstructorPanel : MenuPanel
{
    public const float Width = 1700f, DrawingHeight = 300f;
    /// <summary>Drawing pixels per world unit of the airplane.</summary>
    public const float PixelsPerUnit = 150f;

    private Button _clear = null!, _start = null!;

    public UiWingSettings uiWingSettings { get; private set; } = null!;
    public UiWingSettings uiRudderSettings { get; private set; } = null!;
    public Button ClearButton => _clear;
    public Button StartButton => _start;

    protected override Selectable? FirstFocus => _start;

    private static ConstructorField Field => Content.GameContent.Current.Constructor;

    private static ConstructorModeInfo? Info => MainSettingsManager.GameSettings?.gameModeInfos?.constructorModeInfo;

    protected override void Build()
    {
        var col = Shell("modes.tab.constructor", out var layout, Width);
        var drawing = Box(col, "Drawing", new Vector2(Width - 2 * GameTheme.Padding, DrawingHeight));
        var frame = Img(drawing, ImageShape.RoundedRect, GameTheme.NavyDeep.WithAlpha(0.6f));
        frame.cornerRadius = 12f;
        layout.Add("drawing", drawing);
        var (wing, rudder) = AirplaneDrawing.Build(drawing, Content.Airplanes.AirplaneCatalog.Get(Field.Airplane), PixelsPerUnit);

        var editors = Row(col, "Editors", 40);
        uiWingSettings = UiWingSettings.Build(editors, "wing", "constructor.wing", WingType.Wing, Field.Wing, wing, PixelsPerUnit, layout);
        uiRudderSettings = UiWingSettings.Build(editors, "rudder", "constructor.rudder", WingType.Rudder, Field.Rudder, rudder, PixelsPerUnit, layout);

        var row = Row(col, "Buttons", 40);
        layout.Add("back", BackButton(row));
        _clear = layout.Add("clear", MenuButton(row, "Clear", "constructor.clear", primary: false, new Vector2(360, 96)));
        _start = layout.Add("start", MenuButton(row, "Start", "constructor.start", primary: true, new Vector2(420, 96)));
        _clear.onClick.AddListener(Clear);
        _start.onClick.AddListener(Apply);
        col.Layout();
    }

    protected override void OnOpened()
    {
        var info = Info;
        uiWingSettings.Initialize(info?.GetWingData(WingType.Wing) ?? WingSetUpData.WingBase);
        uiRudderSettings.Initialize(info?.GetWingData(WingType.Rudder) ?? WingSetUpData.RudderBase);
    }

    /// <summary>Both surfaces back to their base set-up (nothing is saved until Start).</summary>
    public void Clear()
    {
        uiWingSettings.Clear();
        uiRudderSettings.Clear();
    }

    /// <summary>Saves both set-ups and starts the test flight through the loading window.</summary>
    public void Apply()
    {
        var info = Info;
        if (info != null)
        {
            info.SetWingData(WingType.Wing, uiWingSettings.NewSettings);
            info.SetWingData(WingType.Rudder, uiRudderSettings.NewSettings);
        }
        ConstructorStart.Start(GameLoadParams.Settings, Field.Airplane);
        MenuFlow.ToLoading(Nav);
    }
}

/// <summary>
/// One surface's editor: x, y and angle sliders with their values, moving and turning the surface's
/// picture. The sliders show the saved offset times each slider's range and the saved angle; the
/// new set-up is the x and y values divided by the ranges, and the angle.
/// </summary>
public sealed class UiWingSettings
{
    public const float ColumnWidth = 760f, RowHeight = 62f;

    public RectTransform picture = null!;
    public Slider sliderX = null!, sliderY = null!, sliderAngle = null!;
    public WingType type;
    public SurfaceSliders sliders = new();
    private Vector2 _startPosition;
    private float _pixelsPerUnit;
    private Text _xValue = null!, _yValue = null!, _angleValue = null!;

    public static UiWingSettings Build(Component parent, string name, string headingKey, WingType type, SurfaceSliders sliders, RectTransform picture, float pixelsPerUnit, PanelLayout layout)
    {
        var e = new UiWingSettings { type = type, sliders = sliders, picture = picture, _pixelsPerUnit = pixelsPerUnit };
        var column = Box(parent, name, Vector2.Zero).gameObject.AddComponent<ColumnLayout>();
        column.spacing = 8;
        column.fitToContent = true;
        layout.Add(name + " heading", BoxLabel(column, "Heading", headingKey, new Vector2(ColumnWidth, 50), GameTheme.BodySize, GameTheme.Brass, bold: true));
        (e.sliderX, e._xValue) = SliderRow(column, name + " x", "constructor.x", sliders.X, layout);
        (e.sliderY, e._yValue) = SliderRow(column, name + " y", "constructor.y", sliders.Y, layout);
        (e.sliderAngle, e._angleValue) = SliderRow(column, name + " angle", "constructor.angle", sliders.Angle, layout);
        column.Layout();
        e._startPosition = picture.anchoredPosition;
        e.sliderX.onValueChanged.AddListener(_ => e.Show());
        e.sliderY.onValueChanged.AddListener(_ => e.Show());
        e.sliderAngle.onValueChanged.AddListener(_ => e.Show());
        return e;
    }

    private static (Slider, Text) SliderRow(Component parent, string name, string captionKey, Vector2 range, PanelLayout layout)
    {
        var row = Box(parent, name, Vector2.Zero).gameObject.AddComponent<RowLayout>();
        row.spacing = 16;
        row.fitToContent = true;
        layout.Add(name + " caption", BoxLabel(row, "Caption", captionKey, new Vector2(190, RowHeight), GameTheme.SmallSize, GameTheme.CreamDim, anchor: TextAnchor.MiddleLeft));
        var s = UIFactory.CreateSlider(row.transform, "Slider", range.X, range.Y, 0, new Vector2(400, 40));
        s.GetRectTransform().sizeDelta = new Vector2(420, 56);
        // The brass frame shows which slider the arrows move, as on the buttons.
        GameTheme.Theme.ApplyFocus(s);
        layout.Add(name, s.GetRectTransform());
        var value = layout.Add(name + " value", Txt(Box(row, "Value", new Vector2(110, RowHeight)), "0", GameTheme.SmallSize, GameTheme.Cream, TextAnchor.MiddleRight, bold: true));
        row.Layout();
        return (s, value);
    }

    /// <summary>Shows a saved set-up on the sliders and the picture; the record itself is left as it is.</summary>
    public void Initialize(WingSetUpData saved)
    {
        ArgumentNullException.ThrowIfNull(saved);
        sliderX.SetValueWithoutNotify(saved.deltaPosition.X * sliders.RangeX);
        sliderY.SetValueWithoutNotify(saved.deltaPosition.Y * sliders.RangeY);
        sliderAngle.SetValueWithoutNotify(saved.euler);
        Show();
    }

    /// <summary>The set-up on the sliders, as the saved record keeps it.</summary>
    public WingSetUpData NewSettings => new()
    {
        deltaPosition = sliders.ToSaved(sliderX.value, sliderY.value),
        euler = sliderAngle.value,
    };

    /// <summary>The base set-up of this surface.</summary>
    public WingSetUpData BaseSettings => new() { deltaPosition = sliders.ToSaved(sliders.Base.X, sliders.Base.Y), euler = sliders.Base.Z };

    public void Clear() => Initialize(BaseSettings);

    private void Show()
    {
        picture.anchoredPosition = _startPosition + new Vector2(sliderX.value, sliderY.value) * _pixelsPerUnit;
        picture.localRotation = sliderAngle.value;
        _xValue.text = sliderX.value.ToString("0.00", CultureInfo.CurrentCulture);
        _yValue.text = sliderY.value.ToString("0.00", CultureInfo.CurrentCulture);
        _angleValue.text = sliderAngle.value.ToString("0.0", CultureInfo.CurrentCulture) + "°";
    }
}

/// <summary>A flat side view of the airplane for the editors: the fuselage, the engine, and the two surfaces the sliders move.</summary>
public static class AirplaneDrawing
{
    public static (RectTransform Wing, RectTransform Rudder) Build(RectTransform area, Content.Airplanes.AirplaneDesign design, float ppu)
    {
        // The airplane's own x from its tail to its nose, centred in the area.
        float tail = design.TailPosition.X - 0.8f, nose = 2.6f;
        float mid = (tail + nose) / 2f;
        Vector2 At(float x, float y) => new((x - mid) * ppu, y * ppu);
        var body = Centred(area, "Fuselage", At(mid, 0.0f), new Vector2((nose - tail) * ppu, 0.42f * ppu));
        var b = Img(body, ImageShape.RoundedRect, Color.FromHex("#a8b07a"));
        b.cornerRadius = 0.25f * ppu;
        b.outlineWidth = 3f;
        b.outlineColor = GameTheme.Cream;
        Img(Centred(area, "Engine", At(nose - 0.3f, 0f), new Vector2(0.6f * ppu, 0.7f * ppu)), ImageShape.RoundedRect, Color.FromHex("#5d5a52"));
        Img(Centred(area, "Propeller", At(nose + 0.05f, 0f), new Vector2(0.12f * ppu, 1.7f * ppu)), ImageShape.RoundedRect, Color.FromHex("#7a5230"));
        Img(Centred(area, "Pilot", At(0.3f, 0.42f), new Vector2(0.36f * ppu, 0.36f * ppu)), ImageShape.Circle, Color.FromHex("#6b4f33"));
        // The leg the wheel hangs on, from the fuselage's underside down to the hub.
        Img(Centred(area, "Gear leg", At(0.6f, -0.55f), new Vector2(0.09f * ppu, 0.7f * ppu)), ImageShape.Rectangle, Color.FromHex("#5d5a52"));
        Img(Centred(area, "Wheel", At(0.6f, -0.9f), new Vector2(0.5f * ppu, 0.5f * ppu)), ImageShape.Circle, Color.FromHex("#2b2b2b"));

        var wing = Centred(area, "Wing", At(design.WingPosition.X, design.WingPosition.Y + 0.1f), new Vector2(2.2f * ppu, 0.16f * ppu));
        var w = Img(wing, ImageShape.RoundedRect, GameTheme.Orange);
        // No outline: the picture turns with the angle slider, and a plain fill turns with it.
        w.cornerRadius = 0.07f * ppu;
        var rudder = Centred(area, "Rudder", At(design.TailPosition.X, design.TailPosition.Y), new Vector2(1.3f * ppu, 0.13f * ppu));
        var r = Img(rudder, ImageShape.RoundedRect, GameTheme.Brass);
        r.cornerRadius = 0.06f * ppu;
        return (wing, rudder);
    }
}
