/*
 * Turns a list of points into a ribbon of coloured triangles. Callers set the point count and then
 * the points; nothing is computed until Draw. Draw brings the points into world space, drops a
 * strip outside the view, measures how far along the strip each point lies, and uses that share to
 * blend width and colour. The working buffers are static and shared by all instances, so Draw
 * calls must not overlap, and nothing in the buffers outlives a call.
 */
using System.Numerics;
using Quillorn.Engine.Rendering;

namespace Quillorn.Engine;

/// <summary>
/// A strip through a list of points with a width and a colour that run from the start to the end
/// (by length along the strip). Tracer lines are pooled instances of this: switch
/// <see cref="Renderer2D"/>'s enabled flag, set two positions, done. Positions are world points,
/// or local to the transform when <see cref="useWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Renderer2D
{
    /// <summary>
    /// May be longer than _count; only the first _count entries belong to the line.
    /// </summary>
    private Vector2[] _positions = new Vector2[2];
    private int _count = 2;

    private static Vector2[] _pts = new Vector2[64];
    private static Vector2[] _off = new Vector2[64];
    private static float[] _t = new float[64];
    private static Vector2[] _verts = new Vector2[384];
    private static Color[] _cols = new Color[384];

    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.White;
    public Color endColor = Color.White;
    public bool useWorldSpace = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;

    /// <summary>Sets start and end colour at once.</summary>
    public Color color
    {
        // Reads the start colour only, so on a gradient it says nothing about the end.
        get => startColor;
        set { startColor = value; endColor = value; }
    }

    public int positionCount
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "Position count cannot be negative");
            // At least doubles on growth: from 2 slots, asking for 3 gives 4. Shrinking keeps the
            // array, so growing again brings old points back until they are overwritten.
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            _count = value;
        }
    }

    public void SetPosition(int index, Vector2 position)
    {
        // The cast turns a negative index into a huge one, so one comparison checks both bounds.
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _positions[index] = position;
    }

    public Vector2 GetPosition(int index) => (uint)index < (uint)_count ? _positions[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPositions(ReadOnlySpan<Vector2> positions)
    {
        // Must come before the copy, as it makes the room.
        positionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    public override void Draw(IRenderer renderer, Rect view)
    {
        int n = _count;
        if (n < 2) return;
        // The extra slot holds the closing point of a loop. Old contents needn't be kept, since
        // each draw refills them.
        if (_pts.Length < n + 1)
        {
            int cap = Math.Max(n + 1, _pts.Length * 2);
            _pts = new Vector2[cap]; _off = new Vector2[cap]; _t = new float[cap];
        }
        float widthScale = widthMultiplier;
        if (useWorldSpace) Array.Copy(_positions, _pts, n);
        else
        {
            var m = transform.RenderMatrix;
            for (int i = 0; i < n; i++) _pts[i] = Vector2.Transform(_positions[i], m);
            widthScale *= MatrixScale(m);
        }

        // Cull on the bounding box of the points.
        Vector2 min = _pts[0], max = _pts[0];
        for (int i = 1; i < n; i++) { min = Vector2.Min(min, _pts[i]); max = Vector2.Max(max, _pts[i]); }
        float pad = MathF.Max(startWidth, endWidth) * widthScale;
        if (max.X + pad < view.xMin || min.X - pad > view.xMax || max.Y + pad < view.yMin || min.Y - pad > view.yMax) return;

        int pc = n;
        if (loop) _pts[pc++] = _pts[0];
        float total = 0;
        _t[0] = 0;
        for (int i = 1; i < pc; i++) { total += Vector2.Distance(_pts[i - 1], _pts[i]); _t[i] = total; }
        // Coincident points have no length to divide by.
        if (total <= 1e-6f) return;
        // Distances become shares from 0 to 1: points at x = 0, 1 and 4 give 0, 0.25 and 1.
        for (int i = 0; i < pc; i++) _t[i] /= total;

        var pts = new ReadOnlySpan<Vector2>(_pts, 0, pc);
        var off = new Span<Vector2>(_off, 0, pc);
        RaylibRenderer.PolylineOffsets(pts, off, 1f, closed: false);

        int vcount = (pc - 1) * 6;
        if (_verts.Length < vcount) { _verts = new Vector2[vcount * 2]; _cols = new Color[vcount * 2]; }
        int v = 0;
        for (int i = 0; i < pc - 1; i++)
        {
            // Half the blended width, as the strip extends to both sides: widths 0.2 to 0 at share
            // 0.25 give 0.15, so 0.075 per side. Neighbouring segments compute the same corners at
            // their common point, which leaves no gap.
            float w0 = (startWidth + (endWidth - startWidth) * _t[i]) * widthScale * 0.5f;
            float w1 = (startWidth + (endWidth - startWidth) * _t[i + 1]) * widthScale * 0.5f;
            var c0 = Color.Lerp(startColor, endColor, _t[i]);
            var c1 = Color.Lerp(startColor, endColor, _t[i + 1]);
            Vector2 a0 = pts[i] + off[i] * w0, a1 = pts[i] - off[i] * w0;
            Vector2 b0 = pts[i + 1] + off[i + 1] * w1, b1 = pts[i + 1] - off[i + 1] * w1;
            _verts[v] = a0; _cols[v++] = c0;
            _verts[v] = a1; _cols[v++] = c0;
            _verts[v] = b1; _cols[v++] = c1;
            _verts[v] = a0; _cols[v++] = c0;
            _verts[v] = b1; _cols[v++] = c1;
            _verts[v] = b0; _cols[v++] = c1;
        }
        // Passes only the v vertices just written; the rest is left from earlier draws.
        renderer.DrawTrianglesColored(new ReadOnlySpan<Vector2>(_verts, 0, v), new ReadOnlySpan<Color>(_cols, 0, v));
    }
}
