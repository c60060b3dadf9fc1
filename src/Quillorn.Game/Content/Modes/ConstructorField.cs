using Content.Files;
using Game.Modes.Constructor;

namespace Content.Modes;

/// <summary>
/// The constructor's test flight as its file gives it: the airplane, and for each surface the
/// editor's slider ranges and the base set-up the clear button restores.
/// </summary>
public sealed class ConstructorField : IContentChecked
{
    public const string File = "modes/constructor.json";

    public string Comment = "";
    public Game.Airplane.Params.AirplaneType Airplane = Game.Airplane.Params.AirplaneType.SPAD_S7;
    /// <summary>Fuel on board for the test flight (0: the airplane's own tank).</summary>
    [AtLeast(0)] public float FuelCapacity;
    public SurfaceSliders Wing = new() { Angle = new(0, 18), Base = new(0, 0, 8.71f) };
    public SurfaceSliders Rudder = new() { Angle = new(-20, 20), Base = new(0, 0, 0) };

    public void Check(ContentCheck check)
    {
        Check(Wing, check, "wing");
        Check(Rudder, check, "rudder");
    }

    private static void Check(SurfaceSliders s, ContentCheck check, string at)
    {
        check.Require(s.X.Y > s.X.X && s.X.X <= 0 && s.X.Y >= 0, at + ".x", $"must be [least, most] round 0 with least < most, got [{s.X.X}, {s.X.Y}]");
        check.Require(s.Y.Y > s.Y.X && s.Y.X <= 0 && s.Y.Y >= 0, at + ".y", $"must be [least, most] round 0 with least < most, got [{s.Y.X}, {s.Y.Y}]");
        check.Require(s.Angle.Y > s.Angle.X, at + ".angle", $"must be [least, most] with least < most, got [{s.Angle.X}, {s.Angle.Y}]");
        check.Require(s.Base.X >= s.X.X && s.Base.X <= s.X.Y && s.Base.Y >= s.Y.X && s.Base.Y <= s.Y.Y && s.Base.Z >= s.Angle.X && s.Base.Z <= s.Angle.Y,
            at + ".base", "must lie within the sliders' ranges");
    }

    public SurfaceSliders For(Game.Airplane.Controls.WingController.WingType type) =>
        type == Game.Airplane.Controls.WingController.WingType.Wing ? Wing : Rudder;
}
