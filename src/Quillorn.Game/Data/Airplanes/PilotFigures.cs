using Content.Files;
using AirplaneType = Game.Airplane.Params.AirplaneType;

namespace Data.Airplanes;

/// <summary>
/// What a pilot knows of an airplane type from its flight manual: the speed it flies off the runway
/// at, whether it has flaps, and its top speed. Each airplane's file gives its own (<c>"pilot"</c>); the fields'
/// values here are the defaults a file leaves out.
/// </summary>
public sealed class PilotFigures
{
    /// <summary>The speed the nose comes up at on the take-off run, world units per second.</summary>
    [Above(0)] public float TakeOffSpeed = 13f;

    /// <summary>The airplane has flaps to put out for the take-off and the landing.</summary>
    public bool Flaps = true;

    /// <summary>Top speed in level flight at full throttle, world units per second (as the flight range measures it).</summary>
    [Above(0)] public float TopSpeed = 30f;
}

/// <summary>The figures of each airplane type and whether its gear retracts, as its file gives them.</summary>
public static class AirplaneFigures
{
    public static PilotFigures Of(AirplaneType type) => Design(type)?.Pilot ?? Fallback;

    /// <summary>False for an airplane whose wheels are fixed.</summary>
    public static bool RetractableGear(AirplaneType type) => Design(type)?.RetractableGear ?? true;

    private static readonly PilotFigures Fallback = new();

    private static Content.Airplanes.AirplaneDesign? Design(AirplaneType type)
    {
        // By index: the pilot asks every step, and an enumerator over the list would be garbage each time.
        var all = Content.GameContent.Current.Airplanes;
        for (int i = 0; i < all.Count; i++) if (all[i].Type == type) return all[i];
        return null;
    }
}
