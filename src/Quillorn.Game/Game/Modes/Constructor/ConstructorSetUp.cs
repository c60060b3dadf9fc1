using Game.Airplane.Controls;
using SetUpData = Settings.Game.Models.Modes.WingSetUpData;

namespace Game.Modes.Constructor;

/// <summary>
/// Puts an assembled airplane's main wing and rudder where a constructor set-up says: each surface
/// moves from its standard place by the saved offset (shares of its slider's range, so by the
/// slider's value in world units) and turns by its angle less the base angle, so the base set-up
/// flies exactly as the airplane was built. The rudder's regulator turns the surface for the stick,
/// so the rudder sits on a mount that carries the shift and the angle, and the regulator's turn
/// comes on top of them. Lift and drag act where the surfaces are, so the balance changes with them.
/// </summary>
public sealed class ConstructorSetUp
{
    public const string MountName = "ConstructorRudderMount";

    /// <summary>The main wing's sections and the rudder as placed.</summary>
    public List<Transform> Wings { get; } = new();
    public Transform? Rudder { get; private set; }
    public Vector2 WingShift { get; private set; }
    public Vector2 RudderShift { get; private set; }
    public float WingAngle { get; private set; }
    public float RudderAngle { get; private set; }

    public static ConstructorSetUp Apply(Transform airplane, SurfaceSliders wingSliders, SurfaceSliders rudderSliders, SetUpData wing, SetUpData rudder)
    {
        var r = new ConstructorSetUp
        {
            WingShift = wingSliders.ToShift(wing.deltaPosition),
            RudderShift = rudderSliders.ToShift(rudder.deltaPosition),
            WingAngle = wing.euler - wingSliders.Base.Z,
            RudderAngle = rudder.euler - rudderSliders.Base.Z,
        };
        foreach (var w in airplane.GetComponentsInChildren<WingController>(true))
        {
            var data = w.GetComponent<Airplane.Controls.Wings.WingData>();
            if (data == null) continue;
            if (!data.Rotatable)
            {
                w.transform.localPosition += r.WingShift;
                w.SetUp(new Airplane.Controls.Wings.WingSetUpData { deltaPosition = r.WingShift, euler = w.transform.localRotation + r.WingAngle });
                r.Wings.Add(w.transform);
            }
            else if (r.Rudder == null)
            {
                var mount = new GameObject(MountName, w.transform.parent);
                mount.transform.localPosition = w.transform.localPosition + r.RudderShift;
                mount.transform.localRotation = r.RudderAngle;
                w.transform.SetParent(mount.transform, false);
                w.transform.localPosition = Vector2.Zero;
                w.MeasureVelocity();
                r.Rudder = w.transform;
            }
        }
        return r;
    }
}
