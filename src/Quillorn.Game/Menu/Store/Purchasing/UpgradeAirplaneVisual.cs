/*
 * Draws an airplane's ratings as horizontal bars with a number beside each, and previews how a
 * change would move them. The constructor builds one row per stat index and hands each pair of
 * fill images to a SadwVisual, which only sets colours and fill shares. SetUp and DrawDifference
 * then walk the same indices, scaling each stat by the shared UpgradeSadwController.maxSadw. Every
 * index must mean the same stat in the bars, the numbers, the Keys and the Sadw values.
 */
using Game.UI.Kit;
using Menu.Settings.Upgrades.Global;
using Quillorn.Engine.UI;
using static Game.UI.Kit.UiKit;

namespace Menu.Store.Purchasing;

/// <summary>
/// One rating bar: a white front fill for the value and, behind it, a green extension for a gain
/// or a red tail for a loss that the selected level would make.
/// </summary>
public sealed class SadwVisual
{
    public static readonly Color PlusColor = new(0.35f, 0.8f, 0.3f);
    public static readonly Color CurrentColor = GameTheme.Cream;
    public static readonly Color MinusColor = GameTheme.Brick;

    /// <summary>
    /// The back image (img_b) shows past the end of the front one (img_f), so the visible coloured
    /// strip is the difference between the two fills. Both must be assigned before any method is
    /// called.
    /// </summary>
    public Image img_b = null!, img_f = null!;

    public void Clear()
    {
        img_b.fillAmount = 0;
        img_f.fillAmount = 0;
    }

    public void SetUp(int setValue, int maxValue)
    {
        // Empties the back fill too, so that an earlier preview does not stay visible behind the
        // plain value.
        Clear();
        img_f.color = CurrentColor;
        img_f.fillAmount = Share(setValue, maxValue);
    }

    /// <summary>
    /// The front takes the smaller of the old and new values and the back the larger. With 40 of
    /// 100 and a change of -10, the front fills to 0.3 and the back to 0.4 in red; with +10, the
    /// front stays at 0.4 and the back reaches 0.5 in green.
    /// </summary>
    public void DrawDifference(int curValue, int difValue, int maxValue)
    {
        img_f.color = CurrentColor;
        if (difValue == 0)
        {
            img_b.fillAmount = 0;
            img_f.fillAmount = Share(curValue, maxValue);
        }
        else if (difValue > 0)
        {
            img_b.color = PlusColor;
            img_b.fillAmount = Share(curValue + difValue, maxValue);
            img_f.fillAmount = Share(curValue, maxValue);
        }
        else
        {
            img_b.color = MinusColor;
            img_b.fillAmount = Share(curValue, maxValue);
            img_f.fillAmount = Share(curValue + difValue, maxValue);
        }
    }

    /// <summary>
    /// The cast avoids integer division, which would give 0 for any value below the maximum. A
    /// maximum of zero or less gives an empty bar, and values outside the range stop at either end.
    /// </summary>
    private static float Share(int v, int max) => max <= 0 ? 0f : Math.Clamp(v / (float)max, 0f, 1f);
}

/// <summary>The four bars (speed, armor, damage, weight) with their names, in stat order.</summary>
public sealed class UpgradeAirplaneVisual
{
    public readonly SadwVisual[] sliders = new SadwVisual[Sadw.MAX_SIZE_PARAMS];
    private readonly Text[] _values = new Text[Sadw.MAX_SIZE_PARAMS];

    /// <summary>
    /// Read by stat index in the constructor, so it needs at least Sadw.MAX_SIZE_PARAMS entries, in
    /// the order of the Sadw indices.
    /// </summary>
    public static readonly string[] Keys = ["shop.stat.speed", "shop.stat.armor", "shop.stat.damage", "shop.stat.weight"];

    /// <summary>Builds the bars in a column of <paramref name="parent"/>, each row <paramref name="width"/> wide.</summary>
    public UpgradeAirplaneVisual(Component parent, PanelLayout layout, float width, string prefix = "")
    {
        var col = Box(parent, prefix + "Bars", new Vector2(width, 10)).gameObject.AddComponent<ColumnLayout>();
        col.spacing = 10;
        col.fitToContent = true;
        Root = col.rectTransform;
        for (int i = 0; i < Sadw.MAX_SIZE_PARAMS; i++)
        {
            var row = Box(col, "Stat" + i, new Vector2(width, 44));
            var name = Fit(Txt(Node(row, "Name", new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(width * 0.28f, 44)), Tr(Keys[i]), GameTheme.SmallSize, GameTheme.CreamDim, TextAnchor.MiddleLeft));
            layout.Add(prefix + "stat " + i, name);
            // The bar covers 0.30 to 0.86 of the row's width, between the name (up to 0.28) and
            // the number (the last 0.12).
            var bar = Node(row, "Bar", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(width * 0.3f, 0), new Vector2(width * 0.56f, 26));
            var frame = Img(bar, ImageShape.RoundedRect, GameTheme.NavyLight);
            frame.cornerRadius = 6;
            var back = Img(Centred(bar, "Gain", Vector2.Zero, new Vector2(width * 0.56f, 26)), ImageShape.Rectangle, SadwVisual.PlusColor);
            back.type = Image.Type.Filled;
            back.fillMethod = Image.FillMethod.Horizontal;
            var front = Img(Centred(bar, "Value", Vector2.Zero, new Vector2(width * 0.56f, 26)), ImageShape.Rectangle, SadwVisual.CurrentColor);
            front.type = Image.Type.Filled;
            front.fillMethod = Image.FillMethod.Horizontal;
            layout.Add(prefix + "bar " + i, frame);
            sliders[i] = new SadwVisual { img_b = back, img_f = front };
            _values[i] = layout.Add(prefix + "value " + i, Fit(Txt(Node(row, "Number", new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(width * 0.12f, 44)), "0", GameTheme.SmallSize, GameTheme.Cream, TextAnchor.MiddleRight)));
        }
        col.Layout();
    }

    public RectTransform Root { get; }

    /// <summary>The bars of <paramref name="current"/>, nothing previewed.</summary>
    public void SetUp(Sadw current)
    {
        var max = UpgradeSadwController.maxSadw;
        for (int i = 0; i < Sadw.MAX_SIZE_PARAMS; i++)
        {
            sliders[i].SetUp(current[i], max[i]);
            _values[i].text = current[i].ToString(System.Globalization.CultureInfo.CurrentCulture);
        }
    }

    /// <summary>The bars of <paramref name="current"/> with the change <paramref name="difference"/> previewed.</summary>
    public void DrawDifference(Sadw current, Sadw difference)
    {
        var max = UpgradeSadwController.maxSadw;
        for (int i = 0; i < Sadw.MAX_SIZE_PARAMS; i++)
        {
            sliders[i].DrawDifference(current[i], difference[i], max[i]);
            int d = difference[i];
            // The number stays at the current value and the change follows it: 40 with 5 reads "40
            // +5", and with -5 it reads "40 −5". The second format section drops the number's own
            // sign, so the minus is written there. Zero is handled apart, because the first
            // section would print "+0".
            _values[i].text = d == 0 ? current[i].ToString(System.Globalization.CultureInfo.CurrentCulture)
                : string.Format(System.Globalization.CultureInfo.CurrentCulture, "{0} {1:+0;\u22120}", current[i], d);
        }
    }
}
