/*
 * Produces the camera's shake offsets by summing Perlin noise from the running shakes. A shaker
 * registers itself under a name in the current flight's dictionary when it awakes; an exploding
 * object looks it up by that name and adds a shake that weakens with distance from the airplane.
 * Each step, per frame or per fixed tick depending on the shaker, advances the shakes and stores
 * their total, which CameraHandler reads in LateUpdate. The total is replaced on each step rather
 * than accumulated, so the view returns to its place once no shake is left.
 */
namespace Game.Cameras;

public enum CameraShakeState
{
    FadingIn = 0,
    FadingOut = 1,
    Sustained = 2,
    Inactive = 3,
}

/// <summary>One running shake: Perlin noise scaled by magnitude, moving at its roughness, faded in and out.</summary>
public sealed class CameraShakeInstance
{
    public float Magnitude { get; }
    public float Roughness { get; }
    public Vector3 PositionInfluence;
    public Vector3 RotationInfluence;
    public bool DeleteOnInactive = true;
    private bool _sustain;
    private float _tick;
    /// <summary>
    /// The fade level, 0 for still and about 1 for full strength; it scales the result and, during
    /// a fade-out, the noise speed too.
    /// </summary>
    private float _currentFadeTime;
    private float _roughMod = 1f, _magnitudeMod = 1f;
    private float _fadeInDuration, _fadeOutDuration;
    private Vector3 _amt;

    public CameraShakeInstance(float magnitude, float roughness, float fadeInTime, float fadeOutTime)
    {
        Magnitude = magnitude;
        Roughness = roughness;
        _fadeInDuration = fadeInTime;
        _fadeOutDuration = fadeOutTime;
        // Without a fade-in the shake starts at full level and is already fading out; with one it
        // starts at 0 and is held until Update has finished the rise.
        _sustain = fadeInTime > 0;
        _currentFadeTime = fadeInTime > 0 ? 0f : 1f;
        _tick = Rng.Range(-100, 100);
    }

    /// <summary>
    /// Stays at level 0, and so gives no movement, until StartFadeIn is called, because no fade-in
    /// duration is set here.
    /// </summary>
    public CameraShakeInstance(float magnitude, float roughness)
    {
        Magnitude = magnitude;
        Roughness = roughness;
        _sustain = true;
        _currentFadeTime = 0f;
        _tick = Rng.Range(-100, 100);
    }

    public float NormalizedFadeTime => _currentFadeTime;
    public float ScaleRoughness { get => _roughMod; set => _roughMod = value; }
    public float ScaleMagnitude { get => _magnitudeMod; set => _magnitudeMod = value; }

    public bool IsShaking => _currentFadeTime > 0 || _sustain;
    public bool IsFadingOut => !_sustain && _currentFadeTime > 0;
    public bool IsFadingIn => _currentFadeTime < 1 && _sustain && _fadeInDuration > 0;

    public CameraShakeState CurrentState
    {
        get
        {
            float f = _currentFadeTime;
            if (f < 1 && _sustain) return _fadeInDuration > 0 ? CameraShakeState.FadingIn : CameraShakeState.Sustained;
            if (f > 0) return _sustain ? CameraShakeState.Sustained : CameraShakeState.FadingOut;
            return _sustain ? CameraShakeState.Sustained : CameraShakeState.Inactive;
        }
    }

    /// <summary>
    /// Rises from the present level, or jumps to full when t is 0. Clearing the fade-out duration
    /// is what makes the shake last: Update would otherwise release it on reaching full level.
    /// </summary>
    public void StartFadeIn(float t)
    {
        if (t == 0) _currentFadeTime = 1;
        _fadeOutDuration = 0;
        _fadeInDuration = t;
        _sustain = true;
    }

    public void StartFadeOut(float t)
    {
        // At level 0 and not sustained the state is Inactive, so UpdateCall skips Update and the
        // zero duration is never divided by there.
        if (t == 0) _currentFadeTime = 0;
        _fadeInDuration = 0;
        _fadeOutDuration = t;
        _sustain = false;
    }

    public Vector3 Update(float deltaTime)
    {
        // Three different paths through the same noise keep the axes from moving alike;
        // subtracting 0.5 centres each on zero, between -0.5 and 0.5.
        _amt = new Vector3(Perlin.Noise(_tick, 0) - 0.5f, Perlin.Noise(0, _tick) - 0.5f, Perlin.Noise(_tick, _tick) - 0.5f);
        if (_fadeInDuration > 0 && _sustain)
        {
            // With a 0.2 s fade-in and 0.02 s steps the level gains 0.1 a step. The step after it
            // reaches 1 releases the shake, and the fade-out begins in that same call.
            if (_currentFadeTime < 1) _currentFadeTime += deltaTime / _fadeInDuration;
            else if (_fadeOutDuration > 0) _sustain = false;
        }
        if (_sustain) _tick += deltaTime * Roughness * _roughMod;
        else
        {
            _currentFadeTime -= deltaTime / _fadeOutDuration;
            // The noise slows as the level drops, so the shake settles instead of staying just as
            // quick while it shrinks.
            _tick += deltaTime * Roughness * _roughMod * _currentFadeTime;
        }
        return _amt * Magnitude * _magnitudeMod * _currentFadeTime;
    }
}

/// <summary>Two-dimensional Perlin noise with values in [0, 1].</summary>
public static class Perlin
{
    private static readonly int[] P = BuildPermutation();

    private static int[] BuildPermutation()
    {
        // A fixed permutation: the same noise in every run.
        var p = new int[512];
        var baseP = new int[256];
        for (int i = 0; i < 256; i++) baseP[i] = i;
        // The state must start non-zero: these shifts and xors would keep a zero at zero and the
        // shuffle would lose its mixing.
        uint s = 2463534242;
        for (int i = 255; i > 0; i--)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            int j = (int)(s % (uint)(i + 1));
            (baseP[i], baseP[j]) = (baseP[j], baseP[i]);
        }
        // The table is stored twice so that Noise can index up to 255 + 255 + 1 = 511 without
        // wrapping.
        for (int i = 0; i < 512; i++) p[i] = baseP[i & 255];
        return p;
    }

    /// <summary>
    /// Maps 0 to 0, 0.5 to 0.5 and 1 to 1 with no slope at either end, so neighbouring cells join
    /// without a visible kink.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static float Grad(int h, float x, float y) => (h & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };

    public static float Noise(float x, float y)
    {
        // The mask also wraps negative cells (-1 becomes 255), which matters because a shake may
        // start at a negative position; the pattern repeats every 256 units.
        int xi = (int)MathF.Floor(x) & 255, yi = (int)MathF.Floor(y) & 255;
        float xf = x - MathF.Floor(x), yf = y - MathF.Floor(y);
        float u = Fade(xf), v = Fade(yf);
        int aa = P[P[xi] + yi], ab = P[P[xi] + yi + 1], ba = P[P[xi + 1] + yi], bb = P[P[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        return Math.Clamp((Lerp(x1, x2, v) + 1f) * 0.5f, 0f, 1f);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>
/// Adds up the running shakes into an offset of position and rotation. Shakers are found by their
/// object's name; a second one with a taken name registers as "name_1", "name_2", ….
/// </summary>
public class BaseCameraShake : Behaviour
{
    // The flight's shakers by name; they go with the flight.
    public static Dictionary<string, BaseCameraShake> InstanceList => Game.Load.Flight.Current.State<Shakers>().ByName;

    private sealed class Shakers
    {
        public readonly Dictionary<string, BaseCameraShake> ByName = new(StringComparer.Ordinal);
    }

    public Vector3 DefaultPosInfluence = new(0.15f, 0.15f, 0.15f);
    public Vector3 DefaultRotInfluence = new(1f, 1f, 1f);
    public Vector3 _posAddShake, _rotAddShake;
    private readonly List<CameraShakeInstance> _cameraShakeInstances = new();
    private string? _registeredName;

    public Vector3 PositionOffset => _posAddShake;
    public Vector3 RotationOffset => _rotAddShake;
    public List<CameraShakeInstance> ShakeInstances => new(_cameraShakeInstances);

    protected override void Awake()
    {
        string name = gameObject.name;
        string candidate = name;
        // Tries name_1, name_2 and so on until one is free, then renames the object to match its
        // key.
        for (int n = 1; InstanceList.ContainsKey(candidate); n++) candidate = $"{name}_{n}";
        if (candidate != name) gameObject.name = candidate;
        InstanceList[candidate] = this;
        _registeredName = candidate;
    }

    protected override void OnDestroy()
    {
        // The dictionary is looked up afresh through the current flight, so the entry under this
        // name may belong to another shaker and must then be left alone.
        if (_registeredName != null && InstanceList.TryGetValue(_registeredName, out var s) && ReferenceEquals(s, this)) InstanceList.Remove(_registeredName);
    }

    public static BaseCameraShake? GetInstance(string name)
    {
        if (InstanceList.TryGetValue(name, out var s)) return s;
        Debug.LogError("CameraShake \"" + name + "\" not found!");
        return null;
    }

    /// <summary>
    /// The caller may keep the returned instance to fade or rescale the shake while it runs.
    /// </summary>
    public CameraShakeInstance Shake(CameraShakeInstance shake)
    {
        _cameraShakeInstances.Add(shake);
        return shake;
    }

    public CameraShakeInstance ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime) =>
        ShakeOnce(magnitude, roughness, fadeInTime, fadeOutTime, DefaultPosInfluence, DefaultRotInfluence);

    public CameraShakeInstance ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime, Vector3 posInfluence, Vector3 rotInfluence) =>
        Shake(new CameraShakeInstance(magnitude, roughness, fadeInTime, fadeOutTime) { PositionInfluence = posInfluence, RotationInfluence = rotInfluence });

    public CameraShakeInstance StartShake(float magnitude, float roughness, float fadeInTime) =>
        StartShake(magnitude, roughness, fadeInTime, DefaultPosInfluence, DefaultRotInfluence);

    public CameraShakeInstance StartShake(float magnitude, float roughness, float fadeInTime, Vector3 posInfluence, Vector3 rotInfluence)
    {
        var s = new CameraShakeInstance(magnitude, roughness) { PositionInfluence = posInfluence, RotationInfluence = rotInfluence };
        s.StartFadeIn(fadeInTime);
        return Shake(s);
    }

    public void UpdateCall(float deltaTime)
    {
        var pos = Vector3.Zero;
        var rot = Vector3.Zero;
        for (int i = 0; i < _cameraShakeInstances.Count; i++)
        {
            var s = _cameraShakeInstances[i];
            if (s.CurrentState == CameraShakeState.Inactive)
            {
                // An instance kept with DeleteOnInactive off stays in the list unmoved, and
                // StartFadeIn can wake it again.
                if (s.DeleteOnInactive)
                {
                    _cameraShakeInstances.RemoveAt(i);
                    // Removal shifts the next shake into this index, so stepping back keeps it
                    // from being skipped.
                    i--;
                }
                continue;
            }
            var v = s.Update(deltaTime);
            pos += v * s.PositionInfluence;
            rot += v * s.RotationInfluence;
        }
        _posAddShake = pos;
        _rotAddShake = rot;
    }
}

/// <summary>A shaker updated every frame, with a lasting gentle shake that fades in over 10 s.</summary>
public class CameraShaker : BaseCameraShake
{
    protected override void Start() => StartShake(1f, 0.1f, 10f);

    protected override void Update() => UpdateCall(Time.deltaTime);
}

/// <summary>A shaker stepped every 0.02 s of the game clock (explosions near the airplane).</summary>
public class FixedCameraShaker : BaseCameraShake
{
    public const float DELTA_TIME_UPDATE = 0.02f;
    private Action? _tick;

    protected override void Start()
    {
        _tick ??= () => UpdateCall(DELTA_TIME_UPDATE);
        InvokeRepeating("IrUpdate", _tick, 0f, DELTA_TIME_UPDATE);
    }
}

/// <summary>On an exploding object: shakes the camera when the explosion is near the airplane.</summary>
public class ShakeCamera : Behaviour
{
    public float Distance = 60f;
    public float K = 40f;
    public string CameraShaker = "CameraShaker";

    protected override void Start() => Shake();

    public void Shake()
    {
        var plane = Airplane.Controls.MainAirplaneController.Instance;
        if (plane == null) return;
        float d = Vector2.Distance(transform.position, plane.transform.position);
        if (d >= Distance) return;
        // A missing shaker is passed over silently here, whereas GetInstance would log an error.
        var shaker = BaseCameraShake.InstanceList.TryGetValue(CameraShaker, out var s) ? s : null;
        // Strength is K / d capped at 6: with the defaults 4 at distance 10, about 0.67 near the
        // 60 limit, and the full 6 below about 6.7 or at zero distance, where dividing is avoided.
        shaker?.ShakeOnce(Math.Clamp(d > 0 ? K / d : 6f, 0f, 6f), 0.1f, 0.2f, 2f);
    }
}
