using Game.UI.Kit;
using Quillorn.Engine.UI;
using static Game.UI.Kit.UiKit;

namespace Content.Scenes;

/// <summary>
/// The air-defence scene (build index 2). The battery is not built yet; until it is, the scene
/// says so plainly and leads back to the menu (a click, Enter or A, Esc or B) rather than showing an empty sky.
/// </summary>
public static class AirDefenceScene
{
    /// <summary>The placeholder's panel, as the layout checks see it (the last one built).</summary>
    public static PanelLayout? Layout { get; private set; }

    public static void Build(Scene scene)
    {
        var root = new GameObject("Airdefence");
        root.AddComponent<Menu.MenuBackdrop>();
        var canvas = CreateCanvas("AirDefence", root.transform, 10);
        var rt = ModalShell(canvas, "Notice", GameTheme.Cream, out var column);
        var layout = new PanelLayout("air defence", rt.gameObject, column.rectTransform);
        var text = BoxLabel(column, "Notice", "airDefence.soon", new Vector2(1240, 160), GameTheme.HeadingSize, GameTheme.Cream);
        text.wrapping = true;
        layout.Add("notice", text);
        var back = layout.Add("back", MenuButton(column, "Back", "menu.back", primary: true));
        back.onClick.AddListener(GameScene.BackToMenu);
        column.Layout();
        var nav = rt.gameObject.AddComponent<NavigablePanel>();
        nav.firstSelected = back;
        nav.onBack = GameScene.BackToMenu;
        Layout = layout;
    }
}
