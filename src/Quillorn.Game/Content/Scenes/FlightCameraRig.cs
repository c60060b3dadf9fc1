using Content.Airplanes;
using Game.Cameras;

namespace Content.Scenes;

/// <summary>
/// The flight camera as every flight scene sets it up: the follower with its zoom and look-ahead,
/// the follower that lowers the view with speed, and the shaker explosions shake.
/// </summary>
public static class FlightCameraRig
{
    public const string ShakerName = "CameraShaker";

    public static Camera Build(AirplaneDesign design, Vector2 start, float groundY)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = design.CameraSize;
        var handler = camGo.AddComponent<CameraHandler>();
        // At rest the view is the airplane's own size; at full speed about half as large again.
        handler.scaler.deltaSpeed = 45f;
        handler.scaler.minFarness = -13f;
        handler.scaler.maxFarness = -13f * 1.45f;
        handler.sizePerFarness = design.CameraSize / 13f;
        handler.groundY = groundY;
        handler.elipseMoveVector.m_a = 7f;
        handler.elipseMoveVector.m_b = 2.5f;
        var y = camGo.AddComponent<CameraYMover>();
        y.restOffset = design.CameraSize * 0.3f;
        y.maxY = design.CameraSize * 0.25f;
        y.maxDeltaY = 0.05f;
        handler.yMover = y;
        var shakerGo = new GameObject(ShakerName);
        handler.shaker = shakerGo.AddComponent<FixedCameraShaker>();
        camGo.transform.position = start + new Vector2(0, design.CameraSize * 0.3f);
        return cam;
    }
}
