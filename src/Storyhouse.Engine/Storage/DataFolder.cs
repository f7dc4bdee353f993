using System.Runtime.InteropServices;

namespace Storyhouse.Engine.Storage;

/// <summary>
/// Where the player's files live: the settings store and the log. One folder per user, the platform's
/// usual place for application data unless the command line names another.
/// </summary>
public static class DataFolder
{
    private const string LinuxName = "storyhouse";
    private const string AppName = "Storyhouse";

    public static string Resolve(string? overrideDir) =>
        Resolve(
            overrideDir,
            CurrentPlatform(),
            Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    /// <summary>The same resolution with the environment passed in, so every platform's rule can be tested anywhere.</summary>
    /// <param name="overrideDir">The folder given on the command line, if any.</param>
    /// <param name="platform">The operating system whose rule applies.</param>
    /// <param name="getenv">Reads an environment variable.</param>
    /// <param name="homeDir">The user's home folder.</param>
    /// <param name="localAppData">The per-user local application data folder (used on Windows).</param>
    public static string Resolve(
        string? overrideDir,
        OSPlatform platform,
        Func<string, string?> getenv,
        string homeDir,
        string localAppData)
    {
        if (overrideDir is not null)
        {
            if (string.IsNullOrWhiteSpace(overrideDir))
                throw new ArgumentException("The data folder given is empty; name a folder or leave the option out.", nameof(overrideDir));
            return Path.GetFullPath(overrideDir);
        }

        if (platform == OSPlatform.Windows)
        {
            if (!string.IsNullOrEmpty(localAppData))
                return Path.Combine(localAppData, AppName);
            return Path.Combine(RequireHome(homeDir), "AppData", "Local", AppName);
        }

        if (platform == OSPlatform.OSX)
            return Path.Combine(RequireHome(homeDir), "Library", "Application Support", AppName);

        // Linux and other Unix: the XDG base directory rule. A relative XDG_DATA_HOME is invalid and ignored.
        var xdg = getenv("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && xdg.StartsWith('/'))
            return Path.Combine(xdg, LinuxName);
        return Path.Combine(RequireHome(homeDir), ".local", "share", LinuxName);
    }

    public static string SettingsFile(string folder) => Path.Combine(folder, "settings.db");

    public static string LogFile(string folder) => Path.Combine(folder, "storyhouse.log");

    private static string RequireHome(string homeDir) =>
        string.IsNullOrEmpty(homeDir)
            ? throw new InvalidOperationException(
                "Cannot find the user's home folder to keep the game's data in; name a folder with --data-dir.")
            : homeDir;

    private static OSPlatform CurrentPlatform()
    {
        if (OperatingSystem.IsWindows())
            return OSPlatform.Windows;
        if (OperatingSystem.IsMacOS())
            return OSPlatform.OSX;
        return OSPlatform.Linux;
    }
}
