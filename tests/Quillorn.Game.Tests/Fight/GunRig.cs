/*
 * Builds a flying airplane with working guns for the fight tests and offers the few actions they
 * need on it. With is the way in: it creates the fixture, sets the ammunition modifier, builds the
 * airplane, hangs a shooter, a flash and a sound on each gun, and only then runs frames so that
 * the pairs form with everything in place. Afterwards a test calls Press and Release, advances
 * time through F, and reads Gun, Pairs or a Target. The pairs and the session modifier are static
 * state, so use one rig at a time and dispose it.
 */
using Game.Airplane.Components;
using Game.Fight.Armor;
using Game.Fight.Fire;
using Quillorn.Engine;
using Quillorn.Game.Tests.Flight;
using System.Numerics;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Fight;

/// <summary>
/// A fixture airplane with guns in the given slots, each with its shooter under its armor, a
/// muzzle flash and a shot report, assembled; and targets to shoot at.
/// </summary>
public sealed class GunRig : IDisposable
{
    public readonly FlightFixture F = new();
    /// <summary>
    /// Null until With has built the airplane; a rig made with the constructor alone has none.
    /// </summary>
    public FlightFixture.Plane Plane = null!;

    public static GunRig With(params AirplaneTagName[] guns) => With(guns, infiniteAmmo: false);

    /// <summary>The rig, its flight with the infinite-ammunition modifier on or off.</summary>
    public static GunRig With(AirplaneTagName[] guns, bool infiniteAmmo)
    {
        var rig = new GunRig();
        // This has to come before Build and the frames, because the guns take their ammunition
        // from the session's modifier.
        if (infiniteAmmo) global::Game.Load.FlightSession.SetModifier(global::Game.Params.GameModifierTypes.AmmoInfinity, true);
        var parts = new List<(AirplaneTagName, Type, global::Game.Fight.AfterEffect.AE_HitOnHP[])>
        {
            (AirplaneTagName.Pilot, typeof(PilotComponent), [new(0f, "full_0")]),
        };
        foreach (var g in guns) parts.Add((g, typeof(GunMachineComponent), [new(0.8f, "less_80"), new(0f, "full_0")]));
        rig.Plane = rig.F.Build(parts.ToArray());
        foreach (var g in guns)
        {
            var gun = rig.Plane.Part<GunMachineComponent>(g);
            gun.deathChance = 0f;
            // The muzzle hangs under the slot's armor, while the flash and the sound below hang
            // under the gun itself.
            var muzzle = new GameObject("Muzzle", rig.Plane.Armors[g].transform);
            var shooter = muzzle.AddComponent<FriendFireController>();
            shooter._tag_name = g;
            shooter.awaitSettingsFormPrefs = true;
            shooter.hitsAliveCnt = 3;
            shooter._hitLength = 50f;
            var flash = new GameObject("Flash", gun.transform);
            MuzzleFlash.Build(flash, 0.5f);
            gun.fireAnimator = flash;
            var sound = new GameObject("Sound", gun.transform);
            ShotSound.Build(sound, FireUpgradeIsCanon(g));
            gun.fireAudioSource = sound;
        }
        // The parts must all be attached before these frames run; the check after them stops a
        // test early if the airplane did not finish loading.
        rig.F.Frames(5);
        Assert.True(global::Game.Airplane.MainAirplaneControlHelper.IsLoaded);
        return rig;
    }

    private static bool FireUpgradeIsCanon(AirplaneTagName t) => global::Game.Airplane.Upgrade.FireUpgrade.IsCanon(t);

    public GunMachineComponent Gun(AirplaneTagName t) => Plane.Part<GunMachineComponent>(t);
    /// <summary>
    /// Read from a static list, so it is not tied to a particular rig.
    /// </summary>
    public static List<PairGunMachineComponents> Pairs => PairGunMachineComponents.Instances;

    /// <summary>A target of <paramref name="hp"/> on the enemy side, a box across the guns' line at x.</summary>
    public FriendArmorController Target(float x, int hp, int layer = global::Game.GameLayers.Enemy, bool armored = true)
    {
        var go = new GameObject("Target" + x) { layer = layer };
        go.transform.position = new Vector2(x, 0);
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        go.AddComponent<BoxCollider2D>().size = new Vector2(1f, 20f);
        // An unarmored target stays in the scene as a bare collider: hp is ignored and the caller
        // gets null.
        if (!armored) return null!;
        var a = go.AddComponent<FriendArmorController>();
        a._health_points = hp;
        a._maxHp = hp;
        a._hitPrefab.SetUp(global::Content.Airplanes.AirplaneBuilder.BulletHitPrefab);
        return a;
    }

    public void Press() => F.Input.FirePointerDown();
    public void Release() => F.Input.FirePointerUp();

    public void Dispose() => F.Dispose();
}
