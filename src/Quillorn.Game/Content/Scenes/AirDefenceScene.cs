using Frame;
using Quillorn.Engine.Input;
using Quillorn.Engine.UI;

namespace Content.Scenes;

/// <summary>
/// The air-defence scene (build index 2). The battery is not built yet; until it is, the scene
/// says so plainly and leads back to the menu rather than showing an empty sky.
/// </summary>
public static class AirDefenceScene
{
    public static void Build(Scene scene)
    {
        var root = new GameObject("Airdefence");
        root.AddComponent<Menu.MenuBackdrop>();
        root.AddComponent<BackToMenuOnEscape>();
        var canvas = UIFactory.CreateCanvas("AirDefence", sortingOrder: 10);
        canvas.transform.SetParent(root.transform, false);
        var plate = UIFactory.CreateImage(canvas.transform, "Plate", UIStyle.Shade, new Vector2(1300, 200), ImageShape.RoundedRect);
        plate.GetRectTransform().Place(new Vector2(0.5f, 0.6f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1300, 200));
        var text = UIFactory.CreateText(canvas.transform, "Notice", Localization.Translate("airdefence.soon"), UIStyle.HeadingSize, TextAnchor.MiddleCenter, UIStyle.Cream, new Vector2(1240, 160));
        text.rectTransform.Place(new Vector2(0.5f, 0.6f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1240, 160));
        text.resizeTextForBestFit = true;
        var back = UIFactory.CreateButton(canvas.transform, "Back", Localization.Translate("menu.back"), new Vector2(380, 100));
        back.GetRectTransform().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(380, 100));
        back.onClick.AddListener(GameScene.BackToMenu);
    }

    private sealed class BackToMenuOnEscape : Behaviour
    {
        protected override void Update()
        {
            if (EngineRuntime.Current.Input.GetKeyDown(Key.Escape)) GameScene.BackToMenu();
        }
    }
}
