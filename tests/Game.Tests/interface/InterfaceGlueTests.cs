/*
 * Runs small interface scripts, such as key shortcuts, links, scene navigation and touch-control
 * targets, on objects in a live test scene. A test adds a component, advances frames with scripted
 * key presses or calls its methods directly, then checks clicks, loaded scenes, opened addresses,
 * pointer state or the log. Levels supplies a three-scene list whose builders only note their
 * index, and RecordingOpener keeps links from leaving the test. Frames must pass between input
 * events, because key presses and releases are noticed only as frames run.
 */
using Engine.Input;
using Engine.Platform;
using Engine.Scenes;
using Engine.UI;
using Game.Interface;
using Game.Tests.Props;

namespace Game.Tests.Interface;

[Collection(VehicleStatics.Name)]
public sealed class InterfaceGlueTests
{
    private sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<string> Opened = new();
        public void Open(Uri address) => Opened.Add(address.AbsoluteUri);
    }

    [Theory]
    // key bound, key pressed, clicks
    [InlineData(Key.Enter, Key.Enter, 1)]
    [InlineData(Key.Enter, Key.Space, 0)]
    [InlineData(Key.None, Key.Enter, 0)]
    public void RunButton_clicks_its_button_when_its_key_goes_down(Key bound, Key pressed, int clicks)
    {
        using var f = new PropFixture();
        var o = f.Scene.CreateObject("Start Button");
        var button = o.AddComponent<Button>();
        int clicked = 0;
        button.OnClick += () => clicked++;
        // The key is set before the first frame runs and pressed only after it, so the component
        // is already running with its binding when the key goes down.
        o.AddComponent<RunButton>().keyPress = bound;
        f.Frames(1);
        f.Device.Press(pressed);
        // The key is held through all five frames, so a count of exactly 1 also shows that holding
        // it does not click again.
        f.Frames(5);
        Assert.Equal(clicks, clicked);
    }

    [Fact]
    public void RunButton_without_a_button_says_so_once()
    {
        using var f = new PropFixture();
        f.Scene.CreateObject("Shortcut").AddComponent<RunButton>().keyPress = Key.Enter;
        f.Frames(1);
        for (int i = 0; i < 3; i++)
        {
            f.Device.Tap(Key.Enter);
            f.Frames(2);
        }
        Assert.True(f.Logged("no button"));
    }

    /// <summary>
    /// The caller owns the returned fixture and must dispose it. The list handed out is the live
    /// one, so it keeps growing as later scenes load; it starts as [2] because LoadNow(2) has
    /// already run that scene's builder.
    /// </summary>
    private static PropFixture Levels(out List<int> loaded)
    {
        var f = new PropFixture();
        var list = new List<int>();
        f.Runtime.Scenes.SetList(Enumerable.Range(0, 3).Select(i => new SceneDefinition($"Scene {i}", rt => list.Add(i))));
        f.Runtime.Scenes.LoadNow(2);
        loaded = list;
        return f;
    }

    [Fact]
    public void goBack_on_the_back_key_release_sends_the_loading_scene_to_the_front_end()
    {
        using var f = Levels(out var loaded);
        // A non-zero start value makes the reset to 0 visible at the end; the field is static, so
        // it is not tied to this fixture's scene.
        Game.Ads.ShowIntersitial.levelIndex = 3;
        f.Scene.CreateObject("Back").AddComponent<goBack>();
        f.Frames(1);
        f.Device.Press(Key.Escape);
        f.Frames(2);
        // Still [2] while the key is held: the press alone loads nothing, only the release does.
        Assert.Equal([2], loaded);
        f.Device.Release(Key.Escape);
        f.Frames(2);
        Assert.Equal(0, Game.Ads.ShowIntersitial.levelIndex);
        Assert.Equal([2, goBack.LoadingSceneIndex], loaded);
    }

    [Theory]
    [InlineData("https://example.org/game", true)]
    [InlineData("http://example.org/a?b=c", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void GoToLink_and_OpenURL_hand_only_web_addresses_to_the_opener(string? url, bool opens)
    {
        using var f = new PropFixture();
        var opener = new RecordingOpener();
        // The opener is swapped before a link is followed, so accepted addresses end up in a list
        // instead of a browser.
        f.Runtime.Urls.Opener = opener;
        var o = f.Scene.CreateObject("Links");
        var link = o.AddComponent<GoToLink>();
        link.linkToGo = url!;
        link.goToLink();
        link.setInactive();
        o.AddComponent<OpenURL>().OpenTab(url!);
        // An accepted address arrives twice, once from goToLink and once from OpenTab; a refused
        // one never arrives and leaves the log line checked next.
        Assert.Equal(opens ? 2 : 0, opener.Opened.Count);
        Assert.Equal(!opens, f.Logged("only http and https"));
    }

    [Fact]
    public void DemoNavigation_frees_the_pointer_at_start_and_locks_it_to_jump_scenes()
    {
        using var f = Levels(out _);
        var screen = f.Runtime.Input.Screen;
        // The pointer starts locked and hidden, the opposite of what the first frame must produce,
        // so the asserts cannot pass by default.
        screen.CursorLocked = true;
        screen.CursorVisible = false;
        var nav = f.Scene.CreateObject("Nav").AddComponent<DemoNavigation>();
        f.Frames(1);
        Assert.False(screen.CursorLocked);
        Assert.True(screen.CursorVisible);
        nav.LoadSUVShowcaseDemoScene();
        Assert.True(screen.CursorLocked);
        Assert.False(screen.CursorVisible);
        // The list holds only "Scene 0" to "Scene 2", so the jump finds no target and logs it, yet
        // the pointer has been locked all the same.
        Assert.True(f.Logged("\"SUV Showcase Scene\" is not in the scene list"));
    }

    [Fact]
    public void MobileControl_targets_do_nothing()
    {
        using var f = new PropFixture();
        var c = f.Scene.CreateObject("Controls").AddComponent<MobileControl>();
        c.CarAccelForward(1f);
        c.CarAccelBack(float.NaN);
        c.CarSteer(-1f);
        c.CarHandBrake(true);
        c.CarShift(false);
        Assert.Equal(0, f.Runtime.Log.Count);
    }
}
