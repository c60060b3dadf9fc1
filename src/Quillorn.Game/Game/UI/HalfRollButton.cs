using Game.UI.Controls;
using Quillorn.Engine.UI;

namespace Game.UI;

/// <summary>
/// The on-screen half-roll button: a round button above the flaps that turns the airplane over about
/// its length (right side up after a half loop). The HUD places it and registers it with its widgets.
/// </summary>
public static class HalfRollButton
{
    public const string Name = "Half roll";
    public const string AreaName = "roll";
    public const string LabelKey = "hud.halfRoll";

    /// <summary>Bottom-left corner offset and size, canvas units: above the flaps button, clear of the stick.</summary>
    public static readonly Vector2 Offset = new(400, 190);
    public const float Size = 120f;

    /// <summary>Builds the button under <paramref name="root"/>; a click asks <paramref name="controls"/> for a half-roll.</summary>
    public static (RectTransform Rect, PointerArea Area) Build(Transform root, InputControl controls)
    {
        var go = new GameObject(Name, root);
        var rt = go.GetRectTransform();
        rt.Place(Vector2.Zero, Vector2.Zero, Offset, new Vector2(Size, Size));
        var face = go.AddComponent<Image>();
        face.shape = ImageShape.Circle;
        face.color = FlightHud.Navy;
        face.raycastTarget = true;
        face.outlineWidth = 3f;
        face.outlineColor = FlightHud.Cream;
        var labelGo = new GameObject("label", go.transform);
        labelGo.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Size, 34));
        var label = labelGo.AddComponent<Text>();
        label.text = Localization.Translate(LabelKey);
        label.fontSize = 24;
        label.bold = true;
        label.color = FlightHud.Cream;
        label.alignment = TextAnchor.MiddleCenter;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        var area = go.AddComponent<PointerArea>();
        area.onClick.AddListener(controls.HalfRoll_Click);
        return (rt, area);
    }
}
