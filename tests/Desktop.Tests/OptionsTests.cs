/*
 * Covers the command line from parsing to the refusal to open a window. OptionsTests feeds
 * argument arrays to Options.TryParse, which returns false with a message or true with the filled
 * options, and also checks help output and the display probe. NoDisplayTests goes further down the
 * same path, probing an X display that does not exist and starting the built executable against
 * it. Messages are compared by fragment, so wording around a fragment may change freely.
 */
namespace Desktop.Tests;

public sealed class OptionsTests
{
    /// <summary>
    /// Each row pairs a line with a fragment of its message. Numbers are refused where a name is
    /// wanted ("--ads 7", "--key 7@1"), though an enum parse would accept them. NaN needs its own
    /// row because it slips past plain range comparisons. In a frame-time list, one empty or
    /// oversized entry refuses the whole list.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option")]
    [InlineData("--scene", "--scene needs")]
    [InlineData("--frontend city", "--frontend must be")]
    [InlineData("--ads flaky", "--ads must be")]
    [InlineData("--ads 7", "--ads must be")]
    [InlineData("--network wifi", "--network must be")]
    [InlineData("--country", "--country needs")]
    [InlineData("--country de;rm", "--country needs")]
    [InlineData("--seconds -1", "--seconds needs")]
    [InlineData("--seconds abc", "--seconds needs")]
    [InlineData("--seconds NaN", "--seconds needs")]
    [InlineData("--screenshot out.jpg", "must end in .png")]
    [InlineData("--screenshot", "--screenshot needs")]
    [InlineData("--audio-capture", "--audio-capture needs")]
    [InlineData("--audio-capture drive.mp3", "must end in .wav")]
    [InlineData("--size 0x10", "--size needs")]
    [InlineData("--size 1280", "--size needs")]
    [InlineData("--max-fps -5", "--max-fps needs")]
    [InlineData("--quality 9", "--quality needs")]
    [InlineData("--headless --screenshot a.png", "cannot be combined")]
    [InlineData("--demo-shapes lots", "--demo-shapes needs")]
    [InlineData("--key", "--key needs KEY@SECONDS")]
    [InlineData("--key M", "--key needs KEY@SECONDS")]
    [InlineData("--key @1", "--key needs KEY@SECONDS")]
    [InlineData("--key M@1 --key", "--key needs KEY@SECONDS")]
    [InlineData("--key Banana@1", "no key named \"Banana\"")]
    [InlineData("--key 7@1", "no key named \"7\"")]
    [InlineData("--key M@-1", "--key needs KEY@SECONDS")]
    [InlineData("--key W@2-1", "the end must be")]
    [InlineData("--key W@1-x", "the end must be")]
    [InlineData("--frame-time", "--frame-time needs")]
    [InlineData("--frame-time 0", "--frame-time needs")]
    [InlineData("--frame-time 0.01,,0.02", "--frame-time needs")]
    [InlineData("--frame-time 0.01,2", "--frame-time needs")]
    [InlineData("--blocks", "--blocks needs")]
    [InlineData("--blocks 0", "--blocks needs")]
    [InlineData("--blocks 17", "--blocks needs")]
    [InlineData("--blocks -3", "--blocks needs")]
    [InlineData("--blocks 2.5", "--blocks needs")]
    [InlineData("--blocks many", "--blocks needs")]
    [InlineData("--far-traffic", "--far-traffic needs")]
    [InlineData("--far-traffic no", "--far-traffic needs")]
    [InlineData("--cars -1", "--cars needs")]
    [InlineData("--cars 2001", "--cars needs")]
    [InlineData("--cars lots", "--cars needs")]
    public void Bad_command_lines_are_refused_with_a_message(string line, string fragment)
    {
        // Splits on single spaces, so a value in a row cannot itself contain a space.
        Assert.False(Options.TryParse(line.Split(' '), out _, out string error));
        Assert.Contains(fragment, error);
    }

    [Fact]
    public void A_full_command_line_is_read()
    {
        var args = "--scene demo --frontend garage --seconds 2.5 --screenshot out/s.png --fps --size 640x480 --max-fps 0 --no-vsync --no-msaa --quality 1 --font f.ttf --blocks 12 --far-traffic off --cars 1000".Split(' ');
        Assert.True(Options.TryParse(args, out var o, out _));
        // The --blocks, --far-traffic and --cars options end up together in one city choice.
        Assert.Equal(new Content.City.CityScene.Choice(12, false, 1000), o.City);
        Assert.False(o.Msaa);
        Assert.Equal("demo", o.Scene);
        Assert.Equal("garage", o.FrontEnd);
        Assert.Equal(2.5f, o.Seconds);
        Assert.Equal("out/s.png", o.Screenshot);
        Assert.True(o.Fps);
        Assert.Equal((640, 480), (o.Width, o.Height));
        // Zero is a legal frame cap here, while -5 is refused among the bad lines.
        Assert.Equal(0, o.MaxFps);
        Assert.False(o.VSync);
        Assert.Equal(1, o.Quality);
        Assert.Equal("f.ttf", o.Font);
        Assert.False(o.Headless);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_lists_every_option_and_starts_nothing(string flag)
    {
        var output = new StringWriter();
        // The front-end dictionary is empty, so help must be answered before a scene list is
        // looked up; otherwise this run could not return 0.
        Assert.Equal(0, Program.Run([flag], output, new StringWriter(), new Dictionary<string, IReadOnlyList<Engine.Scenes.SceneDefinition>>()));
        foreach (string option in new[] { "--scene <NAME|INDEX>", "--frontend <menu|garage>", "--headless", "--key <KEY@S[-E]>", "--country <CODE>" })
            Assert.Contains(option, output.ToString());
    }

    [Fact]
    public void Frame_times_are_one_length_or_several_taken_in_turn()
    {
        Assert.True(Options.TryParse([], out var o, out _));
        // Without the option the list still has one entry, the host's standard frame length, so it
        // is not empty by default.
        Assert.Equal([HeadlessHost.FrameSeconds], o.FrameTimes);
        Assert.True(Options.TryParse("--headless --frame-time 0.004,0.03,0.012".Split(' '), out o, out _));
        Assert.Equal([0.004f, 0.03f, 0.012f], o.FrameTimes);
    }

    [Fact]
    public void Multisampling_is_left_to_the_display_unless_forced_and_the_level_check_takes_its_path()
    {
        Assert.True(Options.TryParse([], out var plain, out _));
        // Msaa has three states: null leaves the choice to the display, --msaa gives true and
        // --no-msaa gives false. Code that reads it must not treat null as off.
        Assert.Null(plain.Msaa);
        Assert.True(Options.TryParse(["--msaa"], out var on, out _));
        Assert.True(on.Msaa);
        Assert.True(Options.TryParse(["--check-level-png", "a.png"], out var level, out _));
        // Both check options store their path in CheckPng; CheckLevel alone tells which check to
        // run.
        Assert.Equal(("a.png", true), (level.CheckPng, level.CheckLevel));
        Assert.True(Options.TryParse(["--check-png", "a.png"], out var any, out _));
        Assert.False(any.CheckLevel);
        Assert.False(Options.TryParse(["--check-level-png"], out _, out string error));
        Assert.Contains("--check-level-png needs a file path", error);
    }

    [Fact]
    public void Scripted_keys_are_read_in_order_as_taps_or_holds()
    {
        Assert.True(Options.TryParse("--key m@1 --key LeftShift@0.5-2.25".Split(' '), out var o, out _));
        // A lower-case "m" still finds Key.M. A tap carries a null end, and a hold such as
        // 0.5-2.25 carries both times. The order on the command line is kept.
        Assert.Equal([new ScriptedKey(Engine.Input.Key.M, 1f, null), new ScriptedKey(Engine.Input.Key.LeftShift, 0.5f, 2.25f)], o.Keys);
    }

    [Theory]
    [InlineData("", null, false)]
    [InlineData(null, null, false)]
    [InlineData(":0", null, true)]
    [InlineData("", "wayland-0", true)]
    public void The_display_probe_needs_an_x_or_wayland_display(string? display, string? wayland, bool expected)
    {
        // An empty variable counts as unset, and either display kind is enough by itself.
        // Available judges only the names; CanOpen is what tries the X display.
        Assert.Equal(expected, DisplayProbe.Available(display, wayland, out string why));
        if (!expected)
            Assert.Contains("--headless", why);
    }
}

/// <summary>
/// Relies on X display :77 not existing on the machine that runs the tests.
/// </summary>
public sealed class NoDisplayTests
{
    [Fact]
    public void An_x_display_that_is_not_there_is_refused_before_the_window_layer_sees_it()
    {
        Assert.False(DisplayProbe.CanOpen(":77", out string why));
        // Two messages are accepted because a machine without the X client library fails earlier,
        // before a connection can be tried.
        Assert.True(why.Contains("cannot be opened", StringComparison.Ordinal) || why.Contains("libX11", StringComparison.Ordinal), why);
    }

    /// <summary>The real executable, in a child process with a display that does not exist: message, exit 3, no crash.</summary>
    [Fact]
    public void The_game_exits_with_a_message_when_no_window_can_be_opened()
    {
        // Expects Desktop.dll beside the test assembly, in the test's own output directory.
        string dll = Path.Combine(AppContext.BaseDirectory, "Desktop.dll");
        var start = new System.Diagnostics.ProcessStartInfo("dotnet", [dll, "--scene", "demo", "--seconds", "1"])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.Environment["DISPLAY"] = ":77";
        // Removed because a Wayland display alone satisfies the probe, and the child would then
        // get past the check on a desktop that has one.
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var p = System.Diagnostics.Process.Start(start)!;
        // Returns once the child closes its error stream, so the whole message is in hand before
        // the exit code is read.
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        // Exit code 3 is kept for a window that cannot be opened; ProgramTests expects 1, 2 and 4
        // for other failures.
        Assert.Equal(3, p.ExitCode);
        Assert.Contains("cannot open a window", err);
    }

    [Fact]
    public void Ad_options_set_the_stand_ins()
    {
        Assert.True(Options.TryParse("--ads Slow --network offline --country no".Split(' '), out var o, out _));
        // The country "no" is kept as a region code and not read as a switch turned off.
        Assert.Equal((Engine.Ads.AdNetworkMode.Slow, Engine.Net.Reachability.Offline, "no"), (o.Ads, o.Network, o.Country));
    }
}
