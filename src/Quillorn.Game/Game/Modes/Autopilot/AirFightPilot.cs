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
/// Near the ground it pulls up first, whatever the chase wants. A novice (<see cref="Novice"/>)
/// stands in for a newcomer: it sees the enemy late, leads it not at all, fires only once the nose
/// has stayed on for a while and never boosts.
/// </summary>
public sealed class AirFightPilot : IModePilot
{
    /// <summary>Height above the ground the pilot never willingly goes below, world units.</summary>
    public float floorHeight = 28f;
    /// <summary>Height it cruises at while no enemy is up.</summary>
    public float patrolHeight = 110f;
    /// <summary>
    /// How far ahead the aim leads the enemy, seconds. The guns are hit-scan (a round arrives at
    /// once), so the lead covers the time the nose takes to follow the stick.
    /// </summary>
    public float leadSeconds = 0.15f;
    /// <summary>Fires only at enemies this near, world units (about the guns' reach).</summary>
    public float fireRange = 60f;
    /// <summary>Half the height an enemy shows from behind, world units: the nose must be on it, however near or far.</summary>
    public float targetHalfSpan = 3f;
    public float burstSeconds = 0.8f, pauseSeconds = 0.2f;
    /// <summary>The stick points at most this many degrees off the nose.</summary>
    public float maxPull = 70f;
    /// <summary>Boosts the engine to close on an enemy beyond this share of the guns' reach (until the heat nears its limit).</summary>
    public float boostBeyond = 0.6f;

    /// <summary>Seconds the pilot's picture of the enemy lags behind the enemy (0: it sees it as it is).</summary>
    public float reactionSeconds;
    /// <summary>Seconds the nose must stay on the enemy before the pilot fires (0: at once).</summary>
    public float fireDelaySeconds;
    /// <summary>Boosts the engine to close on an enemy.</summary>
    public bool useBoost = true;

    /// <summary>The slowed pilot of `--pilot novice`: aims late and fires late.</summary>
    public static AirFightPilot Novice() => new()
    {
        reactionSeconds = 0.3f,
        fireDelaySeconds = 0.25f,
    };

    /// <summary>True for a pilot slowed as a newcomer is.</summary>
    public bool IsNovice => reactionSeconds > 0f || fireDelaySeconds > 0f;

    // What the pilot has seen of the chased enemy, one entry a step: a late pilot acts on an old one.
    private const int SeenSteps = 64;
    private readonly Vector2[] _seenPos = new Vector2[SeenSteps], _seenVel = new Vector2[SeenSteps];
    private int _seenCount, _seenHead;
    private Transform? _seenOf;
    private float _onTargetSince = -1f;

    private enum Step { Ground, Air }
    private Step _step = Step.Ground;
    private float _time, _burstStart = -10f, _pauseUntil;
    private bool _firing, _boosting;
    private float _aimTrim;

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

        Chased = Nearest(fight, pos, v.X >= 0 ? 1f : -1f);
        Vector2 want;
        Vector2 aim = default;
        if (Chased != null)
        {
            var body = Chased.GetComponent<Rigidbody2D>();
            var (tp, tv) = Seen(Chased, body != null ? body.velocity : Vector2.Zero);
            // Lead: where the enemy will be, against where we will be, once the nose is round.
            aim = tp + (tv - v) * leadSeconds;
            want = aim - pos;
        }
        else
        {
            // Nobody up yet: fly on at patrol height the way the airplane is going.
            float dir = v.X >= 0 ? 1f : -1f;
            want = new Vector2(dir * 60f, Math.Clamp(patrolHeight - agl, -25f, 25f));
        }

        // Clear of the ground first: pull up while there is still room to level out from this dive
        // at this speed (a fast, heavy airplane turns wide, so the room grows with speed and angle).
        float diveDeg = MathF.Max(0f, -MathF.Atan2(v.Y, MathF.Abs(v.X)) * 180f / MathF.PI);
        float floor = floorHeight + MathF.Max(0f, speed - 25f) * 0.5f + PullOutHeight(speed, diveDeg);
        if (agl < floor)
        {
            float dir = v.X >= 0 ? 1f : -1f;
            float up = agl < floorHeight * 0.5f || diveDeg > 20f ? 1.2f : 0.5f;
            want = new Vector2(dir, MathF.Max(up, want.Y / MathF.Max(1f, MathF.Abs(want.X))));
        }
        else if (want.Y < 0 && agl < floor + 25f)
        {
            // Close to the floor, dive no steeper than a shallow glide.
            want.Y = MathF.Max(want.Y, -0.25f * MathF.Abs(want.X));
        }
        float wantDeg = MathF.Atan2(want.Y, want.X) * 180f / MathF.PI;
        float noseDeg = MathF.Atan2(c.transform.right.Y, c.transform.right.X) * 180f / MathF.PI;
        if (Chased != null && agl >= floor && Vector2.Distance(aim, pos) < fireRange * 2f)
        {
            // The nose trails the stick (it flies a little nose-up to hold its height): near an
            // enemy the stick is pushed past the aim point by the nose's error, so the guns come onto it.
            float err = Delta(wantDeg, noseDeg);
            _aimTrim = Math.Clamp(_aimTrim + err * 0.02f * 2f, -20f, 20f);
            wantDeg += Math.Clamp(err * 1.2f + _aimTrim, -25f, 25f);
        }
        else _aimTrim = 0f;
        // Never more than a firm pull from where the nose is: a stick turned further round asks the
        // airplane to turn about the other way (a half loop or a roll), which near the ground is a dive.
        float room = agl - floorHeight;
        float stick = LimitDive(wantDeg, room, speed);
        stick = noseDeg + Math.Clamp(Delta(stick, noseDeg), -maxPull, maxPull);
        pilot.Stick(LimitDive(stick, room, speed));

        // Fire in bursts when the nose is on the aim point and the enemy is in reach.
        bool onTarget = false;
        if (Chased != null && agl > floorHeight * 0.5f)
        {
            var to = aim - pos;
            float dist = to.Length();
            var nose = c.transform.right;
            float cos = Vector2.Dot(Vector2.Normalize(to), nose);
            float cone = Math.Clamp(MathF.Atan2(targetHalfSpan, dist) * 180f / MathF.PI, 3f, 12f);
            onTarget = dist < fireRange && cos > MathF.Cos(cone * MathF.PI / 180f);
        }
        // A late pilot fires only once the nose has stayed on a while.
        if (!onTarget) _onTargetSince = -1f;
        else if (_onTargetSince < 0f) _onTargetSince = _time;
        Trigger(ic, onTarget && _time - _onTargetSince >= fireDelaySeconds);
        Boost(ic, useBoost && Chased != null && !onTarget && Vector2.Distance(aim, pos) > fireRange * boostBeyond && agl > floorHeight);
        return true;
    }

    /// <summary>
    /// Where the pilot sees the enemy and how it moves: now, or as it was <see cref="reactionSeconds"/>
    /// ago (a newly chased enemy is seen where it first was until the picture catches up).
    /// </summary>
    private (Vector2 Position, Vector2 Velocity) Seen(Transform enemy, Vector2 velocity)
    {
        if (reactionSeconds <= 0f) return (enemy.position, velocity);
        if (enemy != _seenOf) { _seenOf = enemy; _seenCount = 0; }
        _seenHead = (_seenHead + 1) % SeenSteps;
        _seenPos[_seenHead] = enemy.position;
        _seenVel[_seenHead] = velocity;
        _seenCount = Math.Min(_seenCount + 1, SeenSteps);
        int back = Math.Min(Math.Min((int)(reactionSeconds / 0.02f), SeenSteps - 1), _seenCount - 1);
        int i = (_seenHead - back + SeenSteps) % SeenSteps;
        return (_seenPos[i], _seenVel[i]);
    }

    private void Boost(InputControl ic, bool want)
    {
        var heat = UI.UIController.Instance?.boostEngineInfo;
        // Let go before the engine overheats, and again only once it has cooled.
        if (heat != null && (heat.Value > 0.85f || (!_boosting && heat.Value > 0.3f))) want = false;
        if (want == _boosting) return;
        _boosting = want;
        if (want) ic.BoostEngine_PointerDown(); else ic.BoostEngine_PointerUp();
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
        if (_boosting) { ic.BoostEngine_PointerUp(); _boosting = false; }
        if (!_firing) return;
        ic.FirePointerUp();
        _firing = false;
    }

    /// <summary>How fast the pilot counts on the nose coming up in a pull-out, degrees a second (a heavy airplane at speed, kept on the safe side).</summary>
    public const float PullOutRate = 12f;
    /// <summary>Seconds the pilot allows before a pull-out bites (the nose keeps going down a little first).</summary>
    public const float PullOutDelay = 1f;
    /// <summary>The steepest dive the pilot ever asks for, degrees.</summary>
    public const float SteepestDive = 45f;

    /// <summary>
    /// Height lost levelling out from a dive of <paramref name="diveDeg"/> at <paramref name="speed"/>:
    /// the sink during the delay plus the drop along a circle of radius speed ÷ turn rate.
    /// </summary>
    public static float PullOutHeight(float speed, float diveDeg)
    {
        float a = Math.Clamp(diveDeg, 0f, 90f) * MathF.PI / 180f;
        float radius = speed / (PullOutRate * MathF.PI / 180f);
        return radius * (1f - MathF.Cos(a)) + speed * MathF.Sin(a) * PullOutDelay;
    }

    /// <summary>The steepest dive (degrees) the airplane can still pull out of with <paramref name="room"/> units to spare at this speed.</summary>
    public static float MaxDive(float room, float speed)
    {
        float dive = SteepestDive;
        while (dive > 3f && PullOutHeight(speed, dive) > room) dive -= 1f;
        return dive;
    }

    /// <summary>
    /// The stick no steeper down than the room above the floor allows at this speed: level at the
    /// floor, steeper with height, shallower the faster the airplane goes.
    /// </summary>
    public static float LimitDive(float deg, float room, float speed)
    {
        float maxDive = MaxDive(room, speed) * MathF.PI / 180f;
        float a = deg * MathF.PI / 180f;
        if (MathF.Sin(a) >= -MathF.Sin(maxDive)) return deg;
        // The same side (right or left), at the steepest dive allowed.
        return (MathF.Cos(a) >= 0 ? -maxDive : MathF.PI + maxDive) * 180f / MathF.PI;
    }

    /// <summary>a − b in degrees, in −180…180.</summary>
    private static float Delta(float a, float b)
    {
        float d = (a - b) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>
    /// The enemy to chase: the nearest ahead; one behind (coming up, soon past and ahead) only when
    /// there is no other — turning round after it lets the others get away.
    /// </summary>
    private static Transform? Nearest(AirFightController? fight, Vector2 pos, float dir)
    {
        var spawner = fight?.Spawner;
        if (spawner == null) return null;
        Transform? best = null;
        float bestD = float.MaxValue;
        foreach (var t in spawner.Enemies)
        {
            if (t == null || t.gameObject == null || !t.gameObject.activeInHierarchy) continue;
            float d = Vector2.DistanceSquared(t.position, pos);
            if ((t.position.X - pos.X) * dir < 0f) d += 1e8f;
            if (d < bestD) { bestD = d; best = t; }
        }
        return best;
    }
}
