namespace Bench;

/// <summary>
/// Headless benchmark runner: `dotnet run -c Release --project bench/Bench -- NAME [NAME...] [--plot DIR]`.
/// Each benchmark is a class of its own registered below; results are ratios measured in one run.
/// </summary>
public static class Program
{
    private static readonly Dictionary<string, Func<IBenchmark>> Benchmarks = new(StringComparer.OrdinalIgnoreCase)
    {
        ["physics"] = static () => new PhysicsBench(),
        ["demo-frame"] = static () => new DemoFrameBench(),
        ["level-frame"] = static () => new LevelFrameBench(),
        ["menu"] = static () => new MenuBench(),
        ["vehicles"] = static () => new VehicleBench(),
        ["vehicles-soak"] = static () => new SoakBench(),
        ["traffic"] = static () => new TrafficBench(),
        ["prefs-kill"] = static () => new PrefsKillBench(),
        ["prefs-writer"] = static () => new PrefsWriter(),
        ["sound-mix"] = static () => new SoundMixBench(),
        ["restarts"] = static () => new RestartBench(),
        ["level-soak"] = static () => new LevelSoakBench(),
    };

    /// <summary>Where benchmarks that draw a plot write it (--plot DIR); none when not given.</summary>
    public static string? PlotDirectory { get; private set; }

    public static int Main(string[] args)
    {
        int plot = Array.IndexOf(args, "--plot");
        if (plot >= 0 && plot + 1 < args.Length)
        {
            PlotDirectory = args[plot + 1];
            args = args.Where((_, i) => i != plot && i != plot + 1).ToArray();
        }
        if (args.Length == 0 || !args.All(Benchmarks.ContainsKey))
        {
            Console.Error.WriteLine($"usage: Bench <{string.Join("|", Benchmarks.Keys)}> [...]");
            return 2;
        }
        foreach (var name in args)
        {
            Console.WriteLine($"== {name}");
            Benchmarks[name]().Run(Console.Out);
        }
        return 0;
    }
}

/// <summary>A long untimed vehicle run to attach a profiler to.</summary>
public sealed class SoakBench : IBenchmark
{
    public void Run(TextWriter output) => VehicleBench.Soak(output);
}

public interface IBenchmark
{
    void Run(TextWriter output);
}
