using Quillorn.Engine.UI;

namespace Game.UI.Kit;

/// <summary>
/// The small builders every screen of the game is made of, in <see cref="GameTheme"/>: canvases,
/// nodes, shapes, labels (always by text key), buttons and the modal panel shell. Layout comes from
/// the engine's containers (<see cref="ColumnLayout"/>, <see cref="RowLayout"/>, <see cref="GridLayout"/>,
/// <see cref="AnchoredStackLayout"/>), not from coordinates typed by hand.
/// </summary>
public static class UiKit
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// A screen canvas on the 1920×1080 reference that always keeps the whole reference on screen:
    /// a 4:3 or square window adds room above and below, a wide one at the sides, and nothing shrinks
    /// off the edge.
    /// </summary>
    public static Canvas CreateCanvas(string name, Transform? parent, int sortingOrder)
    {
        var root = new GameObject(name, parent);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(ReferenceWidth, ReferenceHeight);
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        return canvas;
    }

    public static string Tr(string key) => Localization.Translate(key);

    public static RectTransform Node(Component parent, string name, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        var go = new GameObject(name, parent.transform);
        var rt = go.GetRectTransform();
        rt.Place(anchor, pivot, offset, size);
        return rt;
    }

    public static RectTransform Centred(Component parent, string name, Vector2 offset, Vector2 size)
        => Node(parent, name, Centre, Centre, offset, size);

    /// <summary>A node of a given size for a layout container to place.</summary>
    public static RectTransform Box(Component parent, string name, Vector2 size) => Centred(parent, name, Vector2.Zero, size);

    public static Image Img(RectTransform rt, ImageShape shape, Color color, bool raycast = false)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.shape = shape;
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>A text on <paramref name="rt"/>; <paramref name="text"/> is what shows (already translated, or a number).</summary>
    public static Text Txt(RectTransform rt, string text, int size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = anchor;
        t.bold = bold;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return t;
    }

    /// <summary>A label of a text key, shrinking to fit its box when a language runs long.</summary>
    public static Text Label(Component parent, string name, string key, Vector2 offset, Vector2 size, int fontSize, Color color, bool bold = false, TextAnchor anchor = TextAnchor.MiddleCenter)
        => Fit(Txt(Centred(parent, name, offset, size), Tr(key), fontSize, color, anchor, bold));

    /// <summary>A label of a text key in a box of its own, for a layout container to place.</summary>
    public static Text BoxLabel(Component parent, string name, string key, Vector2 size, int fontSize, Color color, bool bold = false, TextAnchor anchor = TextAnchor.MiddleCenter)
        => Label(parent, name, key, Vector2.Zero, size, fontSize, color, bold, anchor);

    /// <summary>Shrinks the text (down to two thirds) rather than letting it run out of its box.</summary>
    public static Text Fit(Text t)
    {
        t.resizeTextMaxSize = t.fontSize;
        t.resizeTextMinSize = Math.Max(10, t.fontSize * 2 / 3);
        t.resizeTextForBestFit = true;
        return t;
    }

    /// <summary>A full-screen veil that dims what is behind and swallows stray clicks.</summary>
    public static RectTransform Veil(Component parent)
    {
        var veil = Node(parent, "veil", Centre, Centre, Vector2.Zero, Vector2.Zero);
        // Far past any window's edge: the canvas may be wider or taller than the reference.
        veil.Stretch(-4000, -4000, -4000, -4000);
        Img(veil, ImageShape.Rectangle, GameTheme.Shade, raycast: true);
        return veil;
    }

    /// <summary>A panel plate: deep navy with a rim of <paramref name="rim"/>.</summary>
    public static Image Plate(RectTransform rt, Color rim)
    {
        var bg = Img(rt, ImageShape.RoundedRect, GameTheme.NavyDeep, raycast: true);
        bg.cornerRadius = 24f;
        bg.outlineWidth = 3f;
        bg.outlineColor = rim;
        return bg;
    }

    /// <summary>
    /// The shell of a modal panel: veil, then a plate at the centre whose column of parts sizes it.
    /// Add parts to <paramref name="column"/>, then call <c>column.Layout()</c>.
    /// </summary>
    public static RectTransform ModalShell(Component parent, string name, Color rim, out ColumnLayout column)
    {
        var root = Centred(parent, name, Vector2.Zero, new Vector2(ReferenceWidth, ReferenceHeight));
        Veil(root);
        var plate = Centred(root, "panel", Vector2.Zero, new Vector2(400, 300));
        Plate(plate, rim);
        column = plate.gameObject.AddComponent<ColumnLayout>();
        column.padding = new Padding(GameTheme.Padding);
        column.spacing = GameTheme.Spacing;
        column.fitToContent = true;
        return root;
    }

    /// <summary>
    /// A mode's first-visit explanation (its texts under <paramref name="keys"/>: .title, .text, .start): a heading,
    /// a wrapped text <paramref name="textHeight"/> high and a start button, hidden until shown; Esc or B starts as
    /// the button does.
    /// </summary>
    public static GameObject FirstVisitPanel(Component parent, string name, string layoutName, string keys, float textHeight, out Button start, out PanelLayout layout)
    {
        var rt = ModalShell(parent, name, GameTheme.Orange, out var column);
        layout = new PanelLayout(layoutName, rt.gameObject, column.rectTransform);
        layout.Add("heading", BoxLabel(column, "heading", keys + ".title", new Vector2(1000, 70), GameTheme.HeadingSize, GameTheme.Orange, bold: true));
        var body = BoxLabel(column, "body", keys + ".text", new Vector2(1000, textHeight), GameTheme.BodySize, GameTheme.Cream);
        body.wrapping = true;
        layout.Add("body", body);
        var button = start = layout.Add("start", MenuButton(column, "Start", keys + ".start", primary: true));
        column.Layout();
        var nav = rt.gameObject.AddComponent<NavigablePanel>();
        nav.firstSelected = button;
        nav.onBack = () => { if (button.IsInteractable()) button.onClick.Invoke(); };
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    /// <summary>The on-screen stick's look in a 300-unit box: a glass face with a cross, and its knob (returned).</summary>
    public static RectTransform StickFace(RectTransform rt)
    {
        var face = Img(rt, ImageShape.Circle, GameTheme.Glass.WithAlpha(0.55f), raycast: true);
        face.outlineWidth = 3f;
        face.outlineColor = GameTheme.Cream;
        Img(Centred(rt, "cross h", Vector2.Zero, new Vector2(250, 2)), ImageShape.Rectangle, GameTheme.Faint);
        Img(Centred(rt, "cross v", Vector2.Zero, new Vector2(2, 250)), ImageShape.Rectangle, GameTheme.Faint);
        var knob = Centred(rt, "Knob", Vector2.Zero, new Vector2(110, 110));
        var k = Img(knob, ImageShape.Circle, GameTheme.Cream);
        k.outlineWidth = 3f;
        k.outlineColor = GameTheme.Orange;
        Img(Centred(knob, "dot", Vector2.Zero, new Vector2(26, 26)), ImageShape.Circle, GameTheme.Orange);
        return knob;
    }

    /// <summary>A menu button labelled by a text key: orange for the main choice, olive for the others.</summary>
    public static Button MenuButton(Component parent, string name, string key, bool primary, Vector2? size = null)
    {
        var button = UIFactory.CreateButton(parent.transform, name, Tr(key), size ?? new Vector2(GameTheme.ButtonWidth, GameTheme.ButtonHeight));
        if (primary) GameTheme.Theme.ApplyPrimary(button); else GameTheme.Theme.ApplySecondary(button);
        return button;
    }

    // ---- instrument pieces ---------------------------------------------------------------

    /// <summary>A round instrument face: glass disc, cream rim, tick marks from <paramref name="fromDeg"/> to <paramref name="toDeg"/>.</summary>
    public static RectTransform DialFace(RectTransform rt, float fromDeg, float toDeg, int ticks, bool raycast = false)
    {
        var face = Img(rt, ImageShape.Circle, GameTheme.Glass, raycast);
        face.outlineWidth = 3f;
        face.outlineColor = GameTheme.Cream;
        float r = rt.rect.width * 0.5f;
        for (int i = 0; i < ticks; i++)
        {
            float a = ticks == 1 ? fromDeg : fromDeg + (toDeg - fromDeg) * i / (ticks - 1);
            var pivot = Centred(rt, $"tick {i}", Vector2.Zero, Vector2.Zero);
            pivot.localRotation = a;
            bool major = i % 2 == 0;
            float len = major ? 16f : 9f;
            var tick = Node(pivot, "mark", Centre, new Vector2(1f, 0.5f), new Vector2(r - 8f, 0), new Vector2(len, major ? 4f : 3f));
            Img(tick, ImageShape.Rectangle, major ? GameTheme.Cream : GameTheme.Faint);
        }
        return rt;
    }

    /// <summary>A needle pointing along +x from the dial's centre; rotate the returned pivot to aim it.</summary>
    public static Transform Needle(RectTransform dial, float length, Color color, float baseDeg = 0f)
    {
        var pivot = Centred(dial, "needle", Vector2.Zero, Vector2.Zero);
        var holder = Centred(pivot, "needle art", Vector2.Zero, Vector2.Zero);
        holder.localRotation = baseDeg;
        var art = Node(holder, "blade", Centre, new Vector2(0.1f, 0.5f), Vector2.Zero, new Vector2(length, 10f));
        var img = Img(art, ImageShape.Polygon, color);
        img.points = new[] { new Vector2(0, 0.15f), new Vector2(1, 0.5f), new Vector2(0, 0.85f) };
        var hub = Centred(dial, "hub", Vector2.Zero, new Vector2(16, 16));
        Img(hub, ImageShape.Circle, color);
        return pivot.transform;
    }

    /// <summary>A ring that fills round from the bottom (a gauge arc); set its fill amount to show a value.</summary>
    public static Image FilledRing(RectTransform rt, Color color, float thickness, bool clockwise)
    {
        var img = Img(rt, ImageShape.Ring, color);
        img.ringThickness = thickness;
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Radial360;
        img.fillOrigin = (int)Image.Origin360.Bottom;
        img.fillClockwise = clockwise;
        return img;
    }

    /// <summary>A round HUD button with a label of a text key.</summary>
    public static RectTransform RoundButton(Component parent, string name, float size, string key, int fontSize)
    {
        var rt = Box(parent, name, new Vector2(size, size));
        var face = Img(rt, ImageShape.Circle, GameTheme.Glass, raycast: true);
        face.outlineWidth = 3f;
        face.outlineColor = GameTheme.Cream;
        Label(rt, "label", key, Vector2.Zero, new Vector2(size - 16, fontSize * 1.4f), fontSize, GameTheme.Cream, bold: true);
        return rt;
    }

    /// <summary>The "on" lamp at the top of a HUD button, hidden until switched on.</summary>
    public static GameObject Lamp(RectTransform button)
    {
        var lamp = Node(button, "on", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(22, 22));
        var img = Img(lamp, ImageShape.Circle, GameTheme.Orange);
        img.outlineWidth = 2f;
        img.outlineColor = GameTheme.Cream;
        lamp.gameObject.SetActive(false);
        return lamp.gameObject;
    }
}
