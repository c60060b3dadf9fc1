using Frame;
using Game.Airplane.Controls;

namespace Game.ControlPoint;

/// <summary>The flown distance, in kilometres, from the x where the mode's flight started.</summary>
public class DistanceController : Singleton<DistanceController>
{
    public float _startPosition;

    /// <summary>World x of the player airplane, 0 when there is none.</summary>
    public static float CurrentPosition
    {
        get
        {
            var c = MainAirplaneController.Instance;
            return c != null ? c.transform.position.X : 0f;
        }
    }

    public float GetDistance => Math.Clamp(CurrentPosition - _startPosition, 0f, float.MaxValue) * Game.Params.DISTANCE_SCALER;

    /// <summary>Distance 0 is where the airplane is now.</summary>
    public void SetUpPosition() => _startPosition = CurrentPosition;
}
