using System.Numerics;

namespace Quillorn.Engine;

/// <summary>A rectangle of <see cref="size"/> centred on <see cref="Collider2D.offset"/>, corners rounded by <see cref="edgeRadius"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;
    private float _edgeRadius;

    public Vector2 size
    {
        get => _size;
        set => SetSize(ref _size, value);
    }

    /// <summary>Rounds the corners and grows the box outward by this much.</summary>
    public float edgeRadius
    {
        get => _edgeRadius;
        set { PhysicsConvert.FiniteNonNegative(value, nameof(edgeRadius)); if (_edgeRadius == value) return; _edgeRadius = value; MarkShapeDirty(); }
    }

    internal override void BuildShapes(in Matrix3x2 toBody, ShapeSink sink)
    {
        var h = _size * 0.5f;
        var o = offset;
        Span<Vector2> q = stackalloc Vector2[4];
        q[0] = o + new Vector2(-h.X, -h.Y);
        q[1] = o + new Vector2(h.X, -h.Y);
        q[2] = o + new Vector2(h.X, h.Y);
        q[3] = o + new Vector2(-h.X, h.Y);
        sink.AddPolygon(q, toBody, _edgeRadius * MaxScale(toBody));
    }
}

/// <summary>A circle of <see cref="radius"/> around <see cref="Collider2D.offset"/>; under uneven scale the larger axis wins.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { PhysicsConvert.FiniteNonNegative(value, nameof(radius)); if (_radius == value) return; _radius = value; MarkShapeDirty(); }
    }

    internal override void BuildShapes(in Matrix3x2 toBody, ShapeSink sink)
    {
        sink.AddCircle(Vector2.Transform(offset, toBody), _radius * MaxScale(toBody));
    }
}

/// <summary>
/// A closed outline of any shape (counter-clockwise or clockwise, convex or concave). Concave
/// outlines and outlines with many corners are split into convex pieces for the solver.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    /// <summary>The outline in local space (a copy is kept; assign again after changing the array).</summary>
    public Vector2[] points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            foreach (var p in value) PhysicsConvert.Finite(p, nameof(points));
            _points = (Vector2[])value.Clone();
            MarkShapeDirty();
        }
    }

    public int GetTotalPointCount() => _points.Length;

    internal override void BuildShapes(in Matrix3x2 toBody, ShapeSink sink)
    {
        if (_points.Length < 3) return;
        var m = Matrix3x2.CreateTranslation(offset) * toBody;
        sink.AddPolygon(_points, m);
    }
}

/// <summary>An open chain of edges through <see cref="points"/> (terrain lines, runways). Edges enclose nothing.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, 0), new(0.5f, 0) };
    private float _edgeRadius;

    public Vector2[] points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            foreach (var p in value) PhysicsConvert.Finite(p, nameof(points));
            _points = (Vector2[])value.Clone();
            MarkShapeDirty();
        }
    }

    public int pointCount => _points.Length;
    public int edgeCount => Math.Max(0, _points.Length - 1);

    /// <summary>Thickens the edges by this much on each side.</summary>
    public float edgeRadius
    {
        get => _edgeRadius;
        set { PhysicsConvert.FiniteNonNegative(value, nameof(edgeRadius)); if (_edgeRadius == value) return; _edgeRadius = value; MarkShapeDirty(); }
    }

    internal override void BuildShapes(in Matrix3x2 toBody, ShapeSink sink)
    {
        if (_points.Length < 2) return;
        var m = Matrix3x2.CreateTranslation(offset) * toBody;
        sink.AddChain(_points, m, loop: false, _edgeRadius * MaxScale(toBody));
    }
}

public enum CapsuleDirection2D { Vertical = 0, Horizontal = 1 }

/// <summary>A stadium shape: a box with half-circle ends, fitted into <see cref="size"/>.</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    private Vector2 _size = new(0.5f, 1f);
    private CapsuleDirection2D _direction;

    public Vector2 size
    {
        get => _size;
        set => SetSize(ref _size, value);
    }

    public CapsuleDirection2D direction
    {
        get => _direction;
        set { if (_direction == value) return; _direction = value; MarkShapeDirty(); }
    }

    internal override void BuildShapes(in Matrix3x2 toBody, ShapeSink sink)
    {
        bool vertical = _direction == CapsuleDirection2D.Vertical;
        float along = vertical ? _size.Y : _size.X;
        float across = vertical ? _size.X : _size.Y;
        float r = across * 0.5f;
        float half = MathF.Max(0f, along * 0.5f - r);
        var axis = vertical ? Vector2.UnitY : Vector2.UnitX;
        var side = vertical ? Vector2.UnitX : Vector2.UnitY;
        var o = offset;
        // The ends scale with the axis across the capsule.
        float rs = r * Vector2.TransformNormal(side, toBody).Length();
        sink.AddCircle(Vector2.Transform(o + axis * half, toBody), rs);
        if (half > 0)
        {
            sink.AddCircle(Vector2.Transform(o - axis * half, toBody), rs);
            Span<Vector2> q = stackalloc Vector2[4];
            q[0] = o - axis * half - side * r;
            q[1] = o + axis * half - side * r;
            q[2] = o + axis * half + side * r;
            q[3] = o - axis * half + side * r;
            sink.AddPolygon(q, toBody);
        }
    }
}
