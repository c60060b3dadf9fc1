using Game.UI.Kit;
using Managers;
using Quillorn.Engine.UI;
using static Game.UI.Kit.UiKit;
using GameMode = Game.Params.GameMode;

namespace Menu.Modes;

/// <summary>The air defence's panel: what it is, the record held out, and on to the battery.</summary>
[MenuPanel(MenuPanelIds.AirDefence, Parent = MenuPanelIds.Modes)]
public sealed class AirDefencePanel : MenuPanel
{
    private Text _record = null!;
    private Button _play = null!;

    public string RecordText => _record.text;
    public Button PlayButton => _play;

    protected override Selectable? FirstFocus => _play;

    protected override void Build()
    {
        var col = Shell("modes.tab.airDefence", out var layout, 1200);
        var about = layout.Add("about", BoxLabel(col, "About", "airdefence.panel.about", new Vector2(1100, 170), GameTheme.BodySize, GameTheme.CreamDim));
        about.wrapping = true;
        _record = layout.Add("record", Fit(Txt(Box(col, "Record", new Vector2(1100, 60)), "", GameTheme.HeadingSize, GameTheme.Brass, bold: true)));
        var row = Row(col, "Buttons", 40);
        layout.Add("back", BackButton(row));
        _play = layout.Add("play", MenuButton(row, "Play", "airdefence.panel.play", primary: true, new Vector2(420, 96)));
        _play.onClick.AddListener(Play);
        col.Layout();
    }

    /// <summary>Air defence has no airplane to choose: straight to the loading window, which opens the battery's scene.</summary>
    public void Play()
    {
        MenuFlow.ChooseMode(GameMode.AntiAirCraft);
        MenuFlow.ToLoading(Nav);
    }

    protected override void OnOpened() =>
        _record.text = F("modes.airDefenceRecord", MainSettingsManager.GameSettings?.gameModeInfos?.antiAircraftModeInfo?.RecordTime ?? "00:00");
}
