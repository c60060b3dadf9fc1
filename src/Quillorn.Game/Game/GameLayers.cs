namespace Game;

/// <summary>
/// The game's object layers and its airplane drawing layer, named in the engine at boot
/// (<see cref="Register"/>). Scenes built in code use the numbers; ray casts and debugging see the names.
/// </summary>
public static class GameLayers
{
    /// <summary>The sea surface and its triggers.</summary>
    public const int Water = 4;
    /// <summary>Terrain, runways, buildings.</summary>
    public const int Ground = 8;
    /// <summary>The enemy side: enemy airplanes, ground targets and defences (what the player's rounds hit).</summary>
    public const int Enemy = 9;
    /// <summary>The player's side: the player's airplane and its parts, friendly airplanes (what enemy rounds hit).</summary>
    public const int Airplane = 10;
    /// <summary>Projectiles that fly as bodies (missiles, shells).</summary>
    public const int Bullet = 11;
    /// <summary>Zones: checkpoints, landing zones, level edges.</summary>
    public const int Trigger = 12;
    /// <summary>Dropped bombs.</summary>
    public const int Bomb = 13;
    /// <summary>Broken-off parts that only hit the ground.</summary>
    public const int Debris = 14;
    /// <summary>Scenery either side's rounds can hit: bridges, depots, fuel tanks.</summary>
    public const int Scenery = 16;

    private static readonly (int Layer, string Name)[] Named =
    [
        (Water, "Water"), (Ground, "Ground"), (Airplane, "Airplane"), (Enemy, "Enemy"),
        (Bullet, "Bullet"), (Trigger, "Trigger"), (Bomb, "Bomb"), (Debris, "Debris"), (Scenery, "Scenery"),
    ];

    private static int _airplaneSorting = -1;

    /// <summary>The drawing layer of airplanes: in front of the scenery, behind the effects.</summary>
    public static int AirplaneSortingLayer
    {
        get
        {
            if (_airplaneSorting < 0) Register();
            return _airplaneSorting;
        }
    }

    /// <summary>Names the game's layers in the engine; running it again changes nothing.</summary>
    public static void Register()
    {
        foreach (var (layer, name) in Named) LayerMask.Register(layer, name);
        _airplaneSorting = SortingLayer.Insert("Airplane", inFrontOf: "Default");
    }
}
