using Game.Fight.AfterEffect;
using Game.Load;

namespace Content.Airplanes;

/// <summary>
/// What hitting the ground or water leaves behind: the wreck (debris, smoke, an explosion you hear)
/// that crashes the airplane, a hard landing that damages the gear, and a splash. The wreck and the
/// splash carry the game-over checker that ends the flight.
/// </summary>
public static class CrashEffects
{
    public const string Wreck = "FX/Wreck", HardLanding = "FX/HardLanding", Splash = "FX/Splash";

    /// <summary>Impact measures (lost squared speed, eased by friction) of a hard landing and of a crash.</summary>
    public const float HardLandingImpact = 90f, CrashImpact = 260f;

    public static IEnumerable<Prefab> Prefabs()
    {
        yield return new Prefab(Wreck, go =>
        {
            var debris = go.AddComponent<ShapeRenderer>();
            debris.sortingLayerID = Game.GameLayers.AirplaneSortingLayer;
            debris.sortingOrder = 20;
            debris.AddPolygon(Shapes.Poly(-1.8f, -0.2f, 1.5f, -0.3f, 0.9f, 0.5f, -0.6f, 0.7f), Color.FromHex("#2b2724"));
            debris.AddPolygon(Shapes.Poly(1.6f, -0.2f, 2.6f, -0.25f, 2.2f, 0.3f), Color.FromHex("#3b342e"));
            var smoke = new GameObject("Smoke", go.transform).AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Smoke);
            smoke.sortingLayerID = SortingLayer.EffectsId;
            smoke.emissionRate = 25;
            var fire = new GameObject("Flame", go.transform).AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Fire);
            fire.sortingLayerID = SortingLayer.EffectsId;
            var boom = new GameObject("Boom", go.transform).AddComponent<AudioSource>();
            boom.clip = SoundBank.main.Explosion;
            boom.playOnAwake = true;
            go.AddComponent<Game.Cameras.ShakeCamera>().CameraShaker = Content.Scenes.FlightCameraRig.ShakerName;
            Ends(go, AE_EventsCaller.EventType.AirplaneCrashed);
        });
        yield return new Prefab(HardLanding, go =>
        {
            go.AddComponent<AE_EventsCaller>().events = [AE_EventsCaller.EventType.GearDamaged];
            EngineObject.Destroy(go, 1f);
        });
        yield return new Prefab(Splash, go =>
        {
            var spray = go.AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Smoke);
            spray.sortingLayerID = SortingLayer.EffectsId;
            spray.startColorMin = spray.startColorMax = Color.FromHex("#e8f2fa");
            spray.emissionRate = 40;
            EngineObject.Destroy(go, 4f);
            Ends(go, AE_EventsCaller.EventType.AirplaneCrashed);
        });
    }

    private static void Ends(GameObject go, AE_EventsCaller.EventType e)
    {
        go.AddComponent<AE_EventsCaller>().events = [e];
        var over = go.AddComponent<AE_GameOver>();
        over.conditions = new AE_GameOver_Conditions { m_checkAirplaneCrashed = true };
    }

    /// <summary>Gives an airplane its impact levels and its water after-effect.</summary>
    public static void Attach(GameObject root)
    {
        var hit = root.AddComponent<AE_OnCollideWithObjects>();
        hit.b_disableCollider = false;
        hit.judgeGroundByAttitude = true;
        hit.dcd =
        [
            new DestroyCollisionsData { delta = HardLandingImpact, destroyPref = PrefabInfo.Path(HardLanding), damageTextID = "HardLanding" },
            new DestroyCollisionsData
            {
                delta = CrashImpact,
                destroyPref = PrefabInfo.Path(Wreck),
                damageTextID = "Crashed",
                fx_effects = [FX_Manager.FX_Types.CrashExplosion, FX_Manager.FX_Types.Fire],
            },
        ];
        var water = root.AddComponent<AE_OnTriggerWithWater>();
        water.callCheckPilotPosition = true;
        water.deathHeight = -2.5f;
        water.destroyPref = PrefabInfo.Path(Splash);
    }
}
