using Game.Airplane;
using Game.Airplane.Controls;
using Game.Load;
using Game.Modes.AirFight;
using Game.UI.Controls;

namespace Game.Modes.Autopilot;

/// <summary>
/// The scripted pilot in the air fight: it reads the first-fight panel, takes off, climbs, then
/// chases the nearest enemy, aiming where the enemy will be when the rounds arrive, and fires in
/// short bursts through the fire button whenever the nose is on that point and it is in range.
/// Near the ground it pulls up first, whatever the chase wants.
/// </summary>
public sealed class AirFightPilot : IModePilot
{
    /// <summary>Height above the ground the pilot never willingly goes below, world units.</summary>
    public float floorHeight = 28f;
    /// <summary>Height it cruises at while no enemy is up.</summary>
    public float patrolHeight = 110f;
    /// <summary>Speed of the rounds used for the lead, world units per second.</summary>
    public float roundSpeed = 220f;
    /// <summary>Fires only at enemies this near, world units (about the guns' reach).</summary>
    public float fireRange = 60f;
    /// <summary>Half the span of an enemy, world units: the nose must be on it, however near or far.</summary>
    public float targetHalfSpan = 3f;
    public float burstSeconds = 0.45f, pauseSeconds = 0.3f;

    private enum Step { Ground, Air }
    private Step _step = Step.Ground;
    private float _time, _burstStart = -10f, _pauseUntil;
    private bool _firing;

    /// <summary>Bursts fired so far.</summary>
    public int Bursts { get; private set; }

    /// <summary>The enemy chased now, if any.</summary>
    public Transform? Chased { get; private set; }

    public bool Fly(ScriptedPilot pilot)
    {
        var c = MainAirplaneController.Instance;
        var ic = InputControl.Instance;
        var fight = AirFightController.Instance;
        if (c == null || ic == null) return false;
        _time += 0.02f;
        if (fight != null && fight.WaitingForTutorial)
        {
            // The first fight explains itself: read it and start, as a player would.
            fight.lastTutorialButton?.onClick.Invoke();
            return true;
        }
        if (fight != null && fight.TimeEnded) { Release(ic); return true; }

        var pos = c.transform.position;
        var v = new Vector2(c.Speed.X, c.Speed.Y);
        float speed = v.Length();
        float agl = pos.Y - ScriptedPilot.Ground(pos.X);

        if (_step == Step.Ground)
        {
            pilot.Brakes(false);
            pilot.Gear(true);
            pilot.Flaps(false);
            pilot.Throttle(1f);
            pilot.Stick(speed > AirplaneFlightFigures.TakeOffSpeed(AirplaneLoadController.CurrentType) ? 14f : 0f);
            if (agl > 4f) _step = Step.Air;
            return true;
        }

        pilot.Throttle(1f);
        if (agl > 25f) pilot.Gear(false);

        Chased = Nearest(fight, pos);
        Vector2 want;
        Vector2 aim = default;
        if (Chased != null)
        {
            var tp = Chased.position;
            var body = Chased.GetComponent<Rigidbody2D>();
            var tv = body != null ? body.velocity : Vector2.Zero;
            // Lead: where the enemy will be when a round fired now gets there (two passes refine it).
            float t = Vector2.Distance(tp, pos) / roundSpeed;
            aim = tp + tv * t;
            t = Vector2.Distance(aim, pos) / roundSpeed;
            aim = tp + tv * t;
            want = aim - pos;
        }
        else
        {
            // Nobody up yet: fly on at patrol height the way the airplane is going.
            float dir = v.X >= 0 ? 1f : -1f;
            want = new Vector2(dir * 60f, Math.Clamp(patrolHeight - agl, -25f, 25f));
        }

        // Clear of the ground first: the lower and the faster down, the harder it pulls up.
        float sink = MathF.Max(0f, -v.Y);
        float floor = floorHeight + sink * 1.2f;
        if (agl < floor)
        {
            float dir = v.X >= 0 ? 1f : -1f;
            float up = agl < floorHeight * 0.5f ? 1.2f : 0.5f;
            want = new Vector2(dir, MathF.Max(up, want.Y / MathF.Max(1f, MathF.Abs(want.X))));
        }
        else if (want.Y < 0 && agl < floor + 25f)
        {
            // Close to the floor, dive no steeper than a shallow glide.
            want.Y = MathF.Max(want.Y, -0.25f * MathF.Abs(want.X));
        }
        pilot.Stick(MathF.Atan2(want.Y, want.X) * 180f / MathF.PI);

        // Fire in bursts when the nose is on the aim point and the enemy is in reach.
        bool onTarget = false;
        if (Chased != null && agl > floorHeight * 0.5f)
        {
            var to = aim - pos;
            float dist = to.Length();
            var nose = c.transform.right;
            float cos = Vector2.Dot(Vector2.Normalize(to), nose);
            float cone = Math.Clamp(MathF.Atan2(targetHalfSpan, dist) * 180f / MathF.PI, 2f, 10f);
            onTarget = dist < fireRange && cos > MathF.Cos(cone * MathF.PI / 180f);
        }
        Trigger(ic, onTarget);
        return true;
    }

    private void Trigger(InputControl ic, bool onTarget)
    {
        if (_firing)
        {
            if (!onTarget || _time - _burstStart >= burstSeconds)
            {
                ic.FirePointerUp();
                _firing = false;
                _pauseUntil = _time + pauseSeconds;
            }
        }
        else if (onTarget && _time >= _pauseUntil)
        {
            ic.FirePointerDown();
            _firing = true;
            _burstStart = _time;
            Bursts++;
        }
    }

    private void Release(InputControl ic)
    {
        if (!_firing) return;
        ic.FirePointerUp();
        _firing = false;
    }

    private static Transform? Nearest(AirFightController? fight, Vector2 pos)
    {
        var spawner = fight?.Spawner;
        if (spawner == null) return null;
        Transform? best = null;
        float bestD = float.MaxValue;
        foreach (var t in spawner.Enemies)
        {
            if (t == null || t.gameObject == null || !t.gameObject.activeInHierarchy) continue;
            float d = Vector2.DistanceSquared(t.position, pos);
            if (d < bestD) { bestD = d; best = t; }
        }
        return best;
    }
}
