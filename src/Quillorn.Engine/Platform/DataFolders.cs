namespace Quillorn.Engine.Platform;

/// <summary>Where the game keeps the player's data and where it finds its own data files.</summary>
public static class DataFolders
{
    /// <summary>The folder to use: the given one (created if needed), or null for a memory-only store.</summary>
    public static string? Resolve(string? dataDir)
    {
        if (dataDir == null) return null;
        var full = Path.GetFullPath(dataDir);
        Directory.CreateDirectory(full);
        return full;
    }

    /// <summary>The user's data folder: XDG data home on Linux, Application Support on macOS, AppData on Windows.</summary>
    public static string UserDataFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Quillorn");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Quillorn");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg)) xdg = Path.Combine(home, ".local", "share");
        return Path.Combine(xdg, "quillorn");
    }

    /// <summary>The game's data files: "assets" beside the program, or found walking up from the working folder.</summary>
    public static string FindAssets()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(Path.Combine(p, "fonts"))) return p;
        }
        return beside;
    }

    /// <summary>Resolves a path inside the assets folder; refuses paths that climb out of it.</summary>
    public static string AssetPath(string assetsDir, string relative)
    {
        var root = Path.GetFullPath(assetsDir);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"Asset path '{relative}' leaves the assets folder");
        return full;
    }
}
