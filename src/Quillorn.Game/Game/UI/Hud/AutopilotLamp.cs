using Game.UI.Kit;
using Quillorn.Engine.UI;
using static Game.UI.Kit.UiKit;

namespace Game.UI.Hud;

/// <summary>
/// The "AUTOPILOT" lamp beside the pause button: lit while the scripted pilot has the controls, so a
/// player who sees the stick move on its own knows why (O hands the controls back).
/// </summary>
public sealed class AutopilotLamp : Behaviour
{
    /// <summary>The plate that shows while the pilot flies (hidden otherwise).</summary>
    public GameObject Plate { get; private set; } = null!;

    public bool Lit => Plate.activeSelf;

    public static AutopilotLamp Build(Transform root)
    {
        var holder = new GameObject("Autopilot lamp", root);
        holder.GetRectTransform().Stretch(0, 0, 0, 0);
        var lamp = holder.AddComponent<AutopilotLamp>();
        // Right of the pause button, clear of the dials and the armament panels.
        var rt = Node(holder.GetRectTransform(), "plate", new Vector2(0.5f, 1f), new Vector2(0f, 1f), new Vector2(60, -36), new Vector2(230, 40));
        var plate = Img(rt, ImageShape.RoundedRect, GameTheme.Glass);
        plate.cornerRadius = 10f;
        Label(rt, "label", "hud.autopilot", Vector2.Zero, new Vector2(214, 34), 24, GameTheme.Orange, bold: true);
        lamp.Plate = rt.gameObject;
        lamp.Plate.SetActive(false);
        return lamp;
    }

    protected override void LateUpdate()
    {
        bool on = Game.Modes.Autopilot.ScriptedPilot.Flying;
        if (Plate.activeSelf != on) Plate.SetActive(on);
    }
}
