using System.Numerics;
using Quillorn.Engine.Rendering;

namespace Quillorn.Engine.UI;

public enum TextAnchor
{
    UpperLeft = 0, UpperCenter = 1, UpperRight = 2,
    MiddleLeft = 3, MiddleCenter = 4, MiddleRight = 5,
    LowerLeft = 6, LowerCenter = 7, LowerRight = 8,
}

public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }
public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }
public enum FontStyle { Normal = 0, Bold = 1 }

/// <summary>
/// A text label. The font size is in canvas units (it scales with the canvas); the lines are laid
/// out once per change of the text, the size, the rectangle or the canvas scale, and the cached
/// lines are drawn from slices of the text, so an unchanged label costs no allocation. Numbers
/// that change every few frames can be written with <see cref="SetText(ReadOnlySpan{char})"/>
/// from a stack buffer, which keeps even changing labels allocation-free.
/// </summary>
public sealed class Text : Graphic
{
    private struct Line
    {
        public int Start;
        public int Length;
        public float Width;
    }

    /// <summary>Line advance as a share of the font size at a line spacing of 1.</summary>
    public const float LineHeightFactor = 1.2f;

    private char[] _chars = new char[16];
    private int _length;
    private string? _string = "";

    private int _fontSize = 32;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _bold;
    private HorizontalWrapMode _hOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _vOverflow = VerticalWrapMode.Truncate;
    private bool _bestFit;
    private int _minSize = 10;
    private int _maxSize = 40;
    private float _lineSpacing = 1f;

    // Layout cache.
    private Line[] _lines = new Line[2];
    private int _lineCount;
    private int _settingsVersion;
    private int _layoutVersion = -1;
    private float _layoutScale, _layoutW, _layoutH;
    private IRenderer? _layoutRenderer;
    private float _fontPx;
    private int _usedFontSize;

    public Text() { raycastTarget = false; }

    public string text
    {
        get => _string ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (value.AsSpan().SequenceEqual(_chars.AsSpan(0, _length))) { _string ??= value; return; }
            Store(value);
            _string = value;
        }
    }

    /// <summary>Sets the text from characters without creating a string; nothing happens when they are unchanged.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(_chars.AsSpan(0, _length))) return;
        Store(value);
        _string = null;
    }

    /// <summary>The current characters, without creating a string.</summary>
    public ReadOnlySpan<char> chars => _chars.AsSpan(0, _length);

    private void Store(ReadOnlySpan<char> value)
    {
        if (value.Length > _chars.Length) _chars = new char[Math.Max(value.Length, _chars.Length * 2)];
        value.CopyTo(_chars);
        _length = value.Length;
        _settingsVersion++;
    }

    public int fontSize { get => _fontSize; set { value = Math.Max(1, value); if (_fontSize != value) { _fontSize = value; _settingsVersion++; } } }
    public TextAnchor alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; _settingsVersion++; } } }
    public bool bold { get => _bold; set { if (_bold != value) { _bold = value; _settingsVersion++; } } }
    public FontStyle fontStyle { get => _bold ? FontStyle.Bold : FontStyle.Normal; set => bold = value == FontStyle.Bold; }
    public HorizontalWrapMode horizontalOverflow { get => _hOverflow; set { if (_hOverflow != value) { _hOverflow = value; _settingsVersion++; } } }
    public VerticalWrapMode verticalOverflow { get => _vOverflow; set { if (_vOverflow != value) { _vOverflow = value; _settingsVersion++; } } }
    public bool resizeTextForBestFit { get => _bestFit; set { if (_bestFit != value) { _bestFit = value; _settingsVersion++; } } }
    public int resizeTextMinSize { get => _minSize; set { value = Math.Max(1, value); if (_minSize != value) { _minSize = value; _settingsVersion++; } } }
    public int resizeTextMaxSize { get => _maxSize; set { value = Math.Max(1, value); if (_maxSize != value) { _maxSize = value; _settingsVersion++; } } }
    public float lineSpacing { get => _lineSpacing; set { if (float.IsFinite(value) && _lineSpacing != value) { _lineSpacing = value; _settingsVersion++; } } }

    /// <summary>Shorthand for wrapping on / off.</summary>
    public bool wrapping { get => _hOverflow == HorizontalWrapMode.Wrap; set => horizontalOverflow = value ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow; }

    /// <summary>The font size actually used by the last layout (differs from <see cref="fontSize"/> with best fit).</summary>
    public int cachedFontSize { get { EnsureLayout(EngineRuntime.Current.Renderer, 1f); return _usedFontSize; } }

    /// <summary>Number of lines of the last layout at the canvas scale.</summary>
    public int lineCount => _lineCount;

    /// <summary>Width the text needs on one line per paragraph, in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            var r = EngineRuntime.Current.Renderer;
            float best = 0;
            var s = chars;
            int start = 0;
            for (int i = 0; i <= s.Length; i++)
            {
                if (i < s.Length && s[i] != '\n') continue;
                best = MathF.Max(best, r.MeasureText(TrimCr(s[start..i]), _fontSize, _bold).X);
                start = i + 1;
            }
            return best;
        }
    }

    /// <summary>Height the text needs at the rectangle's width, in canvas units.</summary>
    public float preferredHeight
    {
        get
        {
            EnsureLayout(EngineRuntime.Current.Renderer, 1f);
            return TotalHeight(_lineCount, _usedFontSize);
        }
    }

    private float TotalHeight(int lines, float px) => lines <= 0 ? 0 : px + (lines - 1) * px * LineHeightFactor * _lineSpacing;

    private static ReadOnlySpan<char> TrimCr(ReadOnlySpan<char> s) => s.Length > 0 && s[^1] == '\r' ? s[..^1] : s;

    /// <summary>Lays out the lines for a canvas scale, unless the cached layout still holds.</summary>
    private void EnsureLayout(IRenderer renderer, float scale)
    {
        var r = rectTransform.rect;
        if (_layoutVersion == _settingsVersion && _layoutScale == scale && _layoutW == r.width && _layoutH == r.height && ReferenceEquals(_layoutRenderer, renderer)) return;
        _layoutVersion = _settingsVersion; _layoutScale = scale; _layoutW = r.width; _layoutH = r.height; _layoutRenderer = renderer;

        float boxW = r.width * scale, boxH = r.height * scale;
        if (_bestFit)
        {
            int lo = Math.Min(_minSize, _maxSize), hi = Math.Max(_minSize, _maxSize), fit = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(renderer, mid * scale, boxW, boxH)) { fit = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            _usedFontSize = fit;
        }
        else _usedFontSize = _fontSize;
        _fontPx = _usedFontSize * scale;
        BuildLines(renderer, _fontPx, boxW);
        if (_vOverflow == VerticalWrapMode.Truncate)
        {
            // Keep the lines that fit, but always the first: a label slightly too small should still read.
            int keep = _lineCount;
            while (keep > 1 && TotalHeight(keep, _fontPx) > boxH + 0.5f) keep--;
            _lineCount = keep;
        }
    }

    private bool Fits(IRenderer renderer, float px, float boxW, float boxH)
    {
        BuildLines(renderer, px, boxW);
        if (TotalHeight(_lineCount, px) > boxH + 0.5f) return false;
        for (int i = 0; i < _lineCount; i++) if (_lines[i].Width > boxW + 0.5f) return false;
        return true;
    }

    private void BuildLines(IRenderer renderer, float px, float boxW)
    {
        _lineCount = 0;
        var s = chars;
        bool wrap = _hOverflow == HorizontalWrapMode.Wrap && boxW > 0;
        int start = 0;
        while (true)
        {
            int end = start;
            while (end < s.Length && s[end] != '\n') end++;
            int pend = end > start && s[end - 1] == '\r' ? end - 1 : end;
            if (!wrap) AddLine(start, pend - start, renderer.MeasureText(s[start..pend], px, _bold).X);
            else WrapParagraph(renderer, s, start, pend, px, boxW);
            if (end >= s.Length) break;
            start = end + 1;
        }
    }

    private void WrapParagraph(IRenderer renderer, ReadOnlySpan<char> s, int start, int end, float px, float boxW)
    {
        if (start >= end) { AddLine(start, 0, 0); return; }
        int lineStart = start;
        while (lineStart < end)
        {
            int lineEnd = lineStart;
            float lineW = 0;
            while (true)
            {
                int wEnd = lineEnd;
                while (wEnd < end && s[wEnd] == ' ') wEnd++;
                while (wEnd < end && s[wEnd] != ' ') wEnd++;
                float w = renderer.MeasureText(s[lineStart..wEnd], px, _bold).X;
                if (w <= boxW) { lineEnd = wEnd; lineW = w; if (wEnd >= end) break; continue; }
                if (lineEnd == lineStart)
                {
                    // One word wider than the box: break it between characters (at least one per line).
                    int k = lineStart + 1;
                    lineW = renderer.MeasureText(s[lineStart..k], px, _bold).X;
                    while (k < wEnd)
                    {
                        float wk = renderer.MeasureText(s[lineStart..(k + 1)], px, _bold).X;
                        if (wk > boxW) break;
                        k++; lineW = wk;
                    }
                    // A path is broken after one of its separators where one fits, not inside a name.
                    for (int j = k; j > lineStart + 1; j--)
                    {
                        if (s[j - 1] != '/' && s[j - 1] != '\\') continue;
                        if (j < k) { k = j; lineW = renderer.MeasureText(s[lineStart..k], px, _bold).X; }
                        break;
                    }
                    lineEnd = k;
                }
                break;
            }
            int trimmed = lineEnd;
            while (trimmed > lineStart && s[trimmed - 1] == ' ') trimmed--;
            if (trimmed != lineEnd) lineW = renderer.MeasureText(s[lineStart..trimmed], px, _bold).X;
            AddLine(lineStart, trimmed - lineStart, lineW);
            lineStart = lineEnd;
            while (lineStart < end && s[lineStart] == ' ') lineStart++;
        }
    }

    private void AddLine(int start, int length, float width)
    {
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = new Line { Start = start, Length = length, Width = width };
    }

    internal override void Draw(in UIDrawContext ctx)
    {
        if (_length == 0) return;
        var col = ResolveColor(ctx.Alpha);
        if (col.a <= 0) return;
        var rect = rectTransform.CachedRect;
        EnsureLayout(ctx.Renderer, ctx.Scale);
        var box = ctx.ScreenRect(rect);
        float total = TotalHeight(_lineCount, _fontPx);
        int v = (int)_alignment / 3, h = (int)_alignment % 3;
        float y = v switch
        {
            0 => box.y,
            1 => box.y + (box.height - total) / 2,
            _ => box.yMax - total,
        };
        float step = _fontPx * LineHeightFactor * _lineSpacing;
        var s = chars;
        for (int i = 0; i < _lineCount; i++)
        {
            var line = _lines[i];
            if (line.Length > 0)
            {
                float x = h switch
                {
                    0 => box.x,
                    1 => box.x + (box.width - line.Width) / 2,
                    _ => box.xMax - line.Width,
                };
                ctx.Renderer.DrawText(s.Slice(line.Start, line.Length), new Vector2(x, y), _fontPx, col, _bold);
            }
            y += step;
        }
    }

    /// <summary>The text of line <paramref name="index"/> of the last layout (for tests and tooling).</summary>
    public ReadOnlySpan<char> GetLine(int index) => index >= 0 && index < _lineCount ? chars.Slice(_lines[index].Start, _lines[index].Length) : default;

    /// <summary>Lays the text out at the canvas scale now (normally done when it is drawn).</summary>
    public void ForceLayout()
    {
        rectTransform.Refresh();
        EnsureLayout(EngineRuntime.Current.Renderer, MathF.Abs(transform.lossyScale.Y));
    }
}
