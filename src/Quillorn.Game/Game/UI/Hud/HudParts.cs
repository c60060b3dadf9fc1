using Game.UI.Controls;
using Quillorn.Engine.UI;

namespace Game.UI.Hud;

/// <summary>What the HUD builders hand back: the always-visible widgets by name and the controls' pointer areas.</summary>
public sealed class HudParts
{
    public readonly List<(string Name, RectTransform Rect)> Widgets = new();
    public readonly Dictionary<string, PointerArea> Areas = new();

    public void Widget(string name, RectTransform rt) => Widgets.Add((name, rt));

    public PointerArea Area(string name, RectTransform rt)
    {
        var a = rt.gameObject.AddComponent<PointerArea>();
        Areas[name] = a;
        return a;
    }

    /// <summary>A pointer area that acts while held: <paramref name="down"/> on press, <paramref name="up"/> on release.</summary>
    public PointerArea HoldArea(string name, RectTransform rt, Action down, Action up)
    {
        var a = Area(name, rt);
        a.onDown.AddListener(_ => down());
        a.onUp.AddListener(_ => up());
        return a;
    }

    /// <summary>A stack of widgets pinned to one corner or edge of the HUD canvas.</summary>
    public static AnchoredStackLayout Stack(Transform root, string name, TextAnchor corner, AnchoredStackLayout.Direction direction, Padding padding, float spacing)
    {
        var go = new GameObject(name, root);
        go.GetRectTransform();
        var stack = go.AddComponent<AnchoredStackLayout>();
        stack.childAlignment = corner;
        stack.direction = direction;
        stack.padding = padding;
        stack.spacing = spacing;
        stack.includeInactive = true;
        return stack;
    }
}
