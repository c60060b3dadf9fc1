namespace Quillorn.Engine.UI;

/// <summary>
/// The game's look: flat shapes in a warm aviation-poster palette — deep navy grounds, cream
/// panels and lettering, signal orange for what the player should press, olive for the quiet
/// second choice. Sizes are canvas units on the 1920×1080 reference canvas.
/// </summary>
public static class UIStyle
{
    // Palette.
    public static readonly Color NavyDeep = Color.FromBytes(0x10, 0x1B, 0x2D);
    public static readonly Color Navy = Color.FromBytes(0x1C, 0x2D, 0x47);
    public static readonly Color NavyLight = Color.FromBytes(0x2F, 0x46, 0x66);
    public static readonly Color Cream = Color.FromBytes(0xF3, 0xE9, 0xD2);
    public static readonly Color CreamDim = Color.FromBytes(0xD8, 0xC9, 0xA6);
    public static readonly Color SignalOrange = Color.FromBytes(0xE8, 0x67, 0x1C);
    public static readonly Color OrangeDeep = Color.FromBytes(0xB5, 0x47, 0x0F);
    public static readonly Color Olive = Color.FromBytes(0x6B, 0x7A, 0x3A);
    public static readonly Color OliveLight = Color.FromBytes(0x93, 0xA3, 0x5C);
    public static readonly Color Brick = Color.FromBytes(0xB8, 0x3A, 0x2E);
    public static readonly Color Brass = Color.FromBytes(0xD6, 0xA7, 0x3E);
    /// <summary>Dim veil behind modal panels.</summary>
    public static readonly Color Shade = new(0.06f, 0.1f, 0.17f, 0.72f);

    // Type sizes.
    public const int TitleSize = 76;
    public const int HeadingSize = 52;
    public const int ButtonSize = 38;
    public const int BodySize = 32;
    public const int SmallSize = 24;
    public const int HudNumberSize = 44;

    // Metrics.
    public const float Padding = 24f;
    public const float CornerRadius = 14f;
    public const float OutlineWidth = 3f;
    public const float ButtonWidth = 380f;
    public const float ButtonHeight = 96f;
    public const float RowHeight = 72f;

    /// <summary>Tints that stay in the palette: hover warms, press darkens, disabled fades.</summary>
    public static ColorBlock ButtonColors => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(1f, 0.9f, 0.8f),
        pressedColor = new Color(0.78f, 0.7f, 0.64f),
        selectedColor = new Color(1f, 0.9f, 0.8f),
        disabledColor = new Color(0.7f, 0.7f, 0.7f, 0.55f),
        colorMultiplier = 1f,
        fadeDuration = 0.08f,
    };

    /// <summary>The main call to action: orange plate, cream lettering.</summary>
    public static void ApplyPrimary(Button button)
    {
        if (button.targetGraphic is Image img) Plate(img, SignalOrange, OrangeDeep);
        button.colors = ButtonColors;
        foreach (var t in button.GetComponentsInChildren<Text>(true)) { t.color = Cream; t.bold = true; }
    }

    /// <summary>A second choice: olive plate, cream lettering.</summary>
    public static void ApplySecondary(Button button)
    {
        if (button.targetGraphic is Image img) Plate(img, Olive, NavyDeep);
        button.colors = ButtonColors;
        foreach (var t in button.GetComponentsInChildren<Text>(true)) { t.color = Cream; t.bold = true; }
    }

    /// <summary>A cream card on the navy ground, for panels and dialogs.</summary>
    public static void ApplyPanel(Image image)
    {
        Plate(image, Cream, Navy);
    }

    private static void Plate(Image img, Color fill, Color outline)
    {
        img.color = fill;
        img.shape = ImageShape.RoundedRect;
        img.cornerRadius = CornerRadius;
        img.outlineWidth = OutlineWidth;
        img.outlineColor = outline;
    }
}
