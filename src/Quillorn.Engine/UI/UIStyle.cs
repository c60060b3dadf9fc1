namespace Quillorn.Engine.UI;

/// <summary>
/// A look for the widgets: colours by role, type sizes and metrics in canvas units, and how a
/// button, a panel and the keyboard focus are drawn. The engine ships a plain grey one; a game
/// registers its own at boot (<see cref="UIStyle.Register"/>), and every widget the factory builds
/// takes it from there.
/// </summary>
public sealed class UITheme
{
    // Colours by role.
    /// <summary>The deepest ground (behind everything, text on light plates).</summary>
    public Color Ground { get; init; } = new(0.12f, 0.12f, 0.12f);
    /// <summary>Panels and cards on the ground.</summary>
    public Color Surface { get; init; } = new(0.22f, 0.22f, 0.22f);
    /// <summary>Outlines of panels and raised parts.</summary>
    public Color SurfaceEdge { get; init; } = new(0.35f, 0.35f, 0.35f);
    /// <summary>Lettering on the ground and on surfaces.</summary>
    public Color Text { get; init; } = new(0.95f, 0.95f, 0.95f);
    /// <summary>Quiet lettering: captions, units, hints.</summary>
    public Color TextDim { get; init; } = new(0.7f, 0.7f, 0.7f);
    /// <summary>What the player should press; also needles and highlights.</summary>
    public Color Accent { get; init; } = new(0.3f, 0.55f, 0.9f);
    public Color AccentDeep { get; init; } = new(0.15f, 0.3f, 0.55f);
    /// <summary>The quiet second choice.</summary>
    public Color Secondary { get; init; } = new(0.4f, 0.4f, 0.4f);
    /// <summary>Lettering on accent and secondary plates.</summary>
    public Color OnAccent { get; init; } = new(1f, 1f, 1f);
    /// <summary>Warnings and heat.</summary>
    public Color Danger { get; init; } = new(0.8f, 0.2f, 0.2f);
    /// <summary>The ring drawn round the control the keyboard or gamepad has chosen.</summary>
    public Color Focus { get; init; } = new(1f, 0.85f, 0.2f);
    /// <summary>Dim veil behind modal panels.</summary>
    public Color Shade { get; init; } = new(0f, 0f, 0f, 0.6f);

    // Type sizes.
    public int TitleSize { get; init; } = 76;
    public int HeadingSize { get; init; } = 52;
    public int ButtonSize { get; init; } = 38;
    public int BodySize { get; init; } = 32;
    public int SmallSize { get; init; } = 24;

    // Metrics.
    public float Padding { get; init; } = 24f;
    public float Spacing { get; init; } = 20f;
    public float CornerRadius { get; init; } = 14f;
    public float OutlineWidth { get; init; } = 3f;
    public float FocusWidth { get; init; } = 6f;
    /// <summary>How far the focus ring stands off the control's edge.</summary>
    public float FocusGap { get; init; } = 8f;
    public float ButtonWidth { get; init; } = 380f;
    public float ButtonHeight { get; init; } = 96f;
    public float RowHeight { get; init; } = 72f;

    /// <summary>Tints by state: hover warms, press darkens, disabled fades.</summary>
    public ColorBlock ButtonColors { get; init; } = new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(1f, 0.92f, 0.85f),
        pressedColor = new Color(0.78f, 0.72f, 0.68f),
        selectedColor = new Color(1f, 0.92f, 0.85f),
        disabledColor = new Color(0.7f, 0.7f, 0.7f, 0.55f),
        colorMultiplier = 1f,
        fadeDuration = 0.08f,
    };

    /// <summary>The main call to action: accent plate, light lettering.</summary>
    public void ApplyPrimary(Button button) => ApplyButton(button, Accent, AccentDeep);

    /// <summary>A second choice: secondary plate, light lettering.</summary>
    public void ApplySecondary(Button button) => ApplyButton(button, Secondary, Ground);

    /// <summary>A panel plate on the ground, for panels and dialogs.</summary>
    public void ApplyPanel(Image image) => Plate(image, Surface, SurfaceEdge);

    private void ApplyButton(Button button, Color fill, Color edge)
    {
        if (button.targetGraphic is Image img) Plate(img, fill, edge);
        button.colors = ButtonColors;
        foreach (var t in button.GetComponentsInChildren<Text>(true)) { t.color = OnAccent; t.bold = true; }
        ApplyFocus(button);
    }

    /// <summary>
    /// Gives a selectable the focus ring: a frame of four bars a little outside its edge, shown while
    /// it is selected. (Bars, not an outlined plate: the frame is drawn over the control and must
    /// leave its face and label alone.)
    /// </summary>
    public void ApplyFocus(Selectable selectable)
    {
        var ring = selectable.focusIndicator;
        if (ring == null)
        {
            ring = new GameObject("Focus", selectable.transform);
            ring.GetRectTransform().Stretch(-FocusGap, -FocusGap, -FocusGap, -FocusGap);
            for (int i = 0; i < 4; i++)
            {
                var bar = new GameObject(i switch { 0 => "top", 1 => "bottom", 2 => "left", _ => "right" }, ring.transform);
                var rt = bar.GetRectTransform();
                switch (i)
                {
                    case 0: rt.SetAnchors(new(0, 1), new(1, 1)); rt.pivot = new(0.5f, 1); rt.sizeDelta = new(0, FocusWidth); rt.anchoredPosition = default; break;
                    case 1: rt.SetAnchors(new(0, 0), new(1, 0)); rt.pivot = new(0.5f, 0); rt.sizeDelta = new(0, FocusWidth); rt.anchoredPosition = default; break;
                    case 2: rt.SetAnchors(new(0, 0), new(0, 1)); rt.pivot = new(0, 0.5f); rt.sizeDelta = new(FocusWidth, 0); rt.anchoredPosition = default; break;
                    default: rt.SetAnchors(new(1, 0), new(1, 1)); rt.pivot = new(1, 0.5f); rt.sizeDelta = new(FocusWidth, 0); rt.anchoredPosition = default; break;
                }
                var img = bar.AddComponent<Image>();
                img.raycastTarget = false;
            }
            ring.SetActive(false);
            selectable.focusIndicator = ring;
        }
        foreach (var img in ring.GetComponentsInChildren<Image>(true))
        {
            img.shape = ImageShape.Rectangle;
            img.color = Focus;
        }
    }

    private void Plate(Image img, Color fill, Color outline)
    {
        img.color = fill;
        img.shape = ImageShape.RoundedRect;
        img.cornerRadius = CornerRadius;
        img.outlineWidth = OutlineWidth;
        img.outlineColor = outline;
    }
}

/// <summary>The registered look (<see cref="UITheme"/>); the plain one until a game registers its own.</summary>
public static class UIStyle
{
    public static readonly UITheme Plain = new();

    public static UITheme Current { get; private set; } = Plain;

    /// <summary>Makes <paramref name="theme"/> the look of every widget built from now on.</summary>
    public static void Register(UITheme theme) => Current = theme ?? throw new ArgumentNullException(nameof(theme));

    public static void ApplyPrimary(Button button) => Current.ApplyPrimary(button);
    public static void ApplySecondary(Button button) => Current.ApplySecondary(button);
    public static void ApplyPanel(Image image) => Current.ApplyPanel(image);
}
