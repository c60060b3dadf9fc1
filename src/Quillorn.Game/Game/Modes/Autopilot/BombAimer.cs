using Game.Airplane;
using Game.Airplane.Controls;
using Game.Fight.Armor;
using Game.Fight.Bombs;
using Game.UI.Controls;

namespace Game.Modes.Autopilot;

/// <summary>
/// The scripted pilot's bomb aimer: while the pilot flies, it works out where a bomb let go now would
/// land (the airplane's speed, gravity, the ground under it) and presses the bomb button when a live
/// ground target lies there — once per target, and only from high enough that the blast cannot
/// reach the airplane. It never touches the flying.
/// </summary>
public sealed class BombAimer : Behaviour
{
    /// <summary>Seconds between two looks.</summary>
    public const float Period = 0.1f;
    /// <summary>How far from the landing point a target still counts as under it.</summary>
    public float catchRadius = 2.5f;
    /// <summary>Height kept between the blast's reach and the airplane.</summary>
    public float safetyMargin = 4f;

    private readonly List<Collider2D> _found = new(8);
    private readonly HashSet<ISimpleArmor> _aimedAt = new();
    private const int TargetMask = 1 << GameLayers.Enemy;

    /// <summary>Bombs it let go (reports and tests).</summary>
    public int Dropped { get; private set; }

    protected override void Start() => InvokeRepeating(nameof(Look), Period, Period);

    /// <summary>Where a bomb let go now lands: x, and the fall's seconds.</summary>
    public static (float X, float Seconds) Impact(Vector2 at, Vector2 velocity, float groundY, float gravity = 9.81f)
    {
        float h = MathF.Max(0f, at.Y - groundY);
        float t = (velocity.Y + MathF.Sqrt(velocity.Y * velocity.Y + 2f * gravity * h)) / gravity;
        return (at.X + velocity.X * t, t);
    }

    public void Look()
    {
        if (!ScriptedPilot.Flying || !MainAirplaneControlHelper.IsLoaded) return;
        var bay = BombController.Instance;
        var plane = MainAirplaneController.Instance;
        var body = MainAirplaneControlHelper.Instance?.body;
        if (bay?.UpgradeData is not { Count: > 0 } || plane == null || body == null) return;
        var pos = plane.transform.position;
        float ground = ScriptedPilot.Ground(pos.X);
        if (pos.Y - ground < bay.BlastRadius + safetyMargin) return;
        var (x, _) = Impact(pos - new Vector2(0, 1f), body.velocity, ground);
        _found.Clear();
        Physics2D.OverlapCircle(new Vector2(x, ScriptedPilot.Ground(x) + 1f), catchRadius, _found, TargetMask);
        foreach (var c in _found)
        {
            if (c.GetComponent<ISimpleArmor>() is not { isDestroyed: false } target || !_aimedAt.Add(target)) continue;
            InputControl.Instance?.Bomb_Click();
            Dropped++;
            Debug.Log($"Bomb aimer: bomb away at x {pos.X:F0}, {pos.Y - ground:F1} up, {Time.time:F2} s; lands at x {x:F0}");
            return;
        }
    }
}
