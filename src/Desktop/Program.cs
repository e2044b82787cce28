/*
 * Turns the command line into an exit code. Help and the picture check are answered first, before
 * a runtime or preference store exists. For a game run, the scene list is built and the start
 * scene resolved, then the preferences, bindings, input and scenes are wired into one Runtime,
 * which goes to either the headless or the window host. Exit codes set here are 1 for a failed
 * picture check, 2 for bad options or an unknown scene, 4 for an audio capture that can't open and
 * 5 for preferences held by another copy; otherwise the host's code is returned.
 */
using Engine;
using Engine.Scenes;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error, Content.Frontend.FrontEnds.Lists());

    /// <summary>The key and pad bindings, in a file beside the preferences; in memory when those are.</summary>
    private static Engine.Prefs.PreferenceStore? OpenBindings(Engine.Prefs.PreferenceStore prefs, Engine.Logging.Log log)
    {
        string? path = Content.Controls.PlayerActions.PathBeside(prefs.FilePath);
        return path is null || prefs.HeldByAnotherCopy ? null : new Engine.Prefs.PreferenceStore(path, log);
    }

    /// <summary>Runs the game on the front end the options pick out of <paramref name="frontEnds"/> (scene lists by name).</summary>
    internal static int Run(string[] args, TextWriter output, TextWriter errors, IReadOnlyDictionary<string, IReadOnlyList<SceneDefinition>> frontEnds)
    {
        if (!Options.TryParse(args, out var options, out string error))
        {
            errors.WriteLine($"error: {error}");
            errors.WriteLine("Run with --help for the options.");
            return 2;
        }
        if (options.Help)
        {
            output.WriteLine(Options.Usage());
            return 0;
        }
        if (options.CheckPng is not null)
        {
            string report;
            bool ok = options.CheckLevel ? PngCheck.CheckLevel(options.CheckPng, out report) : PngCheck.Check(options.CheckPng, out report);
            (ok ? output : errors).WriteLine(report);
            return ok ? 0 : 1;
        }

        // An unknown front end name yields an empty list here rather than an exception, so the
        // catalogue works from the remaining options.
        var scenes = SceneCatalog.For(frontEnds.GetValueOrDefault(options.FrontEnd) ?? [], options.DemoShapes, options.City);
        // The index found here points into this exact list, so the same list must reach SetList
        // before LoadNow uses it.
        if (!SceneCatalog.TryResolve(scenes, options.Scene, out int index, out error))
        {
            errors.WriteLine($"error: {error}");
            return 2;
        }

        var runtime = new Runtime();
        runtime.Log.Sink = entry => errors.WriteLine($"[{entry.Level}] {entry.Message}");
        var prefs = Engine.Prefs.PreferenceStore.OpenDefault(runtime.Log);
        Audio.AudioCapture? capture = null;
        Engine.Prefs.PreferenceStore? bindings = null;
        // Declared outside the try, so it is disposed after the finally block: a first signal that
        // arrives during the save is still held back.
        using var quitOnSignal = new QuitOnSignal(runtime);
        try
        {
            // Tested before the store is handed to the runtime, so the runtime's save on dispose
            // is not given a file that another copy owns.
            if (prefs.HeldByAnotherCopy)
            {
                errors.WriteLine($"error: another copy of the game is already running with {prefs.FilePath}; close it first, or the two would overwrite each other's progress");
                return 5;
            }
            runtime.Prefs = prefs;
            bindings = OpenBindings(prefs, runtime.Log);
            Content.Controls.PlayerActions.Install(runtime.Input, bindings);
            Game.Frontend.DisplayPrefs.Load(runtime);
            AdSetup.Apply(runtime, options);
            runtime.Scenes.SetList(scenes);
            // Web links open in the player's browser only from a window; headless runs just log them.
            if (!options.Headless)
                runtime.Urls.Opener = new Engine.Platform.SystemUrlOpener();
            runtime.Scenes.LoadNow(index);
            // The capture opens only when asked for; a null result means failure, with the reason
            // left in error. Returning from inside the try still runs the clean-up below.
            if (options.AudioCapture is not null && (capture = Audio.AudioCapture.TryOpen(options.AudioCapture, out error)) is null)
            {
                errors.WriteLine($"error: {error}");
                return 4;
            }
            int code = options.Headless ? HeadlessHost.Run(runtime, options, output, capture) : WindowHost.Run(runtime, options, output, errors, capture);
            if (capture is { Writing: true })
                output.WriteLine($"audio capture: {capture.Seconds:0.00} s written to {capture.Path}");
            return code;
        }
        finally
        {
            capture?.Dispose();
            // The runtime saves on dispose; the writer lock goes after that.
            runtime.Dispose();
            // Null when the run ended before the bindings were opened, or when they live in memory
            // only.
            bindings?.Dispose();
            prefs.Dispose();
        }
    }
}
