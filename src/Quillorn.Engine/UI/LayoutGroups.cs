using System.Numerics;

namespace Quillorn.Engine.UI;

/// <summary>Space kept free inside a container's edges, canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public Padding(float all) : this(all, all, all, all) { }
    public Padding(float horizontal, float vertical) : this(horizontal, horizontal, vertical, vertical) { }
    public static readonly Padding None;
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>
/// A container that places its children by rule instead of by typed coordinates: a row, a column
/// or a grid, with padding and spacing, the whole block aligned inside the container at
/// <see cref="childAlignment"/>. Each child keeps its own size (or the row height / column width
/// when <see cref="childWidth"/> / <see cref="childHeight"/> is set) and is anchored at the
/// alignment point, so the block keeps its place when the container is resized and nothing has to
/// be laid out again per frame. <see cref="fitToContent"/> sizes the container to its block.
///
/// Call <see cref="Layout"/> after adding or resizing children; nested containers are laid out
/// first, so a column of rows measures rows that already have their size.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public Padding padding;
    public float spacing;
    public TextAnchor childAlignment = TextAnchor.MiddleCenter;
    /// <summary>Size the container to its children plus padding.</summary>
    public bool fitToContent;
    /// <summary>Also place inactive children (a slot kept for a widget shown later).</summary>
    public bool includeInactive;
    /// <summary>When set, every child gets this width / height.</summary>
    public float? childWidth;
    public float? childHeight;

    public RectTransform rectTransform => gameObject.GetRectTransform();

    /// <summary>The block the children take, padding excluded, after the last <see cref="Layout"/>.</summary>
    public Vector2 ContentSize { get; private set; }

    // Scratch per child: x, y from the block's top-left (y down), width, height.
    private Vector4[] _cells = Array.Empty<Vector4>();

    protected bool Counts(Transform child) => includeInactive || child.gameObject.activeSelf;

    /// <summary>Places the children now.</summary>
    public void Layout()
    {
        var t = transform;
        int n = t.childCount;
        if (_cells.Length < n) _cells = new Vector4[n];
        for (int i = 0; i < n; i++)
        {
            var c = t.GetChild(i);
            if (!Counts(c)) continue;
            var group = c.gameObject.GetComponent<LayoutGroup>();
            if (group != null) group.Layout();
            var rt = c.gameObject.GetRectTransform();
            if (childWidth is float w) rt.sizeDelta = new Vector2(w, rt.sizeDelta.Y);
            if (childHeight is float h) rt.sizeDelta = new Vector2(rt.sizeDelta.X, h);
        }
        var block = Arrange(t, _cells);
        ContentSize = block;
        var me = rectTransform;
        if (fitToContent) me.sizeDelta = new Vector2(block.X + padding.Horizontal, block.Y + padding.Vertical);

        var (ax, ay) = AlignmentPoint(childAlignment);
        float dx = ax == 0f ? padding.Left : ax == 1f ? -padding.Right : (padding.Left - padding.Right) / 2f;
        float dy = ay == 0f ? padding.Bottom : ay == 1f ? -padding.Top : (padding.Bottom - padding.Top) / 2f;
        var anchor = new Vector2(ax, ay);
        var pivot = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < n; i++)
        {
            var c = t.GetChild(i);
            if (!Counts(c)) continue;
            var cell = _cells[i];
            // The cell's centre, measured from the block's alignment point (y up).
            float cx = cell.X + cell.Z / 2f - ax * block.X;
            float cy = (block.Y - cell.Y - cell.W / 2f) - ay * block.Y;
            var rt = c.gameObject.GetRectTransform();
            rt.Place(anchor, pivot, new Vector2(cx + dx, cy + dy), new Vector2(cell.Z, cell.W));
        }
    }

    /// <summary>Fills <paramref name="cells"/> for the counted children and returns the block size.</summary>
    protected abstract Vector2 Arrange(Transform t, Vector4[] cells);

    /// <summary>Where a child sits across the line it is on: 0 start (left / top), 0.5 centre, 1 end.</summary>
    protected float CrossAlignHorizontal => AlignmentPoint(childAlignment).X;
    protected float CrossAlignVertical => 1f - AlignmentPoint(childAlignment).Y;

    public static (float X, float Y) AlignmentPoint(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0f, 1f),
        TextAnchor.UpperCenter => (0.5f, 1f),
        TextAnchor.UpperRight => (1f, 1f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 0f),
        TextAnchor.LowerCenter => (0.5f, 0f),
        TextAnchor.LowerRight => (1f, 0f),
        _ => (0.5f, 0.5f),
    };

    protected static Vector2 SizeOf(Transform c) => c.gameObject.GetRectTransform().sizeDelta;

    /// <summary>
    /// One line of children along x (<paramref name="horizontal"/>) or down y, spaced by <see cref="spacing"/>
    /// and aligned across the line; <paramref name="fromEnd"/> starts at the right (or bottom) end.
    /// </summary>
    protected Vector2 ArrangeLine(Transform t, Vector4[] cells, bool horizontal, bool fromEnd)
    {
        float main = 0, cross = 0;
        int counted = 0;
        for (int k = 0; k < t.childCount; k++)
        {
            var c = t.GetChild(k);
            if (!Counts(c)) continue;
            var s = SizeOf(c);
            cross = MathF.Max(cross, horizontal ? s.Y : s.X);
            main += (counted++ > 0 ? spacing : 0) + (horizontal ? s.X : s.Y);
        }
        // For a column "from the end" means from the bottom: the first child lowest, the block's top at 0.
        float cursor = fromEnd ? main : 0;
        counted = 0;
        for (int k = 0; k < t.childCount; k++)
        {
            var c = t.GetChild(k);
            if (!Counts(c)) continue;
            var s = SizeOf(c);
            float along = horizontal ? s.X : s.Y;
            if (counted++ > 0) cursor += fromEnd ? -spacing : spacing;
            float start = fromEnd ? cursor - along : cursor;
            cells[k] = horizontal
                ? new Vector4(start, (cross - s.Y) * CrossAlignVertical, s.X, s.Y)
                : new Vector4((cross - s.X) * CrossAlignHorizontal, start, s.X, s.Y);
            cursor += fromEnd ? -along : along;
        }
        return horizontal ? new Vector2(main, cross) : new Vector2(cross, main);
    }
}

/// <summary>Children side by side, left to right, aligned across the row by <see cref="LayoutGroup.childAlignment"/>.</summary>
public sealed class RowLayout : LayoutGroup
{
    /// <summary>Right to left instead (a row that grows from the right edge).</summary>
    public bool reverse;

    protected override Vector2 Arrange(Transform t, Vector4[] cells) => ArrangeLine(t, cells, horizontal: true, fromEnd: reverse);
}

/// <summary>Children one under the other, top to bottom, aligned across the column by <see cref="LayoutGroup.childAlignment"/>.</summary>
public sealed class ColumnLayout : LayoutGroup
{
    /// <summary>Bottom to top instead (a column that grows from the bottom edge).</summary>
    public bool reverse;

    protected override Vector2 Arrange(Transform t, Vector4[] cells) => ArrangeLine(t, cells, horizontal: false, fromEnd: reverse);
}

/// <summary>
/// Children in a table of <see cref="columns"/> columns, filled row by row. Each column is as wide
/// as its widest child (or <see cref="columnWidths"/> when given), each row as tall as its tallest;
/// a child sits in its cell by <see cref="LayoutGroup.childAlignment"/>.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    public int columns = 2;
    /// <summary>Horizontal gap between columns; <see cref="LayoutGroup.spacing"/> is the gap between rows.</summary>
    public float columnSpacing;
    public float[]? columnWidths;

    private float[] _widths = Array.Empty<float>();
    private float[] _heights = Array.Empty<float>();

    protected override Vector2 Arrange(Transform t, Vector4[] cells)
    {
        int cols = Math.Max(1, columns);
        int count = 0;
        for (int k = 0; k < t.childCount; k++) if (Counts(t.GetChild(k))) count++;
        int rows = (count + cols - 1) / cols;
        if (_widths.Length < cols) _widths = new float[cols];
        if (_heights.Length < rows) _heights = new float[rows];
        Array.Clear(_widths);
        Array.Clear(_heights);
        int i = 0;
        for (int k = 0; k < t.childCount; k++)
        {
            var c = t.GetChild(k);
            if (!Counts(c)) continue;
            var s = SizeOf(c);
            int col = i % cols, row = i / cols;
            _widths[col] = columnWidths != null && col < columnWidths.Length ? columnWidths[col] : MathF.Max(_widths[col], s.X);
            _heights[row] = MathF.Max(_heights[row], s.Y);
            i++;
        }
        float totalW = 0, totalH = 0;
        for (int c = 0; c < cols; c++) totalW += _widths[c] + (c > 0 ? columnSpacing : 0);
        for (int r = 0; r < rows; r++) totalH += _heights[r] + (r > 0 ? spacing : 0);
        i = 0;
        for (int k = 0; k < t.childCount; k++)
        {
            var c = t.GetChild(k);
            if (!Counts(c)) continue;
            var s = SizeOf(c);
            int col = i % cols, row = i / cols;
            float x = 0, y = 0;
            for (int j = 0; j < col; j++) x += _widths[j] + columnSpacing;
            for (int j = 0; j < row; j++) y += _heights[j] + spacing;
            cells[k] = new Vector4(x + (_widths[col] - s.X) * CrossAlignHorizontal, y + (_heights[row] - s.Y) * CrossAlignVertical, s.X, s.Y);
            i++;
        }
        return new Vector2(totalW, totalH);
    }
}

/// <summary>
/// Pins a row or a column of children to one corner or edge of the parent (the HUD's instrument
/// clusters): it spreads over its parent and stacks its children from <see cref="LayoutGroup.childAlignment"/>,
/// <see cref="LayoutGroup.padding"/> in from the edges. The children are anchored to that corner,
/// so a wider or taller window moves them with it.
/// </summary>
public sealed class AnchoredStackLayout : LayoutGroup
{
    public enum Direction { Horizontal = 0, Vertical = 1 }

    public Direction direction = Direction.Horizontal;

    protected internal override void Awake() => rectTransform.Stretch();

    protected override Vector2 Arrange(Transform t, Vector4[] cells)
    {
        // From a right or bottom edge the first child sits at the edge and the rest go inwards.
        var (ax, ay) = AlignmentPoint(childAlignment);
        bool horizontal = direction == Direction.Horizontal;
        return ArrangeLine(t, cells, horizontal, fromEnd: horizontal ? ax == 1f : ay == 0f);
    }
}
