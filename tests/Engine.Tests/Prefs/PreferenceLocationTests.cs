/*
 * Checks where the preference file is placed and what the store does when there is no place for
 * it. An override variable comes first, then a per-user configuration folder; a folder that is
 * relative or empty does not count, and with none left the path is null. The tests that touch
 * environment variables change them for the whole process, so the class runs apart from parallel
 * tests and restores the values after each one. The others pass the values in as arguments.
 */
using Engine.Prefs;

namespace Engine.Tests.Prefs;

[CollectionDefinition(nameof(EnvironmentCollection), DisableParallelization = true)]
public sealed class EnvironmentCollection;

/// <summary>These change process environment variables, so they run alone and put them back.</summary>
[Collection(nameof(EnvironmentCollection))]
public sealed class PreferenceLocationTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("prefs-loc-").FullName;
    /// <summary>
    /// Read as the object is built, before a test body runs. xUnit makes a new instance for each
    /// test, so the values are saved and restored around every one.
    /// </summary>
    private readonly string? savedPath = Environment.GetEnvironmentVariable(PreferenceLocation.PathVariable);
    private readonly string? savedXdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");

    public void Dispose()
    {
        // A saved null removes the variable again, which brings back the unset state. The
        // variables go first, so a failed folder delete cannot leave them changed.
        Environment.SetEnvironmentVariable(PreferenceLocation.PathVariable, savedPath);
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", savedXdg);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void The_path_variable_wins_then_the_config_folder()
    {
        string custom = Path.Combine(dir, "custom", "p.txt");
        Environment.SetEnvironmentVariable(PreferenceLocation.PathVariable, custom);
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(dir, "xdg"));
        Assert.Equal(custom, PreferenceLocation.DefaultPath());

        Environment.SetEnvironmentVariable(PreferenceLocation.PathVariable, null);
        Assert.Equal(Path.Combine(dir, "xdg", PreferenceLocation.GameFolder, PreferenceLocation.FileName), PreferenceLocation.DefaultPath());

        // A relative folder is passed over and the home folder's .config is used. Only the end of
        // the path is compared, because the home folder differs between machines.
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "relative/is/ignored");
        Assert.EndsWith(Path.Combine(".config", PreferenceLocation.GameFolder, PreferenceLocation.FileName), PreferenceLocation.DefaultPath());
    }

    /// <summary>
    /// Elsewhere than on Windows the order is an absolute XDG folder, then .config under an
    /// absolute home, then null. On Windows the application data folder decides alone: when it is
    /// empty the result is null even though a home is given.
    /// </summary>
    [Theory]
    [InlineData(null, "/home/p", null, false, "/home/p/.config/arcade-driving/prefs.txt")]
    [InlineData("/xdg", "/home/p", null, false, "/xdg/arcade-driving/prefs.txt")]
    [InlineData("relative", "/home/p", null, false, "/home/p/.config/arcade-driving/prefs.txt")]
    [InlineData(null, null, null, false, null)]
    [InlineData(null, "", "", false, null)]
    [InlineData("relative", "relative-home", null, false, null)]
    [InlineData(null, "/home/p", "/appdata", true, "/appdata/arcade-driving/prefs.txt")]
    [InlineData(null, "/home/p", "", true, null)]
    public void With_no_absolute_folder_there_is_no_default_path_rather_than_the_launch_folder(string? xdg, string? home, string? appData, bool windows, string? expected)
    {
        // The lookup answers for just one variable, so the override reads as unset and the real
        // environment plays no part.
        string? path = PreferenceLocation.Resolve(v => v == "XDG_CONFIG_HOME" ? xdg : null, home, appData, windows);
        Assert.Equal(expected, path);
    }

    [Fact]
    public void With_no_place_for_the_file_the_store_runs_in_memory_and_says_progress_is_not_saved()
    {
        var log = new Engine.Logging.Log();
        using var store = PreferenceStore.Open(null, log);
        store.SetInt("GameScore", 5);
        // Save reports failure, yet the value stays readable for as long as the store lives.
        Assert.False(store.Save());
        Assert.Equal(5, store.GetInt("GameScore"));
        Assert.Null(store.FilePath);
        Assert.NotNull(store.SaveProblem);
        Assert.True(log.Contains("progress is not saved", Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void The_runtime_opens_its_store_at_the_overridden_path_and_saves_it_on_dispose()
    {
        string custom = Path.Combine(dir, "game", "prefs.txt");
        // Set before the runtime is built, which is when the store picks its path. The game folder
        // does not exist yet, so saving has to create it.
        Environment.SetEnvironmentVariable(PreferenceLocation.PathVariable, custom);
        using (var rt = new Runtime())
        {
            rt.Prefs.SetString("ControlMode", "Accel");
            Assert.Equal(custom, rt.Prefs.FilePath);
        }
        // A second store reads the file after the runtime is disposed. No explicit save was made,
        // so the value can only have been written by the dispose.
        Assert.Equal("Accel", new PreferenceStore(custom, new Engine.Logging.Log()).GetString("ControlMode"));
    }
}
