using Game.Modes.Company;
using Game.UI.Kit;
using Quillorn.Engine.UI;

namespace Content.Levels;

/// <summary>
/// The level progress bar at the top of the flight view: a track 592 units long (the bar's own
/// units: −300 at the section's first aerodrome), flags for the middle aerodromes and the repair
/// strip, the best flight so far and the airplane's marker, placed by <see cref="LevelDuration"/>.
/// </summary>
public static class LevelProgressBar
{
    /// <summary>The bar's lower edge below the window's top, in its canvas units (it sits 110 down and is 90 tall).</summary>
    public const float Bottom = 200f;

    /// <summary>
    /// Share of a <paramref name="width"/>×<paramref name="height"/> window's height, from the top, the
    /// campaign's top band covers: the dial row (its canvas keeps the whole 1920×1080 reference on screen)
    /// and this bar (its canvas scales halfway between the window's width and height).
    /// </summary>
    public static float TopBandShare(int width, int height)
    {
        if (width <= 0 || height <= 0) return 0f;
        float dials = Game.UI.Hud.HudInstruments.RowBottom * MathF.Min(width / UiKit.ReferenceWidth, height / UiKit.ReferenceHeight);
        float bar = Bottom * MathF.Sqrt(width / UiKit.ReferenceWidth * (height / UiKit.ReferenceHeight));
        return MathF.Max(dials, bar) / height;
    }

    public static void Build(LevelDuration duration, int middleFlags)
    {
        var canvas = UIFactory.CreateCanvas("LevelProgress", sortingOrder: 5);
        var root = UIFactory.CreateRect(canvas.transform, "Bar", new Vector2(660, 90));
        root.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -(Bottom - 90)), new Vector2(660, 90));
        var track = UIFactory.CreateImage(root.transform, "Track", GameTheme.Navy.WithAlpha(0.75f), new Vector2(600, 10), ImageShape.RoundedRect);
        track.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(604, 10));
        RectTransform Marker(string name, Color c, Vector2 size)
        {
            var img = UIFactory.CreateImage(root.transform, name, c, size, ImageShape.RoundedRect);
            img.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            return img.rectTransform;
        }
        // The runway to land on, under the other flags: a green stretch of the track.
        var landing = Marker("Landing", Game.UI.Hud.GroundMarkers.RunwayGreen, new Vector2(24, 16));
        var flags = new RectTransform?[middleFlags];
        for (int i = 0; i < middleFlags; i++) flags[i] = Marker("Aerodrome" + i, GameTheme.Cream, new Vector2(10, 30));
        duration.flagInfo = new FlagsInfo
        {
            middleFlags = flags,
            repairFlag = Marker("Repair", GameTheme.Brick, new Vector2(12, 24)),
            recordFlag = Marker("Record", GameTheme.Brass, new Vector2(10, 18)),
            landingFlag = landing,
        };
        duration.t_airplane = Marker("Airplane", GameTheme.Orange, new Vector2(18, 18));
        duration.objectsContainer = canvas.gameObject;
        canvas.gameObject.SetActive(false);
    }
}
