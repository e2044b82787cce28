using System.CommandLine;
using Content.Catalogue;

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

    private static Command Trace(string name, bool reverse)
    {
        var vehicle = VehicleOption(allowAll: false);
        var command = new Command(name, $"step-by-step trace of a {(reverse ? "reversing" : "forward")} drive") { vehicle };
        command.SetAction(r => DriveTrace.Run(r.GetValue(vehicle)!, 40, Console.Out, reverse));
        return command;
    }
}
