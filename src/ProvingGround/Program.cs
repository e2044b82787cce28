using Content.Vehicles;

namespace ProvingGround;

/// <summary>
/// Headless proving-ground manoeuvres:
/// `dotnet run -c Release --project src/ProvingGround -- &lt;manoeuvre|all&gt; --vehicle &lt;template|all&gt; --out &lt;dir&gt;`.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "city")
            return City(args);
        string? manoeuvre = null, vehicle = "sports", outDir = "proving-ground";
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--vehicle" when i + 1 < args.Length: vehicle = args[++i]; break;
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                default: manoeuvre ??= args[i]; break;
            }
        }
        if (manoeuvre == "alloc")
        {
            AllocProbe.Run(Console.Out);
            return 0;
        }
        if (manoeuvre is "trace" or "trace-reverse" && VehicleCatalog.Templates.ContainsKey(vehicle))
        {
            DriveTrace.Run(vehicle, 40, Console.Out, manoeuvre == "trace-reverse");
            return 0;
        }
        var names = manoeuvre == "all" ? Manoeuvres.Names : manoeuvre is not null && Manoeuvres.Names.Contains(manoeuvre) ? [manoeuvre] : null;
        var vehicles = vehicle == "all" ? VehicleCatalog.Templates.Keys.ToArray() : VehicleCatalog.Templates.ContainsKey(vehicle) ? [vehicle] : null;
        if (names is null || vehicles is null)
        {
            Console.Error.WriteLine($"usage: ProvingGround <{string.Join("|", Manoeuvres.Names)}|all> --vehicle <{string.Join("|", VehicleCatalog.Templates.Keys)}|all> --out <dir>");
            return 2;
        }
        foreach (var v in vehicles)
            foreach (var n in names)
                Manoeuvres.Run(n, v.ToLowerInvariant(), outDir, Console.Out);
        return 0;
    }

    /// <summary>`city --seconds S --cars N --seed K [--player drive] [--out DIR]`: the traffic census of a headless city run.</summary>
    private static int City(string[] args)
    {
        var options = CityRun.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine("usage: ProvingGround city --seconds S --cars N --seed K [--player drive] [--out DIR]");
            return 2;
        }
        var result = CityRun.Run(options);
        CityRun.Print(result, Console.Out);
        if (options.OutDir is { } dir)
            Console.WriteLine("plot: " + CityRun.Plot(result.Census, options, dir));
        return 0;
    }
}
