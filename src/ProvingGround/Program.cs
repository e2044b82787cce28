/*
 * Builds the command line and hands each subcommand to the code that does the work. Main parses
 * the arguments against the tree from Commands and invokes the chosen action. The manoeuvre
 * commands share one builder that expands "all" into loops over vehicles and names, while the
 * trace, sound, city and alloc commands each wrap one runner. Input is checked while parsing, by
 * lists of accepted words or by the Value helper, so a refused value is reported as a command-line
 * error and the action does not start.
 */
using System.CommandLine;
using System.Globalization;
using Content.Catalogue;
using Content.City;

namespace ProvingGround;

/// <summary>
/// Headless proving-ground manoeuvres:
/// `dotnet run -c Release --project src/ProvingGround -- &lt;manoeuvre|all&gt; --vehicle &lt;template|all&gt; --out &lt;dir&gt;`.
/// </summary>
public static class Program
{
    /// <summary>
    /// The invoked action's result becomes the process exit code.
    /// </summary>
    public static int Main(string[] args) => Commands().Parse(args).Invoke();

    /// <summary>
    /// Only builds the tree, so the commands can be parsed without running anything.
    /// </summary>
    internal static RootCommand Commands()
    {
        var root = new RootCommand("Headless manoeuvres on the vehicle templates: one line per figure, a CSV and a PNG plot per run.");
        // The names come from Manoeuvres.Names, so a new entry there becomes a subcommand and part
        // of "all" with no change here.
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

    /// <summary>
    /// Takes the accepted ids from the catalogue, so the list follows it. The "sports" default must
    /// remain one of those ids. With allowAll, "all" is accepted too, and the caller has to expand
    /// it.
    /// </summary>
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
            // Both choices become sequences, so one vehicle or manoeuvre and "all" go through the
            // same loops.
            var vehicles = v == "all" ? VehicleCatalogue.Entries.Select(e => e.Id) : [v];
            var names = name == "all" ? Manoeuvres.Names : [name];
            // Finishes all manoeuvres of one vehicle before the next. The id is lower-cased first,
            // so the catalogue lookup, the printed rows and the file names all see the lower-case
            // form.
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
        // SoundReport.Run returns an int, which becomes the exit code: 0 for success, 1 for an
        // unreadable file, 2 for no path.
        command.SetAction(r => SoundReport.Run(r.GetValue(wav), r.GetValue(outDir)!, Console.Out, Console.Error));
        return command;
    }

    /// <summary>The traffic census of a headless city run.</summary>
    private static Command City()
    {
        // NaN fails the v > 0 test, and IsFinite refuses infinity, which a number too large for a
        // float parses to. Either would leave the run without a usable length.
        var seconds = Value("--seconds", "S", "game seconds to run", 60f,
            (string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && v > 0f && float.IsFinite(v),
            "--seconds needs a positive number of seconds");
        // 0 is accepted and gives a city without traffic cars; negative counts are refused.
        var cars = Value("--cars", "N", "traffic cars", CityScene.MaxVehicles,
            (string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v >= 0,
            "--cars needs a whole number, 0 or more");
        var seed = Value("--seed", "K", "the traffic's random sequence", 1,
            (string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v), "--seed needs a whole number");
        var player = new Option<string>("--player") { Description = "the player on foot at the start, or driving a loop round the central block", DefaultValueFactory = _ => "foot" };
        player.AcceptOnlyFromAmong("foot", "drive");
        // CityLayout.Check returns null for a size it accepts, so the limits stay in CityLayout
        // and are not repeated in the test.
        var blocks = Value("--blocks", "N", $"the city's size: N by N blocks, {CityLayout.MinBlocks}..{CityLayout.MaxBlocks}", CityLayout.DefaultBlocks,
            (string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && CityLayout.Check(v) is null,
            $"--blocks needs a whole number of blocks {CityLayout.MinBlocks}..{CityLayout.MaxBlocks}");
        var far = new Option<string>("--far") { Description = "distant traffic drives without wheel physics (on), or every car on its wheels (off)", DefaultValueFactory = _ => "on" };
        far.AcceptOnlyFromAmong("on", "off");
        // No default here, unlike the other --out options: null means the figures are printed and
        // no plot is written.
        var outDir = new Option<string?>("--out") { Description = "folder for the plot of live, moving and wedged cars", HelpName = "DIR" };
        var command = new Command("city", "the city stepped headless at the fixed step, with its traffic figures") { seconds, cars, seed, player, blocks, far, outDir };
        command.SetAction(r =>
        {
            // The word options become flags here. AcceptOnlyFromAmong has limited them to two
            // words each, so one comparison decides.
            var options = new CityRun.Options(r.GetValue(seconds), r.GetValue(cars), r.GetValue(seed), r.GetValue(player) == "drive", r.GetValue(outDir),
                r.GetValue(blocks), r.GetValue(far) == "on");
            var result = CityRun.Run(options);
            CityRun.Print(result, Console.Out);
            if (options.OutDir is { } dir)
                Console.WriteLine("plot: " + CityRun.Plot(result.Census, options, dir));
        });
        return command;
    }

    /// <summary>
    /// A delegate of its own because the Func types cannot carry an out parameter.
    /// </summary>
    private delegate bool TryRead<T>(string text, out T value);

    /// <summary>
    /// An option with one value, read by <paramref name="read"/>: a value it refuses (or none) is the
    /// command line's error with <paramref name="message"/>, never an exception out of the parser.
    /// </summary>
    private static Option<T> Value<T>(string name, string valueName, string description, T fallback, TryRead<T> read, string message)
    {
        // ZeroOrOne lets an option without a value past the parser's own arity check, so the
        // validator below can answer with this option's message.
        var option = new Option<T>(name)
        {
            Description = description,
            HelpName = valueName,
            Arity = ArgumentArity.ZeroOrOne,
            DefaultValueFactory = _ => fallback,
            CustomParser = r =>
            {
                if (r.Tokens.Count == 1 && read(r.Tokens[0].Value, out var value))
                    return value;
                // The return is needed to satisfy the signature; the recorded error keeps the
                // action from running with the fallback.
                r.AddError(message);
                return fallback;
            },
        };
        // A bare option (no value) takes the default without asking the parser: it is an error all the same.
        option.Validators.Add(r =>
        {
            // Implicit is true when the option was left out and the default applies, which is
            // fine. A bare "--cars" is explicit with no tokens, so it is refused; "--cars 5" has
            // one token and passes.
            if (!r.Implicit && r.Tokens.Count == 0)
                r.AddError(message);
        });
        return option;
    }

    /// <summary>
    /// Takes one vehicle only, since the action makes a single DriveTrace call and does not expand
    /// "all".
    /// </summary>
    private static Command Trace(string name, bool reverse)
    {
        var vehicle = VehicleOption(allowAll: false);
        var command = new Command(name, $"step-by-step trace of a {(reverse ? "reversing" : "forward")} drive") { vehicle };
        command.SetAction(r => DriveTrace.Run(r.GetValue(vehicle)!, 40, Console.Out, reverse));
        return command;
    }
}
