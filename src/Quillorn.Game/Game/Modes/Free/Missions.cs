using Game.Fight.AfterEffect;
using Game.Fight.Armor;

namespace Game.Modes.Free;

/// <summary>An object along the free-mode level that completes a mission.</summary>
public interface IMissionObject
{
    event Action<int> onMissionComplete;
    int MissionId { get; }
    void Initialize();
}

/// <summary>
/// A mission's object: locked from its creation until the mode sets it up, so a mission can only
/// complete once it is the flight's, and only once.
/// </summary>
public class MissionBaseObject : Behaviour, IMissionObject
{
    public event Action<int> onMissionComplete = delegate { };
    public short missionId;
    /// <summary>What marks the object while it is the flight's mission (a hoop, a flag); hidden otherwise.</summary>
    public GameObject? marker;
    private bool _locked = true;

    public int MissionId => missionId;

    /// <summary>True until <see cref="Initialize"/>, and again once the mission has completed.</summary>
    public bool Locked => _locked;

    /// <summary>Whether the marker goes once the mission is done (a destroyed target's flag does).</summary>
    protected virtual bool HidesMarkerWhenDone => true;

    public virtual void Initialize()
    {
        _locked = false;
        marker?.SetActive(true);
    }

    public void CompleteMission()
    {
        if (_locked) return;
        _locked = true;
        if (HidesMarkerWhenDone) marker?.SetActive(false);
        onMissionComplete(missionId);
    }
}

/// <summary>A target to destroy: the mission completes when its armor is destroyed.</summary>
public class MissionKillObject : MissionBaseObject
{
    /// <summary>The target's armor; found on this object when not set.</summary>
    public ISimpleArmor? armorController;
    private Action? _complete;
    private IAfterEffect? _effect;

    public override void Initialize()
    {
        armorController ??= GetComponent<ISimpleArmor>();
        _complete ??= CompleteMission;
        if (armorController != null) armorController.onDestroy += _complete;
        else
        {
            // A target without an armor's destroy event: watch its destroyed flag instead.
            _effect = GetComponent<IAfterEffect>();
            if (_effect != null) InvokeRepeating("WatchDestroyed", WatchDestroyed, 0.25f, 0.25f);
        }
        base.Initialize();
    }

    private void WatchDestroyed()
    {
        if (_effect == null || !_effect.isDestroyed) return;
        CancelInvoke("WatchDestroyed");
        CompleteMission();
    }

    protected override void OnDestroy()
    {
        if (armorController != null && _complete != null) armorController.onDestroy -= _complete;
    }
}

/// <summary>
/// A hoop to fly through: its trigger fills the hoop's opening, and only the player's airplane
/// entering it completes the mission (a bomb, a bot or a shed part passing through does not).
/// </summary>
public class MissionTriggerObject : MissionBaseObject
{
    // The hoop stays where it is: the player sees the airplane fly through it.
    protected override bool HidesMarkerWhenDone => false;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (IsPlayersAirplane(other)) CompleteMission();
    }

    public static bool IsPlayersAirplane(Collider2D other)
    {
        var rb = other.attachedRigidbody;
        var main = Game.Airplane.Controls.MainAirplaneController.Instance;
        if (rb == null || main == null || !rb.gameObject.CompareTag(Params.TagInfo.airplane)) return false;
        return rb.gameObject == main.gameObject || rb.transform.IsChildOf(main.transform);
    }
}

/// <summary>The text keys of the free mode: one line per mission, shown while it is the flight's.</summary>
public static class FreeModeTexts
{
    /// <summary>"free.mission.1" … "free.mission.25", by mission index.</summary>
    public static readonly string[] MissionKeys = Enumerable.Range(1, Settings.Game.Models.Modes.FreeModeInfo.MISSIONS_COUNT)
        .Select(i => "free.mission." + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
}
