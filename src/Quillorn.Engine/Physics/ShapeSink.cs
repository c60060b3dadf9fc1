using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using AetherSettings = nkast.Aether.Physics2D.Settings;

namespace Quillorn.Engine;

/// <summary>
/// Turns a collider's outline (already mapped into its body's space) into Aether fixtures:
/// fixes the winding after mirroring, splits concave outlines and outlines with more corners
/// than Aether allows into convex pieces, and drops shapes too small to simulate.
/// </summary>
internal sealed class ShapeSink
{
    // Shorter edges than this make Aether's polygon set-up fail (it welds closer points).
    private const float WeldDistance = 0.5f * 0.005f;
    private const float MinArea = 1e-7f;

    private Collider2D _collider = null!;
    private Body _host = null!;
    private float _density;
    private readonly List<Vector2> _pts = new(16);

    private bool _shapesOnly;

    /// <summary>Starts a collider's shapes on <paramref name="host"/>; <paramref name="shapesOnly"/> keeps them off the world (a trigger kept through its body's box).</summary>
    public void Begin(Collider2D collider, Body host, float density, bool shapesOnly = false)
    {
        _collider = collider;
        _host = host;
        _density = density;
        _shapesOnly = shapesOnly;
    }

    public void End()
    {
        _collider = null!;
        _host = null!;
    }

    private void Add(AetherShape shape)
    {
        if (_shapesOnly)
        {
            _collider.ProxyShapes.Add(shape);
            return;
        }
        var f = _host.CreateFixture(shape);
        f.Tag = _collider;
        _collider.Fixtures.Add(f);
    }

    public void AddCircle(Vector2 center, float radius)
    {
        if (!(radius > 1e-5f) || !float.IsFinite(radius)) return;
        Add(new CircleShape(radius, _density) { Position = center.ToAether() });
    }

    /// <summary>A closed outline in collider space, mapped by <paramref name="m"/>; convex or not.</summary>
    public void AddPolygon(ReadOnlySpan<Vector2> outline, in Matrix3x2 m, float skin = 0f)
    {
        if (!Prepare(outline, m, closed: true)) return;
        float area = SignedArea();
        if (MathF.Abs(area) < MinArea) return;
        if (area < 0) _pts.Reverse(); // mirrored: turn the winding back to counter-clockwise

        var verts = new Vertices(_pts.Count);
        foreach (var p in _pts) verts.Add(p.ToAether());
        if (verts.Count <= AetherSettings.MaxPolygonVertices && verts.IsConvex())
        {
            AddConvex(verts, skin);
            return;
        }
        List<Vertices> pieces;
        try { pieces = Triangulate.ConvexPartition(verts, TriangulationAlgorithm.Bayazit, true, 0.001f, false); }
        catch (Exception ex)
        {
            Debug.LogWarning($"Collider '{_collider.name}': outline could not be split into convex pieces ({ex.Message}); using its convex hull");
            pieces = new List<Vertices> { verts };
        }
        foreach (var piece in pieces)
        {
            if (piece.Count < 3 || MathF.Abs(piece.GetSignedArea()) < MinArea) continue;
            if (!piece.IsCounterClockWise()) piece.Reverse();
            if (piece.Count > AetherSettings.MaxPolygonVertices)
            {
                // Should not happen after the split; keep the simulation going with a fan of triangles.
                for (int i = 1; i + 1 < piece.Count; i++)
                    AddConvex(new Vertices { piece[0], piece[i], piece[i + 1] }, skin);
                continue;
            }
            AddConvex(piece, skin);
        }
    }

    private void AddConvex(Vertices v, float skin)
    {
        try
        {
            var s = new PolygonShape(v, _density);
            if (skin > 0) s.Radius = AetherSettings.PolygonRadius + skin;
            Add(s);
        }
        catch (Exception ex)
        {
            Debug.LogWarning($"Collider '{_collider.name}': a polygon piece was skipped ({ex.Message})");
        }
    }

    /// <summary>An open chain of edges (a loop when <paramref name="loop"/>), mapped by <paramref name="m"/>.</summary>
    public void AddChain(ReadOnlySpan<Vector2> points, in Matrix3x2 m, bool loop, float skin = 0f)
    {
        if (!Prepare(points, m, closed: loop)) return;
        if (_pts.Count < 2) return;
        AetherShape s;
        if (_pts.Count == 2 && !loop)
        {
            s = new EdgeShape(_pts[0].ToAether(), _pts[1].ToAether());
        }
        else
        {
            if (loop && _pts.Count < 3) return;
            var verts = new Vertices(_pts.Count);
            foreach (var p in _pts) verts.Add(p.ToAether());
            s = new ChainShape(verts, loop);
        }
        if (skin > 0) s.Radius = AetherSettings.PolygonRadius + skin;
        Add(s);
    }

    /// <summary>Maps the points and drops repeats; false when nothing usable is left.</summary>
    private bool Prepare(ReadOnlySpan<Vector2> src, in Matrix3x2 m, bool closed)
    {
        _pts.Clear();
        for (int i = 0; i < src.Length; i++)
        {
            var p = Vector2.Transform(src[i], m);
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
            if (_pts.Count > 0 && Vector2.DistanceSquared(_pts[^1], p) < WeldDistance * WeldDistance) continue;
            _pts.Add(p);
        }
        if (closed && _pts.Count > 1 && Vector2.DistanceSquared(_pts[0], _pts[^1]) < WeldDistance * WeldDistance) _pts.RemoveAt(_pts.Count - 1);
        return _pts.Count >= 2;
    }

    private float SignedArea()
    {
        float a = 0;
        for (int i = 0; i < _pts.Count; i++)
        {
            var p = _pts[i];
            var q = _pts[(i + 1) % _pts.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a * 0.5f;
    }
}
