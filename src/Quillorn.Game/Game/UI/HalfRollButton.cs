using Game.UI.Controls;
using Quillorn.Engine.UI;

namespace Game.UI;

/// <summary>
/// The on-screen half-roll button: a round button above the flaps that turns the airplane over about
/// its length (right side up after a half loop). The HUD's controls place it with the kit.
/// </summary>
public static class HalfRollButton
{
    public const string Name = "Half roll";
    public const string AreaName = "roll";
    public const string LabelKey = "hud.halfRoll";
    public const float Size = 120f;

    /// <summary>Builds the button under <paramref name="parent"/>; a click asks <paramref name="controls"/> for a half-roll.</summary>
    public static (RectTransform Rect, PointerArea Area) Build(Component parent, InputControl controls)
    {
        var rt = Kit.UiKit.RoundButton(parent, Name, Size, LabelKey, 24);
        var area = rt.gameObject.AddComponent<PointerArea>();
        area.onClick.AddListener(controls.HalfRoll_Click);
        return (rt, area);
    }
}
