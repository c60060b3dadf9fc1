/*
 * Assembles widget trees from game objects and components, taking colours and most metrics from
 * the theme registered in UIStyle. CreateRect makes the object, CreateImage and CreateText put a
 * graphic on it, and the control builders stack these and then assign the parts to the control's
 * reference properties. Creation order matters, because siblings are drawn in order and later ones
 * cover earlier ones. A size left at default means "not given" and is replaced by the builder's
 * own measure where it has one.
 */
using System.Numerics;

namespace Quillorn.Engine.UI;

/// <summary>
/// Builds ready-made widgets in the house style, the way an editor's "create" menu would: each
/// returns the control with its parts wired (label, check mark, fill and handle, viewport and
/// content). Sizes are canvas units; every object is anchored at its parent's centre unless said.
/// </summary>
public static class UIFactory
{
    /// <summary>
    /// Looked up on each use instead of being cached, so a theme registered between two calls
    /// already shapes the second widget.
    /// </summary>
    private static UITheme T => UIStyle.Current;

    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0, float matchWidthOrHeight = 0.5f)
    {
        var go = new GameObject(name);
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = matchWidthOrHeight;
        var canvas = go.AddComponent<Canvas>();
        // The canvas may already be registered with UIDrawPass here; that pass sorts again on each
        // Draw, so a late order still counts.
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    public static RectTransform CreateRect(Transform parent, string name, Vector2 size = default)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        // A zero vector equals default, so asking for a zero size leaves the RectTransform's
        // initial size in place.
        if (size != default) rt.sizeDelta = size;
        return rt;
    }

    public static Image CreateImage(Transform parent, string name, Color color, Vector2 size = default, ImageShape shape = ImageShape.Rectangle)
    {
        var rt = CreateRect(parent, name, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.shape = shape;
        return img;
    }

    public static Text CreateText(Transform parent, string name, string text, int fontSize = 0,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, Vector2 size = default)
    {
        var theme = UIStyle.Current;
        // Must precede the default box, whose height is 1.6 times the font size: 32 gives 400 by
        // 51.2 units.
        if (fontSize <= 0) fontSize = theme.BodySize;
        var rt = CreateRect(parent, name, size == default ? new Vector2(400, fontSize * 1.6f) : size);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color ?? theme.Text;
        return t;
    }

    public static Button CreateButton(Transform parent, string name, string label, Vector2 size = default)
    {
        var img = CreateImage(parent, name, T.Accent, size == default ? new Vector2(T.ButtonWidth, T.ButtonHeight) : size, ImageShape.RoundedRect);
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        var text = CreateText(img.transform, "Text", label, T.ButtonSize, TextAnchor.MiddleCenter, T.Text);
        text.rectTransform.Stretch(T.Padding / 2, 0, T.Padding / 2, 0);
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = T.SmallSize;
        text.resizeTextMaxSize = T.ButtonSize;
        // Comes after the label and targetGraphic are in place, since it styles the plate through
        // targetGraphic and searches the children for Text. It replaces the label colour given
        // above with OnAccent, makes it bold and adds the focus ring as the last child.
        UIStyle.ApplyPrimary(button);
        return button;
    }

    public static Toggle CreateToggle(Transform parent, string name, string label, ToggleGroup? group = null, bool isOn = false)
    {
        var root = CreateRect(parent, name, new Vector2(420, T.RowHeight));
        var toggle = root.gameObject.AddComponent<Toggle>();
        var box = CreateImage(root.transform, "Background", T.Text, new Vector2(56, 56), ImageShape.RoundedRect);
        box.outlineWidth = T.OutlineWidth;
        box.outlineColor = T.SurfaceEdge;
        box.cornerRadius = 8;
        box.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(56, 56));
        var check = CreateImage(box.transform, "Checkmark", T.Accent, new Vector2(34, 34), ImageShape.RoundedRect);
        check.cornerRadius = 6;
        check.raycastTarget = false;
        var text = CreateText(root.transform, "Label", label, T.BodySize, TextAnchor.MiddleLeft, T.Text);
        // 72 units clear the 56-unit box and leave a gap of 16.
        text.rectTransform.Stretch(72, 0, 0, 0);
        toggle.targetGraphic = box;
        toggle.graphic = check;
        toggle.colors = T.ButtonColors;
        // A transparent plate over the whole row, so the label is clickable too.
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.group = group;
        return toggle;
    }

    public static Slider CreateSlider(Transform parent, string name, float min = 0, float max = 1, float value = 0, Vector2 size = default)
    {
        var bg = CreateImage(parent, name, T.Surface, size == default ? new Vector2(480, 40) : size, ImageShape.RoundedRect);
        bg.cornerRadius = 20;
        var slider = bg.gameObject.AddComponent<Slider>();
        var fillArea = CreateRect(bg.transform, "Fill Area");
        // On the default 480 by 40 track these insets leave 460 by 24, so the fill's radius of 12
        // is half its height, as 20 is half the track's.
        fillArea.Stretch(10, 8, 10, 8);
        var fill = CreateImage(fillArea.transform, "Fill", T.Accent, default, ImageShape.RoundedRect);
        fill.cornerRadius = 12;
        fill.raycastTarget = false;
        fill.rectTransform.Stretch();
        var handleArea = CreateRect(bg.transform, "Handle Slide Area");
        handleArea.Stretch(24, 0, 24, 0);
        var handle = CreateImage(handleArea.transform, "Handle", T.Text, default, ImageShape.Circle);
        handle.outlineWidth = T.OutlineWidth;
        handle.outlineColor = T.Ground;
        handle.rectTransform.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        // The anchors span the area's full height, so 16 is added to it: 40 + 16 = 56, which makes
        // the handle a 56 by 56 circle on the default track. Another track height makes it oval.
        handle.rectTransform.sizeDelta = new Vector2(56, 16);
        slider.targetGraphic = handle;
        slider.colors = T.ButtonColors;
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.minValue = min;
        slider.maxValue = max;
        // Set last, once the range and both moving parts are assigned.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A scroll view: a clipped viewport filling it and a content rectangle anchored to the viewport's top.</summary>
    public static ScrollRect CreateScrollView(Transform parent, string name, Vector2 size, Vector2 contentSize)
    {
        var bg = CreateImage(parent, name, T.Ground.WithAlpha(0.6f), size);
        var scroll = bg.gameObject.AddComponent<ScrollRect>();
        var viewport = CreateRect(bg.transform, "Viewport");
        viewport.Stretch();
        var content = CreateRect(viewport.transform, "Content");
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.pivot = new Vector2(0.5f, 1);
        // The anchors already span the viewport's width, so X holds only the difference: content
        // of 600 in a view of 500 gives 100. The anchors meet vertically, so Y is the full height,
        // and the top pivot makes it extend downwards.
        content.sizeDelta = new Vector2(contentSize.X - size.X, contentSize.Y);
        content.anchoredPosition = Vector2.Zero;
        scroll.viewport = viewport;
        scroll.content = content;
        return scroll;
    }

    public static Dropdown CreateDropdown(Transform parent, string name, IEnumerable<string>? options = null, Vector2 size = default)
    {
        var bg = CreateImage(parent, name, T.Text, size == default ? new Vector2(420, T.RowHeight) : size, ImageShape.RoundedRect);
        bg.outlineWidth = T.OutlineWidth;
        bg.outlineColor = T.SurfaceEdge;
        var dd = bg.gameObject.AddComponent<Dropdown>();
        var caption = CreateText(bg.transform, "Label", "", T.BodySize, TextAnchor.MiddleLeft, T.Ground);
        // The 64 units on the right keep the caption off the arrow, which takes 28 plus the
        // padding, 52 in the plain theme.
        caption.rectTransform.Stretch(T.Padding, 0, 64, 0);
        var arrow = CreateImage(bg.transform, "Arrow", T.Accent, new Vector2(28, 20), ImageShape.Polygon);
        // Two top corners and the middle of the bottom edge, with y up, so the triangle points
        // down.
        arrow.points = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0) };
        arrow.raycastTarget = false;
        arrow.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-T.Padding, 0), new Vector2(28, 20));
        dd.targetGraphic = bg;
        dd.colors = T.ButtonColors;
        dd.captionText = caption;
        if (options != null) dd.AddOptions(options);
        return dd;
    }
}
