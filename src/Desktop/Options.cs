/*
 * Turns the program's arguments into an Options object, or into one error text for the user.
 * TryParse builds a fresh CommandLine, whose fields declare the options together with their
 * parsers, and lets the library parse the arguments against it. Unknown options and parser errors
 * end the attempt there; otherwise Read copies the values over the defaults, and a last check
 * refuses options that exclude each other. The setters are private, so the object changes in here
 * alone, except for the Keys list, which is mutable. Usage gets the help text from the same
 * declarations.
 */
using System.CommandLine;
using System.Globalization;

namespace Desktop;

/// <summary>The command line. Parsing never throws: a bad option gives an error text for the user.</summary>
internal sealed class Options
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int DefaultMaxFps = 144;
    /// <summary>Most traffic cars a city may be asked for: a thousand drive at the frame rate with far traffic on.</summary>
    public const int MaxCityCars = 2000;
    /// <summary>
    /// These stay constants because the --frontend check uses them in a constant pattern.
    /// </summary>
    public const string MenuFrontEnd = Content.Frontend.FrontEnds.Menu;
    public const string GarageFrontEnd = Content.Frontend.FrontEnds.Garage;

    public string? Scene { get; private set; }
    public string FrontEnd { get; private set; } = MenuFrontEnd;
    public bool Headless { get; private set; }
    /// <summary>
    /// Null when not given; the headless loop then has no end time and runs until the runtime asks
    /// to quit.
    /// </summary>
    public float? Seconds { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Fps { get; private set; }
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    /// <summary>0 = no cap.</summary>
    public int MaxFps { get; private set; } = DefaultMaxFps;
    public bool VSync { get; private set; } = true;
    /// <summary>Which display options the command line gave: those win over the saved display settings for this run.</summary>
    public bool SizeGiven { get; private set; }
    /// <summary>
    /// Needed beside MaxFps because that holds the default when nothing was given. DisplayApplier
    /// takes the saved frame cap unless this is set.
    /// </summary>
    public bool MaxFpsGiven { get; private set; }
    public string? Font { get; private set; }
    /// <summary>
    /// Null when --quality is absent, which keeps "not given" apart from level 0.
    /// </summary>
    public int? Quality { get; private set; }
    public string? CheckPng { get; private set; }
    /// <summary>Judge the PNG as a level's picture (sky over textured ground), not only as a real one.</summary>
    public bool CheckLevel { get; private set; }
    /// <summary>4x multisample anti-aliasing of the window: forced on or off, or null for on except on a software GL.</summary>
    public bool? Msaa { get; private set; }
    /// <summary>WAV file that takes the game's mix instead of the sound card.</summary>
    public string? AudioCapture { get; private set; }
    public int DemoShapes { get; private set; } = Demo.DemoScene.DefaultShapeCount;
    /// <summary>Blocks along each side of the city, whenever the city scene is loaded.</summary>
    public int CityBlocks { get; private set; } = Content.City.CityLayout.DefaultBlocks;

    /// <summary>Distant city traffic drives without its wheels (off: every car on its wheels, far ones taken away).</summary>
    public bool FarTraffic { get; private set; } = true;

    /// <summary>Traffic cars in the city; none given: as many per block as the default city has.</summary>
    public int? CityCars { get; private set; }

    /// <summary>The city as these options ask for it.</summary>
    public Content.City.CityScene.Choice City => new(CityBlocks, FarTraffic, CityCars);
    public bool Help { get; private set; }
    /// <summary>
    /// Filled by Read, one entry per --key, since the option may be repeated.
    /// </summary>
    public List<ScriptedKey> Keys { get; } = new();
    /// <summary>Headless frame lengths in seconds, used in turn (default one of 1/60 s).</summary>
    public float[] FrameTimes { get; private set; } = [HeadlessHost.FrameSeconds];
    /// <summary>How the ad stand-in behaves.</summary>
    public Engine.Ads.AdNetworkMode Ads { get; private set; } = Engine.Ads.AdNetworkMode.Serve;
    /// <summary>Network reachability: the OS's, or forced on or off.</summary>
    public Engine.Net.Reachability Network { get; private set; } = Engine.Net.Reachability.System;
    /// <summary>Country code that replaces the OS region ("" = none given).</summary>
    public string? Country { get; private set; }

    // "@name" is a key name here (--key @1 is a typo to report), not a file of more options to read.
    private static readonly ParserConfiguration NoResponseFiles = new() { ResponseFileTokenReplacer = null };

    /// <summary>The help text, as --help prints it.</summary>
    public static string Usage()
    {
        // Runs the library's own help action with both streams pointed at a string, so nothing
        // reaches the console and the text follows the option declarations.
        var line = new CommandLine();
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        line.Root.Parse(["--help"], NoResponseFiles).Invoke(new InvocationConfiguration { Output = text, Error = text });
        return text.ToString().TrimEnd();
    }

    /// <summary>
    /// On false, error holds the message, and options is still an object but must not be used: it
    /// has the defaults, or the values read so far when the final check refused the combination.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out Options options, out string error)
    {
        options = new Options();
        var line = new CommandLine();
        ParseResult result = line.Root.Parse(args, NoResponseFiles);
        // Looked at before the parser errors, so a mistyped option is reported by name. Only the
        // first problem is shown.
        if (result.UnmatchedTokens.Count > 0)
            return Fail(out error, $"unknown option \"{result.UnmatchedTokens[0]}\"");
        if (result.Errors.Count > 0)
            return Fail(out error, result.Errors[0].Message);
        line.Read(result, options);
        // This rule spans two options, so no single option's parser can hold it and it has to wait
        // until Read has filled both.
        if (options.Headless && options.Screenshot is not null)
            return Fail(out error, "--screenshot needs a window; it cannot be combined with --headless");
        error = string.Empty;
        return true;
    }

    /// <summary>
    /// Returns false so that a caller can set the message and leave in one statement.
    /// </summary>
    private static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }

    /// <summary>The options as the command-line library sees them, each with its own check and message.</summary>
    private sealed class CommandLine
    {
        public readonly RootCommand Root = new("An arcade driving game.\n\nExit codes: 2 bad options, 3 no display, 4 screenshot not written, 5 another copy of the game is running with the same preferences.");

        private readonly Option<bool> headless = Flag("--headless", "no window, no sound card; runs frames of 1/60 s back to back");
        /// <summary>
        /// The check assigns v and tests it in one expression, because an out parameter must be set
        /// whether or not the text is accepted.
        /// </summary>
        private readonly Option<string> audioCapture = Value("--audio-capture", "PATH",
            "write the game's mix to this WAV file (44.1 kHz stereo, game time) instead of the sound card; works with --headless too",
            "--audio-capture needs a file path",
            (string s, out string v) => (v = s).EndsWith(".wav", StringComparison.OrdinalIgnoreCase) ? null : "--audio-capture writes WAV files: the path must end in .wav");
        private readonly Option<bool> fps = Flag("--fps", "print frame-time figures on exit");
        private readonly Option<bool> noVsync = Flag("--no-vsync", "do not wait for the display's refresh");
        private readonly Option<bool> msaa = Flag("--msaa", "4x multisample anti-aliasing on (the default, except on a software GL, where it costs several times the whole picture)");
        private readonly Option<bool> noMsaa = Flag("--no-msaa", "4x multisample anti-aliasing off");
        private readonly Option<string> scene = Value<string>("--scene", "NAME|INDEX",
            "start in this scene of the front end's list (default: index 0)",
            "--scene needs a scene name or index", Text);
        /// <summary>
        /// Compared exactly, so letter case matters. The message repeats the refused text, which is
        /// why this uses a Check instead of the fixed message.
        /// </summary>
        private readonly Option<string> frontEnd = Value("--frontend", "menu|garage",
            "which front end's scene list to use (default: menu); the garage list starts in the garage, whose buttons open the showrooms (--frontend garage --scene Showroom starts in one)",
            "--frontend needs \"menu\" or \"garage\"",
            (string s, out string v) => (v = s) is MenuFrontEnd or GarageFrontEnd ? null : $"--frontend must be \"menu\" or \"garage\", not \"{s}\"");
        private readonly Option<float[]> frameTimes = Value("--frame-time", "S[,S...]",
            "headless frame lengths in seconds, taken in turn (e.g. 0.0333 or 0.004,0.03,0.012 for uneven frames)",
            "--frame-time needs seconds per frame, each above 0 and at most 1, separated by commas", (string s, out float[] v) => TryFrameTimes(s, out v));
        /// <summary>
        /// Zero is refused as well as negative numbers, and TryFloat has already refused NaN and
        /// infinity.
        /// </summary>
        private readonly Option<float> seconds = Value("--seconds", "S", "stop after S seconds (game time when headless)",
            "--seconds needs a positive number of seconds", (string s, out float v) => TryFloat(s, out v) && v > 0f);
        private readonly Option<string> screenshot = Value("--screenshot", "PATH",
            "save a PNG of the last frame, then exit (needs a window)", "--screenshot needs a file path",
            (string s, out string v) => (v = s).EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? null : "--screenshot writes PNG files: the path must end in .png");
        private readonly Option<(int W, int H)> size = Value("--size", "WxH", "window size in pixels (default 1280x720)",
            "--size needs WIDTHxHEIGHT, each 1..16384, e.g. 1280x720", (string s, out (int, int) v) => TrySize(s, out v));
        private readonly Option<int> maxFps = Value("--max-fps", "N", "frame-rate cap, 0 for none (default 144)",
            "--max-fps needs a whole number 0..1000 (0 = no cap)", (string s, out int v) => TryInt(s, 0, 1000, out v));
        private readonly Option<int> quality = Value("--quality", "0..5", "graphics quality level",
            "--quality needs a level 0..5", (string s, out int v) => TryInt(s, 0, 5, out v));
        private readonly Option<string> font = Value<string>("--font", "PATH", "TrueType font for interface text",
            "--font needs a file path", Text);
        private readonly Option<int> demoShapes = Value("--demo-shapes", "N", "number of shapes in the demo scene (default 300)",
            "--demo-shapes needs a whole number 0..100000", (string s, out int v) => TryInt(s, 0, 100000, out v));
        private readonly Option<int> cityBlocks = Value("--blocks", "N",
            $"the city's size: N by N blocks (default {Content.City.CityLayout.DefaultBlocks}), whether it is loaded by --scene City or from the menu",
            $"--blocks needs a whole number of blocks {Content.City.CityLayout.MinBlocks}..{Content.City.CityLayout.MaxBlocks}",
            (string s, out int v) => TryInt(s, Content.City.CityLayout.MinBlocks, Content.City.CityLayout.MaxBlocks, out v));
        /// <summary>
        /// Read tests only for "on" and treats other text as off, so it relies on this check
        /// letting just the two exact words through.
        /// </summary>
        private readonly Option<string> farTraffic = Value("--far-traffic", "on|off",
            "distant city traffic drives along the roads without wheel physics (default on); off puts every car on its wheels",
            "--far-traffic needs \"on\" or \"off\"", (string s, out string v) => (v = s) is "on" or "off");
        private readonly Option<int> cityCars = Value("--cars", "N",
            $"traffic cars in the city (default {Content.City.CityScene.MaxVehicles} in the {Content.City.CityLayout.DefaultBlocks} x {Content.City.CityLayout.DefaultBlocks} city, as many per block in another size)",
            $"--cars needs a whole number of cars 0..{MaxCityCars}", (string s, out int v) => TryInt(s, 0, MaxCityCars, out v));
        private readonly Option<string> checkPng = Value<string>("--check-png", "PATH", "exit 0 if the PNG shows a real picture, 1 if not",
            "--check-png needs a file path", Text);
        private readonly Option<string> checkLevelPng = Value<string>("--check-level-png", "PATH",
            "the same, and the picture must show a level: a graded sky over textured ground",
            "--check-level-png needs a file path", Text);
        private readonly Option<Engine.Ads.AdNetworkMode> ads = Value("--ads", "serve|fail|slow|offline",
            "how the house-ad network behaves (default: serve)",
            "--ads must be serve, fail, slow or offline", (string s, out Engine.Ads.AdNetworkMode v) => TryName(s, out v));
        private readonly Option<Engine.Net.Reachability> network = Value("--network", "system|online|offline",
            "network reachability: the OS's (default) or forced; offline also fails every ad at once",
            "--network must be system, online or offline", (string s, out Engine.Net.Reachability v) => TryName(s, out v));
        /// <summary>
        /// Blank text is refused in Value before this runs, so an accepted code has one to three
        /// characters.
        /// </summary>
        private readonly Option<string> country = Value("--country", "CODE",
            "take this country code instead of the OS region (e.g. de, no)",
            "--country needs a country code of up to three letters or digits",
            (string s, out string v) => (v = s).Length <= 3 && s.All(char.IsAsciiLetterOrDigit));
        /// <summary>
        /// Built by hand instead of through Value, because that helper accepts exactly one value
        /// and this option may be repeated.
        /// </summary>
        private readonly Option<List<ScriptedKey>> keys = new("--key")
        {
            Description = "press KEY at S seconds (held until E when given); repeatable, e.g. --key M@1 --key W@0.5-3 (scripted shots and checks)",
            HelpName = "KEY@S[-E]",
            Arity = ArgumentArity.ZeroOrMore,
            CustomParser = r =>
            {
                var read = new List<ScriptedKey>();
                // Each --key on the command line counts as one identifier and must bring a value.
                // "--key M@1 --key" has two identifiers but one token, and 1 < 2 reports the bare
                // one.
                if (r.Tokens.Count < ((System.CommandLine.Parsing.OptionResult)r.Parent!).IdentifierTokenCount)
                    r.AddError("--key needs KEY@SECONDS or KEY@START-END");
                foreach (var token in r.Tokens)
                {
                    if (ScriptedKey.TryParse(token.Value, out var key, out string message))
                        read.Add(key);
                    else
                        r.AddError(message);
                }
                // Returned even after an error; TryParse stops on the errors before Read would use
                // the list.
                return read;
            },
        };

        public CommandLine()
        {
            // Field initialisers run before this body, so the options already exist. One left out
            // of this list would be unknown to the parser and absent from the help.
            foreach (Option o in new Option[] { scene, frontEnd, headless, frameTimes, audioCapture, seconds, screenshot, fps, size, maxFps, noVsync, msaa, noMsaa, quality, font, demoShapes, cityBlocks, farTraffic, cityCars, checkPng, checkLevelPng, keys, ads, network, country })
                Root.Options.Add(o);
        }

        /// <summary>
        /// Must run only on a result without errors, since a refused value comes back as a
        /// placeholder. Where "not given" has to differ from the type's default, GetResult is asked
        /// first: GetValue alone would give 0 for an absent number and overwrite the default set in
        /// the property.
        /// </summary>
        public void Read(ParseResult r, Options o)
        {
            o.Help = false;
            o.Headless = r.GetValue(headless);
            o.Fps = r.GetValue(fps);
            o.VSync = !r.GetValue(noVsync);
            o.Scene = r.GetValue(scene);
            // GetValue gives null for an absent text option, so the default has to be put back
            // here.
            o.FrontEnd = r.GetValue(frontEnd) ?? MenuFrontEnd;
            // Without the test an absent option would store 0 instead of null, and the headless
            // loop would end before its first frame.
            if (r.GetResult(seconds) is not null) o.Seconds = r.GetValue(seconds);
            o.Screenshot = r.GetValue(screenshot);
            // Records that the option was there, not that the size differs: "--size 1280x720"
            // equals the default yet still wins over the saved display settings.
            o.SizeGiven = r.GetResult(size) is not null;
            if (o.SizeGiven) (o.Width, o.Height) = r.GetValue(size);
            o.MaxFpsGiven = r.GetResult(maxFps) is not null;
            if (o.MaxFpsGiven) o.MaxFps = r.GetValue(maxFps);
            if (r.GetResult(quality) is not null) o.Quality = r.GetValue(quality);
            o.Font = r.GetValue(font);
            if (r.GetResult(demoShapes) is not null) o.DemoShapes = r.GetValue(demoShapes);
            if (r.GetResult(cityBlocks) is not null) o.CityBlocks = r.GetValue(cityBlocks);
            if (r.GetResult(farTraffic) is not null) o.FarTraffic = r.GetValue(farTraffic) == "on";
            // "--cars 0" asks for an empty city, while an absent option stays null and leaves the
            // number to the city's size.
            if (r.GetResult(cityCars) is not null) o.CityCars = r.GetValue(cityCars);
            o.CheckPng = r.GetValue(checkPng);
            // --check-level-png is the plain check plus the level test, so it fills CheckPng too
            // and replaces a path given by --check-png.
            if (r.GetValue(checkLevelPng) is { } levelPng)
            {
                o.CheckPng = levelPng;
                o.CheckLevel = true;
            }
            // Three outcomes from two flags: --no-msaa wins when both are given, --msaa alone
            // gives true, and neither gives null, which leaves the choice open.
            o.Msaa = r.GetValue(noMsaa) ? false : r.GetValue(msaa) ? true : null;
            // The option is present and had no error, so its parser returned a filled array and
            // the null-forgiving mark holds.
            if (r.GetResult(frameTimes) is not null) o.FrameTimes = r.GetValue(frameTimes)!;
            o.AudioCapture = r.GetValue(audioCapture);
            o.Keys.AddRange(r.GetValue(keys) ?? []);
            if (r.GetResult(ads) is not null) o.Ads = r.GetValue(ads);
            if (r.GetResult(network) is not null) o.Network = r.GetValue(network);
            o.Country = r.GetValue(country);
            // The library picks the help action while parsing; reading it here tells the caller
            // that help was asked for without running it.
            o.Help = r.Action is System.CommandLine.Help.HelpAction;
        }

        /// <summary>
        /// A plain yes or no, for options whose single fixed message covers a missing value and a
        /// bad one alike.
        /// </summary>
        private delegate bool TryRead<T>(string text, out T value);

        /// <summary>Reads a value; null when it is good, else the message for the user.</summary>
        private delegate string? Check<T>(string text, out T value);

        /// <summary>
        /// A switch that is absent reads as false, so Read can take flags without asking whether
        /// they were given.
        /// </summary>
        private static Option<bool> Flag(string name, string description) => new(name) { Description = description };

        /// <summary>An option with one value: <paramref name="missing"/> when it has none or <paramref name="read"/> refuses it.</summary>
        private static Option<T> Value<T>(string name, string valueName, string description, string missing, TryRead<T> read)
            => Value(name, valueName, description, missing, (string s, out T v) => read(s, out v) ? null : missing);

        /// <summary>
        /// The arity allows zero values on purpose: a bare "--size" then reaches the parser below
        /// and gets this option's own message instead of the library's general one.
        /// </summary>
        private static Option<T> Value<T>(string name, string valueName, string description, string missing, Check<T> check)
            => new(name)
            {
                Description = description,
                HelpName = valueName,
                Arity = ArgumentArity.ZeroOrOne,
                CustomParser = r =>
                {
                    T value = default!;
                    // Blank text counts as missing, so a check is never handed an empty string or
                    // one of spaces only.
                    string? message = r.Tokens.Count == 1 && !string.IsNullOrWhiteSpace(r.Tokens[0].Value)
                        ? check(r.Tokens[0].Value, out value)
                        : missing;
                    // An added error is what makes TryParse fail; the value returned after it is
                    // not read.
                    if (message is not null)
                        r.AddError(message);
                    return value;
                },
            };

        /// <summary>
        /// Accepts whatever is not blank; whether a path or scene exists is not tested here.
        /// </summary>
        private static bool Text(string s, out string value) => !string.IsNullOrWhiteSpace(value = s);

        /// <summary>
        /// Enum.TryParse also takes numbers, so "1" would pass as the member with that value. The
        /// digit test refuses it, and IsDefined refuses a signed number that no member has.
        /// </summary>
        private static bool TryName<T>(string s, out T value) where T : struct, Enum
            => Enum.TryParse(s, ignoreCase: true, out value) && Enum.IsDefined(value) && !char.IsAsciiDigit(s[0]);
    }

    /// <summary>
    /// Both bounds are inclusive. Text too large for an int fails to parse, so it is refused and
    /// does not wrap around.
    /// </summary>
    private static bool TryInt(string s, int min, int max, out int value)
        => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    /// <summary>
    /// Reads a point as the decimal sign whatever the system's language. "NaN" and "Infinity" parse
    /// as floats, hence the finite test.
    /// </summary>
    private static bool TryFloat(string? s, out float value)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>
    /// All or nothing: one bad part refuses the list and leaves times empty. "0.004,0.03" gives two
    /// lengths, while "0.004," splits into "0.004" and an empty part, which fails. Split returns at
    /// least one part, so an accepted list is never empty, as the headless loop needs for its
    /// shortest length and its index. Lengths above zero also keep that loop's time moving forward.
    /// </summary>
    private static bool TryFrameTimes(string s, out float[] times)
    {
        times = [];
        var parts = s.Split(',');
        var list = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!TryFloat(parts[i], out list[i]) || list[i] <= 0f || list[i] > 1f)
                return false;
        times = list;
        return true;
    }

    private static bool TrySize(string? s, out (int W, int H) size)
    {
        size = (0, 0);
        if (s is null)
            return false;
        // The first x splits the text: in "1280x720" it is at 4, giving "1280" before it and "720"
        // after. NumberStyles.None admits digits only, so signs, spaces and a second x, as in
        // "1280x720x2", are refused.
        int x = s.IndexOfAny(['x', 'X']);
        if (x > 0
            && int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 1 and <= 16384 && h is >= 1 and <= 16384)
        {
            size = (w, h);
            return true;
        }
        return false;
    }
}
