using Game.Airplane.Controls;
using Game.Airplane.Controls.Wings;

namespace Content.Airplanes;

/// <summary>Where an airplane's lifting surfaces sit and how big they are (each size as its surface takes it).</summary>
/// <param name="FlapSpan">The flaps' extra span; null: no flaps (a fixed surface).</param>
public readonly record struct WingLayout(int Sections, Vector2 WingPosition, Vector3 WingSpan, Vector3? FlapSpan, Vector2 TailPosition, Vector3 TailSpan);

/// <summary>
/// The one assembly of an airplane's wings, for the player's airplane and the computer's alike: the
/// main wing in its sections and the rotatable elevator, each a surface's data and its controller.
/// A bot puts its own stick on each surface before the controller (<c>beforeController</c>).
/// </summary>
public static class WingAssembly
{
    public static void Build(GameObject root, WingLayout layout, Action<GameObject>? beforeController = null)
    {
        for (int i = 0; i < layout.Sections; i++)
        {
            var w = new GameObject("MainWing" + i, root.transform);
            w.transform.localPosition = layout.WingPosition;
            var d = w.AddComponent<WingData>();
            if (layout.FlapSpan is Vector3 flaps)
            {
                d.b_changableSpace = true;
                d.spaces = [new Space(layout.WingSpan), new Space(flaps)];
            }
            else d.spaces = [new Space(layout.WingSpan)];
            beforeController?.Invoke(w);
            w.AddComponent<WingController>();
        }
        var tail = new GameObject("Elevator", root.transform);
        tail.transform.localPosition = layout.TailPosition;
        var td = tail.AddComponent<WingData>();
        td.b_rotatable = true;
        td.spaces = [new Space(layout.TailSpan)];
        beforeController?.Invoke(tail);
        tail.AddComponent<WingController>();
    }
}
