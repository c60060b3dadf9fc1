using Quillorn.Engine.UI;

namespace Game.UI.Kit;

/// <summary>
/// The game's one look, used by the menu, the HUD and every panel: flat shapes in a warm
/// aviation-poster palette — deep navy grounds, cream lettering, signal orange for what the player
/// should press, olive for the quiet second choice, brass for the keyboard focus. Sizes are canvas
/// units on the 1920×1080 reference. Registered with the engine at boot, so the engine's widget
/// factory builds in it too.
/// </summary>
public static class GameTheme
{
    // Palette.
    public static readonly Color NavyDeep = Color.FromBytes(0x10, 0x1B, 0x2D);
    public static readonly Color Navy = Color.FromBytes(0x1C, 0x2D, 0x47);
    public static readonly Color NavyLight = Color.FromBytes(0x2F, 0x46, 0x66);
    public static readonly Color Cream = Color.FromBytes(0xF3, 0xE9, 0xD2);
    public static readonly Color CreamDim = Color.FromBytes(0xD8, 0xC9, 0xA6);
    public static readonly Color Orange = Color.FromBytes(0xE8, 0x67, 0x1C);
    public static readonly Color OrangeDeep = Color.FromBytes(0xB5, 0x47, 0x0F);
    public static readonly Color Olive = Color.FromBytes(0x6B, 0x7A, 0x3A);
    public static readonly Color Brick = Color.FromBytes(0xB8, 0x3A, 0x2E);
    public static readonly Color Brass = Color.FromBytes(0xF2, 0xC1, 0x4E);

    /// <summary>Instrument faces over the flight: navy that lets a little sky through.</summary>
    public static readonly Color Glass = Navy.WithAlpha(0.88f);
    /// <summary>Minor tick marks and quiet captions over the flight.</summary>
    public static readonly Color Faint = Cream.WithAlpha(0.45f);
    /// <summary>Dim veil behind modal panels.</summary>
    public static readonly Color Shade = new(0.06f, 0.1f, 0.17f, 0.72f);

    // Type sizes.
    public const int TitleSize = 76;
    public const int HeadingSize = 52;
    public const int ButtonSize = 38;
    public const int BodySize = 32;
    public const int SmallSize = 24;
    public const int CaptionSize = 18;

    // Metrics.
    public const float Padding = 32f;
    public const float Spacing = 20f;
    public const float ButtonWidth = 420f;
    public const float ButtonHeight = 88f;
    public const float Margin = 24f;

    public static readonly UITheme Theme = new()
    {
        Ground = NavyDeep,
        Surface = Navy,
        SurfaceEdge = Cream,
        Text = Cream,
        TextDim = CreamDim,
        Accent = Orange,
        AccentDeep = OrangeDeep,
        Secondary = Olive,
        OnAccent = Cream,
        Danger = Brick,
        Focus = Brass,
        Shade = Shade,
        TitleSize = TitleSize,
        HeadingSize = HeadingSize,
        ButtonSize = ButtonSize,
        BodySize = BodySize,
        SmallSize = SmallSize,
        Padding = Padding,
        Spacing = Spacing,
        ButtonWidth = ButtonWidth,
        ButtonHeight = ButtonHeight,
    };

    /// <summary>Makes the game's look the engine's (boot does it once; tests that build widgets may too).</summary>
    public static void Register() => UIStyle.Register(Theme);
}
