namespace Engine.Prefs;

/// <summary>Where the preference file lives unless the host says otherwise.</summary>
public static class PreferenceLocation
{
    /// <summary>Full path of the preference file, overriding the default (the desktop reads it; tests set their own path instead).</summary>
    public const string PathVariable = "GAME_PREFS_PATH";
    public const string GameFolder = "arcade-driving";
    public const string FileName = "prefs.txt";

    /// <summary>
    /// <see cref="PathVariable"/> when set, else the user's configuration folder:
    /// $XDG_CONFIG_HOME/arcade-driving/prefs.txt, falling back to ~/.config (the platform's
    /// application-data folder on Windows). Null when none of them names an absolute folder: a
    /// relative one would put a different file in every folder the game is started from.
    /// </summary>
    public static string? DefaultPath()
        => Resolve(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), OperatingSystem.IsWindows());

    internal static string? Resolve(Func<string, string?> variable, string? home, string? appData, bool windows)
    {
        string? overridden = variable(PathVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
            return Path.GetFullPath(overridden);

        string? config = variable("XDG_CONFIG_HOME");
        if (string.IsNullOrWhiteSpace(config) || !Path.IsPathRooted(config))
        {
            config = windows ? appData
                : !string.IsNullOrEmpty(home) && Path.IsPathRooted(home) ? Path.Combine(home, ".config")
                : null;
        }
        return string.IsNullOrEmpty(config) || !Path.IsPathRooted(config) ? null : Path.Combine(config, GameFolder, FileName);
    }
}
