using Engine.Scenes;

namespace Desktop.Tests;

/// <summary>Runs the executable's entry point in process, headless; the scene lists are process-wide.</summary>
[Collection(nameof(SceneListsCollection))]
public sealed class ProgramTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Theory]
    [InlineData(new[] { "--nope" }, 2, "unknown option")]
    [InlineData(new[] { "--scene", "missing", "--headless" }, 2, "no scene named \"missing\"")]
    [InlineData(new[] { "--scene", "99", "--headless" }, 2, "outside the scene list")]
    [InlineData(new[] { "--check-png", "/nonexistent/shot.png" }, 1, "no such file")]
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
        Assert.Equal("Main Menu", SceneLists.Get(SceneLists.Menu)[0].Name);
    }

    [Fact]
    public void The_demo_runs_headless_and_reports_frame_times()
    {
        var r = Run("--scene", "demo", "--headless", "--seconds", "1", "--fps", "--demo-shapes", "40");
        Assert.Equal(0, r.Code);
        Assert.Contains("frames measured: 30", r.Out);
        Assert.Contains("managed bytes allocated per frame", r.Out);
        Assert.DoesNotContain("[Error]", r.Err);
    }

    [Fact]
    public void Headless_frames_take_the_given_lengths_in_turn()
    {
        // 0.01 + 0.03 s a pair: 100 frames make the two seconds, 30 of them warm-up.
        var r = Run("--scene", "demo", "--headless", "--seconds", "2", "--fps", "--demo-shapes", "10", "--frame-time", "0.01,0.03");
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
        var list = SceneCatalog.For(SceneLists.Menu);
        Assert.Equal(list.Count - 2, list.FindIndex(s => s.Name == Content.Scenes.FreeDrive.Name));
        Assert.Equal(list.Count - 1, list.FindIndex(s => s.Name == Content.City.CityScene.Name));
        Assert.Equal(Content.Catalogue.LevelCatalogue.Entries[0].SceneName, list[1].Name);
    }

    [Fact]
    public void Scenes_resolve_by_name_or_index_and_the_content_list_comes_first()
    {
        try
        {
            SceneLists.Clear();
            SceneLists.Set(SceneLists.Garage, [new SceneDefinition("garage", _ => { }), new SceneDefinition("loading", _ => { })]);
            var list = SceneCatalog.For(SceneLists.Garage, 10);
            Assert.Equal(["garage", "loading", "demo", "freedrive", "City"], list.Select(s => s.Name));
            Assert.True(SceneCatalog.TryResolve(list, "loading", out int i, out _));
            Assert.Equal(1, i);
            Assert.True(SceneCatalog.TryResolve(list, "2", out i, out _));
            Assert.Equal(2, i);
            Assert.True(SceneCatalog.TryResolve(list, null, out i, out _));
            Assert.Equal(0, i);
            Assert.False(SceneCatalog.TryResolve(list, "-1", out _, out string error));
            Assert.Contains("0..4", error);
            SceneLists.Clear();
            Assert.Equal(["demo", "freedrive", "City"], SceneCatalog.For(SceneLists.Menu, 10).Select(s => s.Name));
        }
        finally
        {
            SceneLists.Clear();
        }
    }
}

[CollectionDefinition(nameof(SceneListsCollection), DisableParallelization = true)]
public sealed class SceneListsCollection;
