/*
 * Calls Program.Run with string writers in place of the console and judges each run by its exit
 * code, output and error text. Run uses the real front-end lists, while RunWith accepts made-up
 * ones, so a test can see exactly which scene was built. Other tests skip the program and ask
 * SceneCatalog directly for the order of scenes and how a name or index is resolved. The class
 * shares a non-parallel collection with AdSetupTests, so their runs do not overlap.
 */
using Content.Frontend;
using Engine.Scenes;

namespace Desktop.Tests;

/// <summary>Runs the executable's entry point in process, headless, one run at a time.</summary>
[Collection(nameof(SceneListsCollection))]
public sealed class ProgramTests
{
    /// <summary>
    /// Asks for the front-end lists anew on each call, then hands them to RunWith.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args) => RunWith(FrontEnds.Lists(), args);

    /// <summary>
    /// Program.Run returns its exit code instead of ending the process, which is what lets these
    /// tests run in process.
    /// </summary>
    private static (int Code, string Out, string Err) RunWith(IReadOnlyDictionary<string, IReadOnlyList<SceneDefinition>> frontEnds, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(args, output, errors, frontEnds);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// The codes separate the causes: 2 for a command line or scene that cannot be resolved, 1 for
    /// a failed picture check, 4 for a capture file that cannot be created. Scripts that call the
    /// program can tell them apart, so keep them distinct.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--nope" }, 2, "unknown option")]
    [InlineData(new[] { "--scene", "missing", "--headless" }, 2, "no scene named \"missing\"")]
    [InlineData(new[] { "--scene", "99", "--headless" }, 2, "outside the scene list")]
    [InlineData(new[] { "--check-png", "/nonexistent/shot.png" }, 1, "no such file")]
    [InlineData(new[] { "--headless", "--seconds", "0.1", "--audio-capture", "/proc/no/drive.wav" }, 4, "could not write the audio capture")]
    public void Bad_input_exits_non_zero_with_a_message(string[] args, int code, string fragment)
    {
        var r = Run(args);
        Assert.Equal(code, r.Code);
        Assert.Contains(fragment, r.Err);
    }

    [Fact]
    public void The_default_run_starts_in_the_main_menu()
    {
        var r = Run("--headless", "--seconds", "1");
        Assert.Equal(0, r.Code);
        Assert.DoesNotContain("[Error]", r.Err);
        Assert.DoesNotContain("[Warning]", r.Err);
        // The run's output is not searched for the scene name; this line ties the default start to
        // the first entry of the menu list.
        Assert.Equal("Main Menu", FrontEnds.Lists()[FrontEnds.Menu][0].Name);
    }

    /// <summary>The host runs the lists it is handed: a front end of one scene starts in that scene, with the desktop's own scenes after it.</summary>
    [Fact]
    public void The_host_starts_in_the_front_end_list_it_is_given()
    {
        // Each made-up scene adds its name when it is built, so the list records what started and
        // in what order.
        var ran = new List<string>();
        var lists = new Dictionary<string, IReadOnlyList<SceneDefinition>>
        {
            [FrontEnds.Menu] = [new SceneDefinition("only", _ => ran.Add("only"))],
            [FrontEnds.Garage] = [new SceneDefinition("bay", _ => ran.Add("bay"))],
        };
        Assert.Equal(0, RunWith(lists, "--headless", "--seconds", "0.1").Code);
        Assert.Equal(0, RunWith(lists, "--frontend", "garage", "--headless", "--seconds", "0.1").Code);
        // One entry per run shows that a run builds its starting scene once and does not touch the
        // other front end's.
        Assert.Equal(["only", "bay"], ran);
        // No --frontend is given, so the menu list applies; "bay" belongs to the garage list and
        // cannot be found. The error then lists the scenes that do exist, with the desktop's demo
        // following at index 1.
        var r = RunWith(lists, "--scene", "bay", "--headless");
        Assert.Equal(2, r.Code);
        Assert.Contains("0: only, 1: demo", r.Err);
    }

    [Fact]
    public void The_demo_runs_headless_and_reports_frame_times()
    {
        var r = Run("--scene", "demo", "--headless", "--seconds", "1", "--fps", "--demo-shapes", "40");
        Assert.Equal(0, r.Code);
        // One second at the standard frame length is 60 frames; the first 30 are warm-up and are
        // not measured.
        Assert.Contains("frames measured: 30", r.Out);
        Assert.Contains("managed bytes allocated per frame", r.Out);
        Assert.DoesNotContain("[Error]", r.Err);
    }

    /// <summary>The capture is the mix of the game's own frames: as long as the run in game time, and the idling engine is in it.</summary>
    [Fact]
    public void A_headless_drive_captures_its_mix_to_a_wav_frame_locked_to_game_time()
    {
        // A fresh name for each run keeps leftovers or a parallel test process from touching the
        // same file.
        string path = Path.Combine(Path.GetTempPath(), $"capture-{Guid.NewGuid():N}.wav");
        try
        {
            var r = Run("--scene", "freedrive", "--headless", "--seconds", "1.5", "--key", "W@0.5-1.5", "--audio-capture", path);
            Assert.Equal(0, r.Code);
            Assert.Contains("audio capture: 1.50 s written to", r.Out);
            var wav = Engine.Audio.WavData.Read(path);
            Assert.Equal((Engine.Audio.SoftwareMixer.OutputRate, 2), (wav.SampleRate, wav.Channels));
            // At 1.5 s the capture should hold OutputRate * 3 / 2 sample frames; one either way
            // allows for rounding while frame times are turned into samples.
            Assert.InRange(wav.Frames, Engine.Audio.SoftwareMixer.OutputRate * 3 / 2 - 1, Engine.Audio.SoftwareMixer.OutputRate * 3 / 2 + 1);
            float peak = Engine.Audio.SoundMeter.SamplePeak(wav.Samples);
            // The lower bound proves the file is not silence, and the upper one that the mixer's
            // ceiling held.
            Assert.InRange(peak, 0.01f, Engine.Audio.SoftwareMixer.Ceiling);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>A disk that fills up mid-run (here a link to /dev/full) stops the capture with one error line; the run itself goes on.</summary>
    [Fact]
    public void A_capture_that_cannot_be_written_stops_with_a_message_and_the_run_goes_on()
    {
        // Only systems with this device can act out a full disk, so elsewhere the test ends here
        // without checking anything.
        if (!File.Exists("/dev/full"))
            return;
        string dir = Directory.CreateTempSubdirectory("capture").FullName;
        string path = Path.Combine(dir, "full.wav");
        try
        {
            // The link is needed because the option accepts only paths ending in .wav. Opening it
            // works but writes fail with no space left, so the failure comes after the run has
            // begun.
            File.CreateSymbolicLink(path, "/dev/full");
            var r = Run("--headless", "--seconds", "1", "--audio-capture", path);
            // Success is expected here, unlike the exit code 4 for a capture file that cannot be
            // opened at the start.
            Assert.Equal(0, r.Code);
            // Single also fails on a repeated message, so the capture must stop at its first
            // failure and not report again on later frames.
            Assert.Single(r.Err.Split('\n'), line => line.Contains("Audio capture to") && line.Contains("stopped"));
            // The closing summary must be missing, since it would claim a finished file.
            Assert.DoesNotContain("audio capture:", r.Out);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Headless_frames_take_the_given_lengths_in_turn()
    {
        // 0.01 + 0.03 s a pair: 100 frames make the two seconds, 30 of them warm-up.
        var r = Run("--scene", "demo", "--headless", "--seconds", "2", "--fps", "--demo-shapes", "10", "--frame-time", "0.01,0.03");
        // The pair 0.01 and 0.03 averages 0.02 s, so a count of 70 would not come out if only one
        // of the lengths were used.
        Assert.Equal(0, r.Code);
        Assert.Contains("frames measured: 70", r.Out);
    }

    [Fact]
    public void Free_drive_runs_headless_after_the_levels_with_scripted_keys()
    {
        var r = Run("--scene", "freedrive", "--headless", "--seconds", "1.5", "--key", "W@0.2-1.5", "--key", "M@0.5", "--key", "H@0.6");
        Assert.Equal(0, r.Code);
        Assert.DoesNotContain("[Error]", r.Err);
        Assert.DoesNotContain("[Warning]", r.Err);
        var list = SceneCatalog.For(FrontEnds.Lists()[FrontEnds.Menu]);
        // FindIndex gives the first match, so these two lines also prove that neither scene
        // appears earlier in the menu's list.
        Assert.Equal(list.Count - 2, list.FindIndex(s => s.Name == Content.Scenes.FreeDrive.Name));
        Assert.Equal(list.Count - 1, list.FindIndex(s => s.Name == Content.City.CityScene.Name));
        // The first catalogue level sits right after the main menu, at index 1.
        Assert.Equal(Content.Catalogue.LevelCatalogue.Entries[0].SceneName, list[1].Name);
    }

    [Fact]
    public void Scenes_resolve_by_name_or_index_and_the_content_list_comes_first()
    {
        // The given scenes keep their places from 0 and the desktop's own three are appended, so
        // adding a content scene shifts the indices of demo, freedrive and City.
        var list = SceneCatalog.For([new SceneDefinition("garage", _ => { }), new SceneDefinition("loading", _ => { })], 10);
        Assert.Equal(["garage", "loading", "demo", "freedrive", "City"], list.Select(s => s.Name));
        Assert.True(SceneCatalog.TryResolve(list, "loading", out int i, out _));
        Assert.Equal(1, i);
        // "2" matches no name and is taken as an index, which lands on demo, the first scene after
        // the two given.
        Assert.True(SceneCatalog.TryResolve(list, "2", out i, out _));
        Assert.Equal(2, i);
        // No name at all means the first scene, which is how a front end's opening scene is
        // chosen.
        Assert.True(SceneCatalog.TryResolve(list, null, out i, out _));
        Assert.Equal(0, i);
        Assert.False(SceneCatalog.TryResolve(list, "-1", out _, out string error));
        // Five scenes give the valid range 0..4 that the message shows.
        Assert.Contains("0..4", error);
        Assert.Equal(["demo", "freedrive", "City"], SceneCatalog.For([], 10).Select(s => s.Name));
    }

    /// <summary>Both front ends reach the city by name (the garage's list holds it twice): each entry builds the size asked for.</summary>
    [Theory]
    [InlineData(FrontEnds.Menu)]
    [InlineData(FrontEnds.Garage)]
    public void The_city_is_built_at_the_block_count_given_wherever_the_list_holds_it(string frontEnd)
    {
        // Filters by name instead of taking the first match, because a list may hold the city more
        // than once and the choice has to reach each copy.
        var cities = SceneCatalog.For(FrontEnds.Lists()[frontEnd], city: new Content.City.CityScene.Choice(2, FarTraffic: false, Cars: 7)).Where(s => s.Name == Content.City.CityScene.Name).ToList();
        Assert.NotEmpty(cities);
        foreach (var city in cities)
        {
            using var rt = new Engine.Runtime();
            // Builds straight into a bare runtime without loading through the scene list, so the
            // objects are inspected before a frame has run.
            city.Build(rt);
            // Two blocks along a side are bounded by three ways, so the grid has 3 * 3 = 9
            // children.
            Assert.Equal(3 * 3, rt.Scene.Find("Ways")!.Transform.ChildCount);
            var manager = rt.Scene.Find("Traffic Manager")!;
            Assert.False(manager.GetComponent<Game.Traffic.TrafficDetail>()!.farTraffic);
            Assert.Equal(7, manager.GetComponent<Game.Traffic.AIContoller>()!.maxVehicles);
        }
        // With no choice given, the list must hold the city's standard definition rather than one
        // built for a particular size.
        Assert.Equal(Content.City.CityScene.Definition, SceneCatalog.For(FrontEnds.Lists()[frontEnd]).Find(s => s.Name == Content.City.CityScene.Name));
    }
}

/// <summary>
/// Test classes that name this collection run one after another, and not alongside other
/// collections. The class is empty because it only carries the attribute.
/// </summary>
[CollectionDefinition(nameof(SceneListsCollection), DisableParallelization = true)]
public sealed class SceneListsCollection;
