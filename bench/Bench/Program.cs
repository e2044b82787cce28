namespace Bench;

/// <summary>
/// Headless benchmark runner: `dotnet run -c Release --project bench/Bench -- NAME [NAME...]`.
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
        ["traffic"] = static () => new TrafficBench(),
    };

    public static int Main(string[] args)
    {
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

public interface IBenchmark
{
    void Run(TextWriter output);
}
