using Game.Load;

namespace Game.UI;

/// <summary>One zone of the height dial: its upper height bound, the needle and the zone's face.</summary>
public struct HeightIndicatorInfo
{
    /// <summary>Upper height bound of this zone (the last zone has none).</summary>
    public float ledge;

    /// <summary>The heights at which the needle sits at its two reference angles (−9.3° and 83.1°).</summary>
    public Vector2 cursorZposition;

    public Transform? _cursor;
    public GameObject? _var;
}

/// <summary>The fuel gauge: needle sweep time at start-up and the needle angles at empty and full.</summary>
public struct FuelIndicatorInfo
{
    public float t_onStartPositionise;

    /// <summary>Needle angle at empty (x) and at full (y), degrees.</summary>
    public Vector2 clamps;

    public Transform? _cursor;
}

/// <summary>The read-out arithmetic of the dials, kept apart from the widgets.</summary>
public static class GaugeMath
{
    /// <summary>Needle sweep between the two reference heights, degrees.</summary>
    public const float HeightNeedleSpan = 92.4f;

    /// <summary>Needle angle at the first reference height, degrees.</summary>
    public const float HeightNeedleStart = -9.3f;

    /// <summary>Speed (world units per second) at and above which the speed dial is full.</summary>
    public const float SpeedDialSaturation = 36f;

    /// <summary>The active zone: the first whose ledge lies above <paramref name="h"/>, else the last.</summary>
    public static int HeightZone(ReadOnlySpan<HeightIndicatorInfo> zones, float h)
    {
        for (int i = 0; i < zones.Length - 1; i++)
            if (h < zones[i].ledge) return i;
        return zones.Length - 1;
    }

    /// <summary>Needle angle of a zone; not clamped, so it may run past its reference marks.</summary>
    public static float HeightNeedleAngle(float h, Vector2 cursorZposition)
    {
        float span = cursorZposition.Y - cursorZposition.X;
        if (span == 0f) return HeightNeedleStart;
        float angle = (h - cursorZposition.X) / span * HeightNeedleSpan + HeightNeedleStart;
        // A broken height (NaN, infinite) must not reach the needle's transform, which refuses it.
        return float.IsFinite(angle) ? angle : HeightNeedleStart;
    }

    /// <summary>Fuel needle angle for fill fraction <paramref name="ct"/> (clamped to 0..1).</summary>
    public static float FuelNeedleAngle(float ct, Vector2 clamps)
    {
        if (float.IsNaN(ct)) ct = 0f;
        ct = Math.Clamp(ct, 0f, 1f);
        return clamps.X + (clamps.Y - clamps.X) * ct;
    }

    public static float SpeedDialFill(float speed) => DialSpeed(speed) * 0.54f * 5.4f / 190f + 0.1f;

    /// <summary>A red that deepens with speed.</summary>
    public static Color SpeedDialColor(float speed) => new(DialSpeed(speed) * 5.4f / 190f, 0f, 0f, 1f);

    // MathF.Min passes a NaN through; a broken speed (NaN, minus infinity) reads as standing still.
    private static float DialSpeed(float speed) => float.IsNaN(speed) || float.IsNegativeInfinity(speed) ? 0f : MathF.Min(speed, SpeedDialSaturation);
}

/// <summary>One ammunition panel: the panel, its count text (may be absent) and the gun description.</summary>
public sealed class FireInfo
{
    public GameObject? parent;
    /// <summary>False when the panel has no count text (then counts are skipped).</summary>
    public bool hasAmmount = true;
    public string typeText = "";

    private IGunPairInfo? _pair;
    private Action<int>? _handler;
    private int _shown = int.MinValue;
    // The count is written into a buffer: a gun firing changes it many times a second, and a new
    // string each time would be garbage every frame. The string form is made only when asked for.
    private readonly char[] _buf = new char[16];
    private int _length;
    private string? _text = "";
    private bool _infinite;

    /// <summary>The count as shown ("Inf" under infinite ammunition).</summary>
    public string ammountText
    {
        get => _text ??= new string(_buf, 0, _length);
        set
        {
            _text = value ?? "";
            _infinite = _text == UIController.InfiniteAmmoText;
            _length = Math.Min(_text.Length, _buf.Length);
            _text.AsSpan(0, _length).CopyTo(_buf);
            _shown = int.MinValue;
            Revision++;
        }
    }

    public ReadOnlySpan<char> AmmountChars => _buf.AsSpan(0, _length);

    /// <summary>The panel reads "Inf".</summary>
    public bool IsInfinite => _infinite;

    /// <summary>Bumped when a text changed, for the view.</summary>
    public int Revision { get; private set; }

    public bool isLocked => parent == null || !parent.activeSelf;

    /// <summary>Writes a count as a plain decimal integer.</summary>
    public void SetAmmount(int count)
    {
        if (!hasAmmount || count == _shown) return;
        _shown = count;
        _infinite = false;
        count.TryFormat(_buf, out _length, default, System.Globalization.CultureInfo.InvariantCulture);
        _text = null;
        Revision++;
    }

    internal void Subscribe(IGunPairInfo pair)
    {
        Unsubscribe();
        _pair = pair;
        _handler ??= SetAmmount;
        pair.onAmmunitionCountUpdate += _handler;
    }

    internal void Unsubscribe()
    {
        if (_pair != null && _handler != null) _pair.onAmmunitionCountUpdate -= _handler;
        _pair = null;
    }
}
