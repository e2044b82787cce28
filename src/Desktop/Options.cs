using System.Globalization;

namespace Desktop;

/// <summary>The command line. Parsing never throws: a bad option gives an error text for the user.</summary>
internal sealed class Options
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int DefaultMaxFps = 144;

    public string? Scene { get; private set; }
    public string FrontEnd { get; private set; } = Engine.Scenes.SceneLists.Menu;
    public bool Headless { get; private set; }
    public float? Seconds { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Fps { get; private set; }
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    /// <summary>0 = no cap.</summary>
    public int MaxFps { get; private set; } = DefaultMaxFps;
    public bool VSync { get; private set; } = true;
    /// <summary>4x multisample anti-aliasing of the window: forced on or off, or null for on except on a software GL.</summary>
    public bool? Msaa { get; private set; }
    public string? Font { get; private set; }
    public int? Quality { get; private set; }
    public string? CheckPng { get; private set; }
    /// <summary>Judge the PNG as a level's picture (sky over textured ground), not only as a real one.</summary>
    public bool CheckLevel { get; private set; }
    public int DemoShapes { get; private set; } = Demo.DemoScene.DefaultShapeCount;
    public bool Help { get; private set; }
    public List<ScriptedKey> Keys { get; } = new();
    /// <summary>How the ad stand-in behaves.</summary>
    public Engine.Ads.AdNetworkMode Ads { get; private set; } = Engine.Ads.AdNetworkMode.Serve;
    /// <summary>Network reachability: the OS's, or forced on or off.</summary>
    public Engine.Net.Reachability Network { get; private set; } = Engine.Net.Reachability.System;
    /// <summary>Country code that replaces the OS region ("" = none given).</summary>
    public string? Country { get; private set; }

    public const string Usage = """
        Usage: Desktop [options]
          --scene NAME|INDEX      start in this scene of the front end's list (default: index 0)
          --frontend menu|garage  which front end's scene list to use (default: menu); the garage
                          list starts in the garage, whose buttons open the showrooms
                          (--frontend garage --scene Showroom starts in one)
          --headless              no window, no audio; runs frames of 1/60 s back to back
          --seconds S             stop after S seconds (game time when headless)
          --screenshot PATH       save a PNG of the last frame, then exit (needs a window)
          --fps                   print frame-time figures on exit
          --size WxH              window size in pixels (default 1280x720)
          --max-fps N             frame-rate cap, 0 for none (default 144)
          --no-vsync              do not wait for the display's refresh
          --msaa, --no-msaa       4x multisample anti-aliasing on or off (default: on, except on a
                                  software GL, where it costs several times the whole picture)
          --quality 0..5          graphics quality level
          --font PATH             TrueType font for interface text
          --demo-shapes N         number of shapes in the demo scene (default 300)
          --check-png PATH        exit 0 if the PNG shows a real picture, 1 if not
          --check-level-png PATH  the same, and the picture must show a level: a graded sky
                                  over textured ground
          --key KEY@S[-E]         press KEY at S seconds (held until E when given); repeatable,
                                  e.g. --key M@1 --key W@0.5-3 (scripted shots and checks)
          --ads serve|fail|slow|offline  how the house-ad network behaves (default: serve)
          --network system|online|offline  network reachability: the OS's (default) or forced;
                                  offline also fails every ad at once
          --country CODE          take this country code instead of the OS region (e.g. de, no)
          --help                  this text
        """;

    public static bool TryParse(IReadOnlyList<string> args, out Options options, out string error)
    {
        options = new Options();
        error = string.Empty;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless": options.Headless = true; break;
                case "--fps": options.Fps = true; break;
                case "--no-vsync": options.VSync = false; break;
                case "--no-msaa": options.Msaa = false; break;
                case "--msaa": options.Msaa = true; break;
                case "--help" or "-h": options.Help = true; break;
                case "--scene":
                    options.Scene = Next();
                    if (string.IsNullOrWhiteSpace(options.Scene))
                        return Fail(out error, "--scene needs a scene name or index");
                    break;
                case "--frontend":
                    var fe = Next();
                    if (fe is not (Engine.Scenes.SceneLists.Menu or Engine.Scenes.SceneLists.Garage))
                        return Fail(out error, $"--frontend must be \"menu\" or \"garage\", not \"{fe}\"");
                    options.FrontEnd = fe;
                    break;
                case "--seconds":
                    if (!TryFloat(Next(), out float s) || s <= 0f)
                        return Fail(out error, "--seconds needs a positive number of seconds");
                    options.Seconds = s;
                    break;
                case "--screenshot":
                    options.Screenshot = Next();
                    if (string.IsNullOrWhiteSpace(options.Screenshot))
                        return Fail(out error, "--screenshot needs a file path");
                    if (!options.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail(out error, "--screenshot writes PNG files: the path must end in .png");
                    break;
                case "--size":
                    if (!TrySize(Next(), out int w, out int h))
                        return Fail(out error, "--size needs WIDTHxHEIGHT, each 1..16384, e.g. 1280x720");
                    options.Width = w;
                    options.Height = h;
                    break;
                case "--max-fps":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int fps) || fps < 0 || fps > 1000)
                        return Fail(out error, "--max-fps needs a whole number 0..1000 (0 = no cap)");
                    options.MaxFps = fps;
                    break;
                case "--quality":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int q) || q < 0 || q > 5)
                        return Fail(out error, "--quality needs a level 0..5");
                    options.Quality = q;
                    break;
                case "--font":
                    options.Font = Next();
                    if (string.IsNullOrWhiteSpace(options.Font))
                        return Fail(out error, "--font needs a file path");
                    break;
                case "--demo-shapes":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0 || n > 100000)
                        return Fail(out error, "--demo-shapes needs a whole number 0..100000");
                    options.DemoShapes = n;
                    break;
                case "--key":
                    if (!ScriptedKey.TryParse(Next(), out var key, out string keyError))
                        return Fail(out error, keyError);
                    options.Keys.Add(key);
                    break;
                case "--ads":
                    if (!Enum.TryParse(Next(), ignoreCase: true, out Engine.Ads.AdNetworkMode mode) || !Enum.IsDefined(mode))
                        return Fail(out error, "--ads must be serve, fail, slow or offline");
                    options.Ads = mode;
                    break;
                case "--network":
                    if (!Enum.TryParse(Next(), ignoreCase: true, out Engine.Net.Reachability reach) || !Enum.IsDefined(reach))
                        return Fail(out error, "--network must be system, online or offline");
                    options.Network = reach;
                    break;
                case "--country":
                    options.Country = Next();
                    if (options.Country is null || options.Country.Length > 3 || !options.Country.All(char.IsAsciiLetterOrDigit))
                        return Fail(out error, "--country needs a country code of up to three letters or digits");
                    break;
                case "--check-png":
                case "--check-level-png":
                    options.CheckLevel = a == "--check-level-png";
                    options.CheckPng = Next();
                    if (string.IsNullOrWhiteSpace(options.CheckPng))
                        return Fail(out error, $"{a} needs a file path");
                    break;
                default:
                    return Fail(out error, $"unknown option \"{a}\"");
            }
        }
        if (options.Headless && options.Screenshot is not null)
            return Fail(out error, "--screenshot needs a window; it cannot be combined with --headless");
        return true;
    }

    private static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }

    private static bool TryFloat(string? s, out float value)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static bool TrySize(string? s, out int w, out int h)
    {
        w = h = 0;
        if (s is null)
            return false;
        int x = s.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 1 and <= 16384 && h is >= 1 and <= 16384;
    }
}
