using Game.Airplane.Components;
using Game.Airplane.Controls;
using Game.ControlPoint;
using Game.Load;
using Game.Modes.Free;
using Game.UI.Controls;

namespace Game.Modes.Autopilot;

/// <summary>
/// What the scripted pilot does in free mode: it flies on as far as it can, never landing for the
/// sake of it; with the tanks getting low or the airplane hurt it lands on the next aerodrome
/// ahead to refuel and repair, then takes off again; on the way it flies through the active
/// mission's zone (down or up to the hoop's height as it comes near).
/// </summary>
public static class FreeModePilot
{
    /// <summary>Below this share of full tanks the pilot lands at the next aerodrome.</summary>
    public const float LowFuelShare = 0.3f;
    /// <summary>Below this share of its hit points a part counts as hurt.</summary>
    public const float HurtShare = 0.6f;
    /// <summary>How far before a fly-through zone the pilot starts to head for its height, world units.</summary>
    public const float ZoneLead = 900f;
    /// <summary>The closest aerodrome ahead the pilot still aims for: less leaves no room to come down.</summary>
    public const float MinApproach = 1200f;
    /// <summary>What the pilot reckons on flying past the last aerodrome, world units.</summary>
    public const float LastLeg = 4000f;

    private static BaseComponent[]? _parts;
    private static MainAirplaneController? _partsOf;

    /// <summary>True when the flight is free mode's.</summary>
    public static bool Active => FlightSession.Mode == global::Game.Params.GameMode.Free;

    /// <summary>A part of the airplane is hurt enough to want repairs.</summary>
    public static bool Hurt()
    {
        var c = MainAirplaneController.Instance;
        if (c == null) return false;
        if (!ReferenceEquals(_partsOf, c) || _parts == null)
        {
            // Looked up once per airplane: the lookup allocates.
            _parts = c.GetComponentsInChildren<BaseComponent>(true);
            _partsOf = c;
        }
        foreach (var p in _parts)
        {
            var armor = p != null ? p.Armor : null;
            if (armor != null && armor.MaxHp > 0 && armor.HP < armor.MaxHp * HurtShare) return true;
        }
        return false;
    }

    // Fuel and x the burn is measured from (the take-off, or the last refuel), and the fuel last seen.
    private static float _fuel0 = float.NaN, _x0, _lastFuel = float.NaN;

    /// <summary>Starts the burn's measure afresh after a refuel (the tanks fuller than a moment ago) or a move back.</summary>
    private static void WatchFuel(float x)
    {
        float fuel = FuelTankComponent.ActiveCapacityAtAll;
        if (float.IsNaN(_fuel0) || fuel > _lastFuel + 1e-3f || x < _x0) { _fuel0 = fuel; _x0 = x; }
        _lastFuel = fuel;
    }

    /// <summary>
    /// The fuel left will not carry the airplane to <paramref name="x2"/> with a margin: the burn per
    /// unit of distance is measured along the flight so far.
    /// </summary>
    public static bool ShortOfFuel(float x, float x2)
    {
        float full = FuelTankComponent.CapacityAtAll;
        float fuel = FuelTankComponent.ActiveCapacityAtAll;
        if (full <= 0) return false;
        if (fuel < full * LowFuelShare) return true;
        float flown = x - _x0, burnt = _fuel0 - fuel;
        if (flown < 300f || burnt <= 0f) return false;
        float range = fuel / (burnt / flown);
        // A margin for the approach, a go-round and the climb out: a fast airplane uses more of it.
        return range < (x2 - x) * 1.4f + 1500f;
    }

    private static RepairPointControl? _chosen;

    /// <summary>Forgets the last flight's airplane and chosen aerodrome.</summary>
    public static void Reset()
    {
        _parts = null;
        _partsOf = null;
        _chosen = null;
        _fuel0 = _lastFuel = float.NaN;
        _lastDrop = -10f;
        Drops = 0;
        _firing = false;
        Bursts = 0;
        _x0 = 0f;
    }

    /// <summary>
    /// The aerodrome to land on, once a stop is wanted: the next one far enough ahead, when the
    /// airplane is hurt or its fuel would not reach the one after. Once chosen it stays the aim
    /// until the stop is made.
    /// </summary>
    public static RepairPointControl? Landing(float x)
    {
        WatchFuel(x);
        if (_chosen != null && _chosen && !_chosen.IsUsed && _chosen.isActiveAndEnabled && Right(_chosen) > x) return _chosen;
        _chosen = null;
        RepairPointControl? first = null, second = null;
        foreach (var p in CheckPointControl.IControlInstances)
        {
            if (p is not RepairPointControl r || r.IsUsed) continue;
            float from = Left(r);
            if (from < x + MinApproach) continue;
            if (first == null || from < Left(first)) { second = first; first = r; }
            else if (second == null || from < Left(second)) second = r;
        }
        if (first == null) return null;
        // Past the last aerodrome there is only the rest of the level: a few kilometres of it are worth a stop.
        bool stop = Hurt() || ShortOfFuel(x, second != null ? Left(second) : Left(first) + LastLeg);
        // Only decide near the next aerodrome: far from it the burn is still being measured.
        if (!stop || Left(first) - x > 3000f) return null;
        _chosen = first;
        return _chosen;
    }

    private static float HalfLength(RepairPointControl r) => (r.GetComponent<BoxCollider2D>()?.size.X ?? 0f) / 2;

    private static float Left(RepairPointControl r) => r.transform.position.X - HalfLength(r);

    private static float Right(RepairPointControl r) => r.transform.position.X + HalfLength(r);

    /// <summary>Height over a target the bombing run is flown at, world units.</summary>
    public const float BombingHeight = 35f;

    private static float _lastDrop = -10f;

    /// <summary>Bombs the pilot has let go this flight.</summary>
    public static int Drops { get; private set; }

    /// <summary>
    /// On a kill mission, lets a bomb go where its fall carries it onto the target: the fall from
    /// the airplane's height and climb, at its speed over the ground (one bomb a second at most).
    /// </summary>
    public static void TryBomb(InputControl ic, Vector2 pos, Vector2 v, float time)
    {
        var free = FreeModeController.Instance;
        if (free?.Mission is not MissionKillObject target || target.Locked || time - _lastDrop < 1f) return;
        var t = target.transform.position;
        float h = pos.Y - t.Y, dx = t.X - pos.X;
        if (h < 8f || dx < 0f || dx > 200f || v.X <= 1f) return;
        const float g = 9.81f;
        float fall = (v.Y + MathF.Sqrt(v.Y * v.Y + 2f * g * h)) / g;
        // The bomb slows a little in the air: it lands a few hundredths short of the vacuum throw.
        if (MathF.Abs(dx - v.X * fall * 0.97f) > 2.5f) return;
        _lastDrop = time;
        Drops++;
        ic.Bomb_Click();
    }

    private static bool _firing;

    /// <summary>Strafing bursts fired this flight.</summary>
    public static int Bursts { get; private set; }

    /// <summary>
    /// With no bombs left, a kill mission's target is strafed: a shallow dive along the line to it
    /// with the guns going while the nose's line meets the ground at the target within the guns'
    /// reach, pulled out above the ground. Returns the dive's angle while it lasts, null otherwise (the guns then stop).
    /// </summary>
    public static float? Strafe(InputControl ic, Vector2 pos, float nose, float agl)
    {
        var free = FreeModeController.Instance;
        if (free?.Mission is not MissionKillObject target || target.Locked || global::Game.UI.FlightLinks.BombCount() > 0) return Release(ic);
        var t = target.transform.position + new Vector2(0, 1f);
        float dx = t.X - pos.X;
        if (dx < 15f || dx > 350f || agl < 11f) return Release(ic);
        float a = MathF.Atan2(t.Y - pos.Y, dx) * 180f / MathF.PI;
        if (a > -6f || a < -35f) return Release(ic);
        float tan = MathF.Tan(-nose * MathF.PI / 180f);
        float impact = nose < -2f ? pos.X + (pos.Y - t.Y) / tan : float.PositiveInfinity;
        bool onTarget = dx < 65f && MathF.Abs(impact - t.X) < 8f;
        if (onTarget && !_firing) { ic.FirePointerDown(); _firing = true; Bursts++; }
        else if (!onTarget && _firing) { ic.FirePointerUp(); _firing = false; }
        return a;
    }

    private static float? Release(InputControl ic)
    {
        if (_firing) { ic.FirePointerUp(); _firing = false; }
        return null;
    }

    /// <summary>The height to cruise at: over a fly-through zone ahead, the zone's middle; on the way to a target, a bombing run's; otherwise <paramref name="wantY"/>.</summary>
    public static float CruiseHeight(float x, float wantY, Func<float, float, float> highestGround)
    {
        var free = FreeModeController.Instance;
        if (free?.Mission is MissionKillObject target && !target.Locked)
        {
            float tx = target.transform.position.X;
            if (tx - x < -30f || tx - x > ZoneLead) return wantY;
            return MathF.Max(target.transform.position.Y + BombingHeight, highestGround(x, MathF.Max(x, tx)) + 25f);
        }
        if (free?.Mission is not MissionTriggerObject zone || zone.Locked) return wantY;
        float zx = zone.transform.position.X;
        float ahead = zx - x;
        if (ahead < -30f || ahead > ZoneLead) return wantY;
        float zy = zone.transform.position.Y;
        // Never lower than a safe margin over the ground on the way to the hoop.
        float floor = highestGround(x, MathF.Max(x, zx)) + 25f;
        return MathF.Max(zy, floor);
    }
}
