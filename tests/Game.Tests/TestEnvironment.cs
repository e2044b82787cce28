using System.Runtime.CompilerServices;
using Engine.Prefs;

namespace Game.Tests;

internal static class TestEnvironment
{
    /// <summary>
    /// Points the default preference location at a throw-away file before any test runs, so a test
    /// that reaches <see cref="Engine.Runtime.Prefs"/> without setting its own store never touches the
    /// player's real preferences.
    /// </summary>
    [ModuleInitializer]
    internal static void KeepPreferencesAway()
    {
        string path = Path.Combine(Path.GetTempPath(), $"game-tests-{Environment.ProcessId}", PreferenceLocation.FileName);
        Environment.SetEnvironmentVariable(PreferenceLocation.PathVariable, path);
    }
}
