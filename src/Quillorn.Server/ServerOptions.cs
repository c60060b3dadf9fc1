namespace Quillorn.Server;

/// <summary>The server's limits, from the "Quillorn" section of the settings (ASPNETCORE_/Quillorn__ variables, appsettings, the command line).</summary>
public sealed class ServerOptions
{
    /// <summary>The longest distance score (km × 100) a flight can earn: the free level is 33 km long.</summary>
    public long MaxScore { get; set; } = 3400;

    /// <summary>The largest cloud document taken, in bytes (a fully progressed save is about 120 KB).</summary>
    public int MaxCloudBytes { get; set; } = 1024 * 1024;

    /// <summary>Requests a token (or, signing in, an address) may make each second, and in a burst.</summary>
    public int RequestsPerSecond { get; set; } = 10;
    public int RequestBurst { get; set; } = 40;

    /// <summary>The achievements the game has: its own ids, the names of assets/tables/achievements.json.</summary>
    public List<string> Achievements { get; set; } =
    [
        "safeLand", "emptyFuelLand", "swimmer", "cropperHater", "skittle", "kamikaze", "luckyOne",
        "climber1", "climber2", "climber3", "hellBent1", "hellBent2", "hellBent3",
        "blackEye1", "blackEye2", "blackEye3", "betterSafeThanSorry1", "betterSafeThanSorry2", "betterSafeThanSorry3",
    ];

    /// <summary>The analytics events the game sends.</summary>
    public List<string> Events { get; set; } =
    [
        "run", "complete_tutorial", "freeMode",
        "complete_level_1", "complete_level_2", "complete_level_3", "complete_level_4", "complete_level_5", "complete_level_6", "complete_level_7",
    ];
}
