using Engine;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (!Options.TryParse(args, out var options, out string error))
        {
            errors.WriteLine($"error: {error}");
            errors.WriteLine("Run with --help for the options.");
            return 2;
        }
        if (options.Help)
        {
            output.WriteLine(Options.Usage);
            return 0;
        }
        if (options.CheckPng is not null)
        {
            string report;
            bool ok = options.CheckLevel ? PngCheck.CheckLevel(options.CheckPng, out report) : PngCheck.Check(options.CheckPng, out report);
            (ok ? output : errors).WriteLine(report);
            return ok ? 0 : 1;
        }

        Content.Frontend.MenuSceneList.Register();
        Content.Frontend.GarageSceneList.Register();
        var scenes = SceneCatalog.For(options.FrontEnd, options.DemoShapes);
        if (!SceneCatalog.TryResolve(scenes, options.Scene, out int index, out error))
        {
            errors.WriteLine($"error: {error}");
            return 2;
        }

        using var runtime = new Runtime();
        runtime.Log.Sink = entry => errors.WriteLine($"[{entry.Level}] {entry.Message}");
        AdSetup.Apply(runtime, options);
        runtime.Scenes.SetList(scenes);
        // Web links open in the player's browser only from a window; headless runs just log them.
        if (!options.Headless)
            runtime.Urls.Opener = new Engine.Platform.SystemUrlOpener();
        runtime.Scenes.LoadNow(index);
        return options.Headless ? HeadlessHost.Run(runtime, options, output) : WindowHost.Run(runtime, options, output, errors);
    }
}
