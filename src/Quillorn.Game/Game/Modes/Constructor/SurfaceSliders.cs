namespace Game.Modes.Constructor;

/// <summary>One surface's sliders: [least, most] of the x and y shift (world units) and of the angle (degrees); the base [x, y, angle].</summary>
public sealed class SurfaceSliders
{
    public Vector2 X = new(-1, 1);
    public Vector2 Y = new(-0.5f, 0.5f);
    public Vector2 Angle = new(-20, 20);
    public Vector3 Base;

    public float RangeX => X.Y - X.X;
    public float RangeY => Y.Y - Y.X;

    /// <summary>The saved offset (shares of each slider's range) that a shift of <paramref name="x"/>, <paramref name="y"/> world units is.</summary>
    public Vector2 ToSaved(float x, float y) => new(x / RangeX, y / RangeY);

    /// <summary>The shift, world units, that a saved offset stands for.</summary>
    public Vector2 ToShift(Vector2 saved) => new(saved.X * RangeX, saved.Y * RangeY);

    /// <summary>True when a saved offset and angle are within the sliders (a hair of rounding allowed).</summary>
    public bool Holds(Vector2 saved, float angle)
    {
        var s = ToShift(saved);
        const float eps = 1e-4f;
        return s.X >= X.X - eps && s.X <= X.Y + eps && s.Y >= Y.X - eps && s.Y <= Y.Y + eps && angle >= Angle.X - eps && angle <= Angle.Y + eps;
    }
}
