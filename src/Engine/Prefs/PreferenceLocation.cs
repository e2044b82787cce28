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
    /// application-data folder where there is no home folder).
    /// </summary>
    public static string DefaultPath()
    {
        string? overridden = Environment.GetEnvironmentVariable(PathVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
            return Path.GetFullPath(overridden);

        string? config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrWhiteSpace(config) || !Path.IsPathRooted(config))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            config = !string.IsNullOrEmpty(home) && !OperatingSystem.IsWindows()
                ? Path.Combine(home, ".config")
                : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        }
        return Path.Combine(config, GameFolder, FileName);
    }
}
