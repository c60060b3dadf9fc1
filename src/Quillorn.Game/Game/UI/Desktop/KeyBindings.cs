using System.Text;
using Quillorn.Engine.Input;

namespace Game.UI.Desktop;

/// <summary>What a desktop key or gamepad button does in flight.</summary>
public enum FlightAction
{
    StickUp,
    StickDown,
    StickLeft,
    StickRight,
    ThrottleUp,
    ThrottleDown,
    Flaps,
    Gear,
    Brakes,
    Boost,
    Fire,
    Bomb,
    HalfRoll,
    Level,
    Pause,
    Autopilot,
}

/// <summary>One row of the bindings table.</summary>
public sealed record KeyBinding(FlightAction Action, string Label, Key[] Keys, GamepadButton[] PadButtons, string KeysText, string PadText);

/// <summary>
/// The one table of desktop flight bindings. The controls, the pause screen and the README all read
/// it, so what is shown is what works. The keyboard points the stick the way the keys point
/// (up = climb when flying right); the gamepad's left stick is the stick itself.
/// </summary>
public static class KeyBindings
{
    /// <summary>Left-stick deflection below this fraction counts as centred.</summary>
    public const float PadDeadZone = 0.25f;

    /// <summary>How fast held keys swing the stick towards the way they point, degrees per second.</summary>
    public const float KeyTurnRate = 120f;

    /// <summary>How fast held throttle keys move the throttle, full range per second.</summary>
    public const float ThrottleRate = 0.5f;

    /// <summary>
    /// The keys and pad buttons that choose and go back on a panel. No flight action may use them: a
    /// press meant for a page that is not up yet (or has just closed) must not drop a bomb or fire.
    /// </summary>
    public static readonly Key[] PanelKeys = { Key.Enter, Key.Escape };
    public static readonly GamepadButton[] PanelButtons = { GamepadButton.FaceDown, GamepadButton.FaceRight };

    public static readonly IReadOnlyList<KeyBinding> Table = new KeyBinding[]
    {
        new(FlightAction.StickUp, "Stick up", new[] { Key.W, Key.Up }, Array.Empty<GamepadButton>(), "W / Up", "Left stick"),
        new(FlightAction.StickDown, "Stick down", new[] { Key.S, Key.Down }, Array.Empty<GamepadButton>(), "S / Down", "Left stick"),
        new(FlightAction.StickLeft, "Stick left", new[] { Key.A, Key.Left }, Array.Empty<GamepadButton>(), "A / Left", "Left stick"),
        new(FlightAction.StickRight, "Stick right", new[] { Key.D, Key.Right }, Array.Empty<GamepadButton>(), "D / Right", "Left stick"),
        new(FlightAction.ThrottleUp, "Throttle up", new[] { Key.E, Key.PageUp }, new[] { GamepadButton.RightTrigger }, "E / PgUp", "RT"),
        new(FlightAction.ThrottleDown, "Throttle down", new[] { Key.Q, Key.PageDown }, new[] { GamepadButton.LeftTrigger }, "Q / PgDn", "LT"),
        new(FlightAction.Flaps, "Flaps", new[] { Key.F }, new[] { GamepadButton.FaceUp }, "F", "Y"),
        new(FlightAction.Gear, "Landing gear", new[] { Key.G }, new[] { GamepadButton.DpadDown }, "G", "D-pad down"),
        new(FlightAction.Brakes, "Wheel brakes", new[] { Key.B }, new[] { GamepadButton.DpadRight }, "B", "D-pad right"),
        new(FlightAction.Boost, "Engine boost (hold)", new[] { Key.LeftShift, Key.RightShift }, new[] { GamepadButton.FaceLeft }, "Shift", "X"),
        new(FlightAction.Fire, "Fire (hold)", new[] { Key.Space, Key.LeftControl }, new[] { GamepadButton.RightBumper }, "Space / Ctrl", "RB"),
        new(FlightAction.Bomb, "Drop bomb", new[] { Key.X }, new[] { GamepadButton.LeftBumper }, "X", "LB"),
        new(FlightAction.HalfRoll, "Half-roll (right side up)", new[] { Key.R }, new[] { GamepadButton.RightThumb }, "R", "RS click"),
        new(FlightAction.Level, "Level off (hold the height)", new[] { Key.L }, new[] { GamepadButton.LeftThumb }, "L", "LS click"),
        new(FlightAction.Pause, "Pause", new[] { Key.P, Key.Escape }, new[] { GamepadButton.StartButton }, "P, Esc", "Start"),
        new(FlightAction.Autopilot, "Autopilot on / off", new[] { Key.O }, new[] { GamepadButton.Select }, "O", "Back"),
    };

    private static readonly KeyBinding[] ByAction = BuildIndex();

    private static KeyBinding[] BuildIndex()
    {
        var byAction = new KeyBinding[Enum.GetValues<FlightAction>().Length];
        foreach (var b in Table)
        {
            if (byAction[(int)b.Action] != null) throw new InvalidOperationException($"Action {b.Action} is bound twice");
            byAction[(int)b.Action] = b;
        }
        for (int i = 0; i < byAction.Length; i++)
            if (byAction[i] == null) throw new InvalidOperationException($"Action {(FlightAction)i} has no binding");
        return byAction;
    }

    public static KeyBinding Of(FlightAction action) => ByAction[(int)action];

    /// <summary>True while any key or pad button of the action is held.</summary>
    public static bool IsHeld(InputState input, FlightAction action)
    {
        var b = ByAction[(int)action];
        foreach (var k in b.Keys) if (input.GetKey(k)) return true;
        foreach (var p in b.PadButtons) if (input.GetButton(p)) return true;
        return false;
    }

    /// <summary>True on the frame any key or pad button of the action went down.</summary>
    public static bool WasPressed(InputState input, FlightAction action)
    {
        var b = ByAction[(int)action];
        foreach (var k in b.Keys) if (input.GetKeyDown(k)) return true;
        foreach (var p in b.PadButtons) if (input.GetButtonDown(p)) return true;
        return false;
    }

    /// <summary>The rows shown on the pause screen: (what, keys, gamepad); the four stick rows fold into one.</summary>
    public static IReadOnlyList<(string What, string Keys, string Pad)> DisplayRows { get; } = BuildRows();

    private static (string, string, string)[] BuildRows()
    {
        var rows = new List<(string, string, string)> { ("Stick (nose direction)", "WASD / arrows", "Left stick") };
        foreach (var b in Table)
        {
            if (b.Action is FlightAction.StickUp or FlightAction.StickDown or FlightAction.StickLeft or FlightAction.StickRight) continue;
            rows.Add((b.Label, b.KeysText, b.PadText));
        }
        return rows.ToArray();
    }

    /// <summary>The bindings as a Markdown table, for the README.</summary>
    public static string MarkdownTable()
    {
        var sb = new StringBuilder();
        sb.AppendLine("| Control | Keyboard | Gamepad |");
        sb.AppendLine("|---|---|---|");
        foreach (var (what, keys, pad) in DisplayRows) sb.Append("| ").Append(what).Append(" | ").Append(keys).Append(" | ").Append(pad).AppendLine(" |");
        return sb.ToString();
    }

    /// <summary>The bindings as plain aligned lines.</summary>
    public static string Describe()
    {
        var sb = new StringBuilder();
        foreach (var (what, keys, pad) in DisplayRows) sb.Append(what.PadRight(24)).Append(keys.PadRight(16)).AppendLine(pad);
        return sb.ToString();
    }
}
