using Game.Fight.Armor;
using static Game.Airplane.Params;

namespace Game.Fight.Fire;

/// <summary>Every ray shooter: the player's guns, enemy machine guns, anti-aircraft bursts.</summary>
public interface IFire
{
    bool TrackTarget { get; }
    ITakeAim TakeAim { get; }
    bool GlobalShowTrack { get; }
    BulletType BulletType { get; }
    float HitFrequency { get; }
    float HitLength { get; }
    bool HitZDispersion { get; }
    int Damage { get; }
    FireData LastHit { get; }
    AirplaneTagName TagName { get; }
    bool StartFire();
    bool StopFire();
    void InvFire();
    void Fire(FireData fireData);
    /// <summary>Draws the tracer of the last shot to hit <paramref name="colliderIndex"/> of the ray's hits, or full length for −1.</summary>
    void ShowTrack(List<RaycastHit2D> rayHits, int colliderIndex);
    void InvDeactivateTrack();
    void OnCollide(List<RaycastHit2D> rayHits, int colliderOrderNumber, int remandDamage);
}
