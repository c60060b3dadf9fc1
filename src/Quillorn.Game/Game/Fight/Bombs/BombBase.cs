using Game.Airplane;
using Game.Airplane.Controls;

namespace Game.Fight.Bombs;

/// <summary>
/// A dropped bomb. It leaves the rack under the airplane with the airplane's speed, is armed 0.6 s
/// later, turns its nose down as it falls, and goes off at its first contact with anything but
/// another bomb, leaving its damage area behind. The look is drawn nose along −x, so 180° is nose
/// forward (to the right) and 90° nose down; dropped flying left, the look is mirrored and the nose
/// turns from 180° (forward, to the left) up to 270° (down).
/// </summary>
public class BombBase : Behaviour
{
    public const string BombTag = "Bomb";
    /// <summary>Seconds from the drop until contacts set the bomb off.</summary>
    public const float ArmDelay = 0.6f;
    /// <summary>Seconds between two steps of the nose turning down.</summary>
    public const float TurnPeriod = 0.1f;

    /// <summary>Asset setting, not used: the body's own mass counts.</summary>
    public float mass = 1f;
    /// <summary>How far under the airplane's centre the bomb leaves the rack.</summary>
    public float deltaY = 1f;
    /// <summary>Degrees the nose turns down per step.</summary>
    public float torque = 5f;
    /// <summary>Armed: the next contact sets it off.</summary>
    public bool isWorking;
    /// <summary>The damage area, a hidden child until the explosion.</summary>
    public GameObject? dmg_collider;
    /// <summary>The drawing; mirrored for a bomb dropped flying left, so its nose still leads.</summary>
    public Transform? look;

    private bool _launched;
    private bool _mirrored;
    private bool _exploded;
    private Rigidbody2D? _body;

    public bool Exploded => _exploded;

    protected override void Start() => Launch();

    /// <summary>Places the bomb under the airplane and starts its fall; only the first call counts.</summary>
    public void Launch()
    {
        if (_launched) return;
        _launched = true;
        _body = GetComponent<Rigidbody2D>();
        var plane = MainAirplaneController.Instance;
        if (plane != null)
        {
            var at = plane.transform.position - new Vector2(0, deltaY);
            transform.position = at;
            if (_body != null) _body.position = at;
        }
        Invoke(nameof(Arm), ArmDelay);
        var velocity = MainAirplaneControlHelper.Instance?.body?.velocity ?? Vector2.Zero;
        if (_body != null) _body.velocity = velocity;
        // Flying left the nose leads to the left and turns down the other way round (180° up to 270°).
        _mirrored = velocity.X < 0;
        if (_mirrored && look != null) look.localScale = new Vector2(-1f, 1f);
        InvokeRepeating(nameof(TurnNose), 0f, TurnPeriod);
        var stats = Managers.MainSettingsManager.GameSettings?.statistics;
        if (stats != null) stats.BombsDropped++;
    }

    public void Arm() => isWorking = true;

    public void TurnNose()
    {
        float angle = transform.rotation % 360f;
        if (angle < 0) angle += 360f;
        float next;
        if (_mirrored)
        {
            if (angle >= 270f || angle < 90f) return;
            next = MathF.Min(270f, angle + torque);
        }
        else
        {
            if (angle <= 90f) return;
            next = MathF.Max(90f, angle - torque);
        }
        if (_body != null) _body.rotation = next;
        else transform.rotation = next;
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => Touch(collision);

    // A bomb that came to rest on something before it was armed goes off once it is.
    protected override void OnCollisionStay2D(Collision2D collision) => Touch(collision);

    private void Touch(Collision2D collision)
    {
        if (!isWorking || _exploded) return;
        var other = collision.gameObject;
        if (other == null || other.CompareTag(BombTag)) return;
        Explode();
    }

    /// <summary>Goes off where it is: the explosion, the damage area left in the world, the bomb gone.</summary>
    public void Explode()
    {
        if (_exploded) return;
        _exploded = true;
        isWorking = false;
        var at = transform.position;
        if (dmg_collider != null && dmg_collider)
        {
            dmg_collider.transform.SetParent(null, true);
            dmg_collider.transform.position = at;
            dmg_collider.transform.rotation = 0f;
        }
        BombController.Instance?.Explode(at);
        if (dmg_collider != null && dmg_collider) dmg_collider.SetActive(true);
        EngineObject.Destroy(gameObject);
    }
}

/// <summary>The smallest bomb; behaves as every bomb.</summary>
public class Bomb25 : BombBase { }

/// <summary>The tutorial's bomb; behaves as every bomb.</summary>
public class BombStart : BombBase { }
