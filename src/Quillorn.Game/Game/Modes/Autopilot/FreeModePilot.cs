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


    /// <summary>What the pilot keeps for one flight; it goes with the flight.</summary>
    private sealed class PilotState
    {
        public BaseComponent[]? Parts;
        public MainAirplaneController? PartsOf;
        // Fuel and x the burn is measured from (the take-off, or the last refuel), and the fuel last seen.
        public float Fuel0 = float.NaN, X0, LastFuel = float.NaN;
        public RepairPointControl? Chosen;
        public float LastDrop = -10f;
        public int Drops;
        public bool Firing;
        public int Bursts;

        public void Clear()
        {
            Parts = null;
            PartsOf = null;
            Chosen = null;
            Fuel0 = LastFuel = float.NaN;
            LastDrop = -10f;
            Drops = 0;
            Firing = false;
            Bursts = 0;
            X0 = 0f;
        }
    }

    private static PilotState S => Flight.Current.State<PilotState>();

    /// <summary>True when the flight is free mode's.</summary>
    public static bool Active => FlightSession.Mode == Game.Params.GameMode.Free;

    /// <summary>A part of the airplane is hurt enough to want repairs.</summary>
    public static bool Hurt()
    {
        var c = MainAirplaneController.Instance;
        if (c == null) return false;
        if (!ReferenceEquals(S.PartsOf, c) || S.Parts == null)
        {
            // Looked up once per airplane: the lookup allocates.
            S.Parts = c.GetComponentsInChildren<BaseComponent>(true);
            S.PartsOf = c;
        }
        foreach (var p in S.Parts)
        {
            var armor = p != null ? p.Armor : null;
            if (armor != null && armor.MaxHp > 0 && armor.HP < armor.MaxHp * HurtShare) return true;
        }
        return false;
    }

    /// <summary>Starts the burn's measure afresh after a refuel (the tanks fuller than a moment ago) or a move back.</summary>
    private static void WatchFuel(float x)
    {
        float fuel = FuelTankComponent.ActiveCapacityAtAll;
        if (float.IsNaN(S.Fuel0) || fuel > S.LastFuel + 1e-3f || x < S.X0) { S.Fuel0 = fuel; S.X0 = x; }
        S.LastFuel = fuel;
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
        float flown = x - S.X0, burnt = S.Fuel0 - fuel;
        if (flown < 300f || burnt <= 0f) return false;
        float range = fuel / (burnt / flown);
        // A margin for the approach, a go-round and the climb out: a fast airplane uses more of it.
        return range < (x2 - x) * 1.4f + 1500f;
    }


    /// <summary>Forgets the last flight's airplane and chosen aerodrome (a flight's end drops them anyway).</summary>
    public static void Reset() => S.Clear();

    /// <summary>
    /// The aerodrome to land on, once a stop is wanted: the next one far enough ahead, when the
    /// airplane is hurt or its fuel would not reach the one after. Once chosen it stays the aim
    /// until the stop is made.
    /// </summary>
    public static RepairPointControl? Landing(float x)
    {
        WatchFuel(x);
        if (S.Chosen != null && S.Chosen && !S.Chosen.IsUsed && S.Chosen.isActiveAndEnabled && Right(S.Chosen) > x) return S.Chosen;
        S.Chosen = null;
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
        S.Chosen = first;
        return S.Chosen;
    }

    private static float HalfLength(RepairPointControl r) => (r.GetComponent<BoxCollider2D>()?.size.X ?? 0f) / 2;

    private static float Left(RepairPointControl r) => r.transform.position.X - HalfLength(r);

    private static float Right(RepairPointControl r) => r.transform.position.X + HalfLength(r);

    /// <summary>Height over a target the bombing run is flown at, world units.</summary>
    public const float BombingHeight = 35f;


    /// <summary>Bombs the pilot has let go this flight.</summary>
    public static int Drops => S.Drops;

    /// <summary>
    /// On a kill mission, lets a bomb go where its fall carries it onto the target: the fall from
    /// the airplane's height and climb, at its speed over the ground (one bomb a second at most).
    /// </summary>
    public static void TryBomb(InputControl ic, Vector2 pos, Vector2 v, float time)
    {
        var free = FreeModeController.Instance;
        if (free?.Mission is not MissionKillObject target || target.Locked || time - S.LastDrop < 1f) return;
        var t = target.transform.position;
        float h = pos.Y - t.Y, dx = t.X - pos.X;
        if (h < 8f || dx < 0f || dx > 200f || v.X <= 1f) return;
        const float g = 9.81f;
        float fall = (v.Y + MathF.Sqrt(v.Y * v.Y + 2f * g * h)) / g;
        // The bomb slows a little in the air: it lands a few hundredths short of the vacuum throw.
        if (MathF.Abs(dx - v.X * fall * 0.97f) > 2.5f) return;
        S.LastDrop = time;
        S.Drops++;
        ic.Bomb_Click();
    }


    /// <summary>Strafing bursts fired this flight.</summary>
    public static int Bursts => S.Bursts;

    /// <summary>
    /// With no bombs left, a kill mission's target is strafed: a shallow dive along the line to it
    /// with the guns going while the nose's line meets the ground at the target within the guns'
    /// reach, pulled out above the ground. Returns the dive's angle while it lasts, null otherwise (the guns then stop).
    /// </summary>
    public static float? Strafe(InputControl ic, Vector2 pos, float nose, float agl)
    {
        var free = FreeModeController.Instance;
        if (free?.Mission is not MissionKillObject target || target.Locked || Game.UI.FlightLinks.BombCount() > 0) return Release(ic);
        var t = target.transform.position + new Vector2(0, 1f);
        float dx = t.X - pos.X;
        if (dx < 15f || dx > 350f || agl < 11f) return Release(ic);
        float a = MathF.Atan2(t.Y - pos.Y, dx) * 180f / MathF.PI;
        if (a > -6f || a < -35f) return Release(ic);
        float tan = MathF.Tan(-nose * MathF.PI / 180f);
        float impact = nose < -2f ? pos.X + (pos.Y - t.Y) / tan : float.PositiveInfinity;
        bool onTarget = dx < 65f && MathF.Abs(impact - t.X) < 8f;
        if (onTarget && !S.Firing) { ic.FirePointerDown(); S.Firing = true; S.Bursts++; }
        else if (!onTarget && S.Firing) { ic.FirePointerUp(); S.Firing = false; }
        return a;
    }

    private static float? Release(InputControl ic)
    {
        if (S.Firing) { ic.FirePointerUp(); S.Firing = false; }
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
