using System.Numerics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillorn.Engine;

/// <summary>
/// The one place where engine values meet Aether values. World units are metres, so there is no
/// scale factor: only the vector type and degrees ↔ radians change at the border.
/// </summary>
internal static class PhysicsConvert
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static AVec2 ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AVec2 v) => new(v.X, v.Y);

    // A NaN that reaches Aether spreads through every body it touches; refuse it here.
    public static void Finite(float v, string what)
    {
        if (!float.IsFinite(v)) throw new ArgumentException($"{what} must be a finite number (got {v})", what);
    }

    public static void Finite(Vector2 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) throw new ArgumentException($"{what} must be finite (got {v})", what);
    }

    public static void FiniteNonNegative(float v, string what)
    {
        if (!float.IsFinite(v) || v < 0) throw new ArgumentException($"{what} must be finite and not negative (got {v})", what);
    }
}
