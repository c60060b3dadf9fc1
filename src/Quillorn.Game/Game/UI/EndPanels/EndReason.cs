using Game.Airplane;
using Game.Airplane.Components;
using Game.Airplane.Controls;

namespace Game.UI.EndPanels;

/// <summary>
/// Why the flight ended, as a text key for the end panel. Whoever ends a flight for a reason the
/// airplane cannot show (a level flown out of, a clock run out) sets <see cref="Key"/> first;
/// otherwise the airplane's own state tells it: crashed, wrecked, gear lost, engines dead, pilot
/// killed, or stopped away from an airfield.
/// </summary>
public static class EndReason
{
    public const string Crashed = "end.reason.crashed";
    public const string Damaged = "end.reason.damaged";
    public const string GearLost = "end.reason.gearLost";
    public const string EnginesLost = "end.reason.enginesLost";
    public const string PilotKilled = "end.reason.pilotKilled";
    public const string Standstill = "end.reason.standstill";
    public const string TimeUp = "end.reason.timeUp";
    public const string FuelOut = "end.reason.fuelOut";
    public const string Landed = "end.reason.landed";
    public const string Over = "end.reason.over";

    /// <summary>Set by the system that ends the flight when it knows why; cleared with the flight.</summary>
    public static string? Key { get => Game.Load.Flight.Current.Outcome.ReasonKey; set => Game.Load.Flight.Current.Outcome.ReasonKey = value; }

    /// <summary>The reason to show for a flight that ended with <paramref name="success"/>.</summary>
    public static string Describe(bool success)
    {
        if (Key != null) return Key;
        if (Game.Fight.AfterEffect.AE_GameOver.FailReason is { } failed) return failed;
        if (success) return Landed;
        if (!MainAirplaneControlHelper.IsLoaded) return Over;
        var status = MainAirplaneController.Instance?.AliveStatus ?? AliveStatus.Ok;
        if (status == AliveStatus.Crashed) return Crashed;
        if (!PilotComponent.IsAlive) return PilotKilled;
        if (GearComponent.AliveStatus == GearComponent.GearAliveStatus.Killed) return GearLost;
        // Engines stopped by empty tanks are the fuel's doing, not the engines'.
        if (FuelTankComponent.Instances.Count > 0 && FuelTankComponent.IsEmptyAtAll) return FuelOut;
        if (PropellerComponent.Instances.Count > 0)
        {
            bool allLocked = true;
            foreach (var p in PropellerComponent.Instances) if (!p.ThrustForceLocked) { allLocked = false; break; }
            if (allLocked) return EnginesLost;
        }
        if (status == AliveStatus.Damaged) return Damaged;
        return Standstill;
    }

    /// <summary>
    /// A reason key as a short name for reports and logs: "end.reason.timeUp" is "timeUp",
    /// "end.leftLevel" is "leftLevel".
    /// </summary>
    public static string Name(string key)
    {
        const string reason = "end.reason.", end = "end.";
        if (key.StartsWith(reason, StringComparison.Ordinal)) return key[reason.Length..];
        if (key.StartsWith(end, StringComparison.Ordinal)) return key[end.Length..];
        return key;
    }

    public static void Reset() => Key = null;
}
