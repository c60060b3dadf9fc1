using Frame;

namespace Game.Modes.Tutorial;

/// <summary>A control the tutorial keeps locked until the panel that introduces it was shown.</summary>
public struct ButtonLocker
{
    public string name;
    public bool locked;

    public ButtonLocker(string name, bool locked)
    {
        this.name = name;
        this.locked = locked;
    }
}

/// <summary>The tutorial flight; here, the button locks the controls ask about.</summary>
public partial class TutorialController : Singleton<TutorialController>
{
    public static class Params
    {
        public static readonly string[] BtnLockerNames = { "Bomb", "Fire", "EngineBoost" };
    }

    public ButtonLocker[] buttonLockers = Array.Empty<ButtonLocker>();

    /// <summary>True when a tutorial runs and keeps that control locked; outside the tutorial, false.</summary>
    public static bool GetButtonLockerState(string lockerName)
    {
        var tc = Instance;
        if (tc == null || !tc.isActiveAndEnabled) return false;
        foreach (var l in tc.buttonLockers)
            if (string.Equals(l.name, lockerName, StringComparison.Ordinal)) return l.locked;
        return false;
    }

    /// <summary>Panels 2, 3 and 4 unlock lockers 0, 1 and 2; other panels unlock nothing.</summary>
    public void ButtonLockerDisable(int num)
    {
        int i = num - 2;
        if (num is >= 2 and <= 4 && i < buttonLockers.Length) buttonLockers[i].locked = false;
    }
}
