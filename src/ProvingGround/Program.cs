using System.CommandLine;
using Content.Catalogue;
using Content.City;

namespace ProvingGround;

/// <summary>
/// Headless proving-ground manoeuvres:
/// `dotnet run -c Release --project src/ProvingGround -- &lt;manoeuvre|all&gt; --vehicle &lt;template|all&gt; --out &lt;dir&gt;`.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => Commands().Parse(args).Invoke();

    private static RootCommand Commands()
    {
        var root = new RootCommand("Headless manoeuvres on the vehicle templates: one line per figure, a CSV and a PNG plot per run.");
        foreach (var name in Manoeuvres.Names.Append("all"))
            root.Subcommands.Add(Manoeuvre(name));
        root.Subcommands.Add(Trace("trace", reverse: false));
        root.Subcommands.Add(Trace("trace-reverse", reverse: true));
        root.Subcommands.Add(Sound());
        root.Subcommands.Add(City());
        var alloc = new Command("alloc", "managed bytes per step with one kind of vehicle part switched off at a time");
        alloc.SetAction(_ => AllocProbe.Run(Console.Out));
        root.Subcommands.Add(alloc);
        return root;
    }

    private static Option<string> VehicleOption(bool allowAll)
    {
        var ids = VehicleCatalogue.Entries.Select(e => e.Id).ToArray();
        var option = new Option<string>("--vehicle")
        {
            Description = "a template id of the vehicle catalogue" + (allowAll ? ", or all" : ""),
            DefaultValueFactory = _ => "sports",
        };
        option.AcceptOnlyFromAmong(allowAll ? [.. ids, "all"] : ids);
        return option;
    }

    private static Command Manoeuvre(string name)
    {
        var vehicle = VehicleOption(allowAll: true);
        var outDir = new Option<string>("--out") { Description = "folder for the CSV and PNG files", HelpName = "DIR", DefaultValueFactory = _ => "proving-ground" };
        var command = new Command(name, name == "all" ? "every manoeuvre in turn" : $"the {name} manoeuvre") { vehicle, outDir };
        command.SetAction(r =>
        {
            string v = r.GetValue(vehicle)!;
            var vehicles = v == "all" ? VehicleCatalogue.Entries.Select(e => e.Id) : [v];
            var names = name == "all" ? Manoeuvres.Names : [name];
            foreach (var id in vehicles)
                foreach (var n in names)
                    Manoeuvres.Run(n, id.ToLowerInvariant(), r.GetValue(outDir)!, Console.Out);
        });
        return command;
    }

    private static Command Sound()
    {
        var wav = new Argument<string>("capture") { Description = "a WAV file written by the game's --audio-capture" };
        var outDir = new Option<string>("--out") { Description = "folder for the spectrogram and loudness plots", HelpName = "DIR", DefaultValueFactory = _ => "proving-ground" };
        var command = new Command("sound", "peak, loudness, loudness range and clicks of a captured mix, with a spectrogram and a loudness plot") { wav, outDir };
        command.SetAction(r => SoundReport.Run(r.GetValue(wav), r.GetValue(outDir)!, Console.Out, Console.Error));
        return command;
    }

    /// <summary>The traffic census of a headless city run.</summary>
    private static Command City()
    {
        var seconds = new Option<float>("--seconds") { Description = "game seconds to run", HelpName = "S", DefaultValueFactory = _ => 60f };
        seconds.Validators.Add(r => { if (r.GetValueOrDefault<float>() is not (> 0f and < float.PositiveInfinity)) r.AddError("--seconds needs a positive number of seconds"); });
        var cars = new Option<int>("--cars") { Description = "traffic cars", HelpName = "N", DefaultValueFactory = _ => CityScene.MaxVehicles };
        cars.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 0) r.AddError("--cars needs a whole number, 0 or more"); });
        var seed = new Option<int>("--seed") { Description = "the traffic's random sequence", HelpName = "K", DefaultValueFactory = _ => 1 };
        var player = new Option<string>("--player") { Description = "the player on foot at the start, or driving a loop round the central block", DefaultValueFactory = _ => "foot" };
        player.AcceptOnlyFromAmong("foot", "drive");
        var blocks = new Option<int>("--blocks")
        {
            Description = $"the city's size: N by N blocks, {CityLayout.MinBlocks}..{CityLayout.MaxBlocks}",
            HelpName = "N",
            DefaultValueFactory = _ => CityLayout.DefaultBlocks,
        };
        blocks.Validators.Add(r => { if (CityLayout.Check(r.GetValueOrDefault<int>()) is { } error) r.AddError(error); });
        var outDir = new Option<string?>("--out") { Description = "folder for the plot of live, moving and wedged cars", HelpName = "DIR" };
        var command = new Command("city", "the city stepped headless at the fixed step, with its traffic figures") { seconds, cars, seed, player, blocks, outDir };
        command.SetAction(r =>
        {
            var options = new CityRun.Options(r.GetValue(seconds), r.GetValue(cars), r.GetValue(seed), r.GetValue(player) == "drive", r.GetValue(outDir),
                r.GetValue(blocks));
            var result = CityRun.Run(options);
            CityRun.Print(result, Console.Out);
            if (options.OutDir is { } dir)
                Console.WriteLine("plot: " + CityRun.Plot(result.Census, options, dir));
        });
        return command;
    }

    private static Command Trace(string name, bool reverse)
    {
        var vehicle = VehicleOption(allowAll: false);
        var command = new Command(name, $"step-by-step trace of a {(reverse ? "reversing" : "forward")} drive") { vehicle };
        command.SetAction(r => DriveTrace.Run(r.GetValue(vehicle)!, 40, Console.Out, reverse));
        return command;
    }
}
