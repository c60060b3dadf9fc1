using Game.Fight.Enemy;
using Quillorn.Engine.UI;

namespace Game.Modes.AirDefence;

/// <summary>One gun of the battery and when it last fired.</summary>
public sealed class AntiaircraftGunTimeFire
{
    public int index;
    public AntiaircraftGunController? gun;
    public float time;

    public AntiaircraftGunTimeFire(int index, AntiaircraftGunController? gun)
    {
        this.index = index;
        this.gun = gun;
    }

    /// <summary>The gun fires one shell at the aim and remembers when.</summary>
    public void Fire()
    {
        gun?.InvFire();
        time = Time.time;
    }
}

/// <summary>
/// The battery's trigger and its charge bar. A shot fires as many guns as thresholds the bar's fill
/// has passed (at most one fewer than there are thresholds), choosing the guns that fired longest
/// ago; the bar then empties and refills over <see cref="t_fullRestore"/> seconds. Below the first
/// threshold a shot does nothing, and the bar keeps its fill.
/// </summary>
public class FireEnableController : Behaviour
{
    public AntiaircraftGunController?[] guns = [];
    /// <summary>Fill thresholds, ascending.</summary>
    public float[] progressBoarders = [0.3f, 0.6f, 0.9f];
    /// <summary>The bar; its fill follows <see cref="Fill"/>.</summary>
    public Image? readyProgress;
    public float t_fullRestore = 2f;
    public AntiaircraftGunTimeFire[] lastTimeFireInvoked = [];
    public bool restoreInvoked;

    private float _fill = 1f;
    private AntiaircraftGunTimeFire[] _order = [];

    /// <summary>Shells fired so far.</summary>
    public int ShotsFired { get; private set; }
    /// <summary>Shots that fired at least one gun.</summary>
    public int Volleys { get; private set; }

    /// <summary>The bar's fill, 0…1.</summary>
    public float Fill
    {
        get => _fill;
        set
        {
            _fill = Math.Clamp(value, 0f, 1f);
            if (readyProgress != null) readyProgress.fillAmount = _fill;
        }
    }

    protected override void Start()
    {
        if (lastTimeFireInvoked.Length != guns.Length) SetUpGuns();
        Fill = _fill;
    }

    /// <summary>One record per gun, none fired yet.</summary>
    public void SetUpGuns()
    {
        lastTimeFireInvoked = new AntiaircraftGunTimeFire[guns.Length];
        for (int i = 0; i < guns.Length; i++) lastTimeFireInvoked[i] = new AntiaircraftGunTimeFire(i, guns[i]);
        _order = new AntiaircraftGunTimeFire[guns.Length];
    }

    /// <summary>Guns a shot would fire now.</summary>
    public int GunsReady()
    {
        var b = progressBoarders;
        if (b.Length == 0) return 0;
        for (int i = 0; i < b.Length; i++)
            if (b[i] > _fill) return i;
        return b.Length - 1;
    }

    /// <summary>A tap on the fire area (a click, Space or the pad's RB).</summary>
    public void Fire()
    {
        if (lastTimeFireInvoked.Length != guns.Length) SetUpGuns();
        int n = Math.Min(GunsReady(), lastTimeFireInvoked.Length);
        if (n <= 0) return;
        // The longest idle first; equal times keep the battery's order. Sorted in place, no garbage.
        Array.Copy(lastTimeFireInvoked, _order, _order.Length);
        for (int i = 1; i < _order.Length; i++)
        {
            var r = _order[i];
            int j = i - 1;
            while (j >= 0 && (_order[j].time > r.time || (_order[j].time == r.time && _order[j].index > r.index))) { _order[j + 1] = _order[j]; j--; }
            _order[j + 1] = r;
        }
        for (int i = 0; i < n; i++) _order[i].Fire();
        ShotsFired += n;
        Volleys++;
        Fill = 0f;
        restoreInvoked = true;
    }

    protected override void Update()
    {
        if (!restoreInvoked) return;
        float dt = Time.deltaTime;
        if (_fill < 1f && t_fullRestore > 0f) Fill = _fill + dt / t_fullRestore;
        else Fill = 1f;
        if (_fill >= 1f)
        {
            Fill = 1f;
            restoreInvoked = false;
        }
    }
}
