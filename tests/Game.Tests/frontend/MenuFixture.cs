using System.Numerics;
using Content.Catalogue;
using Content.Frontend;
using Engine;
using Engine.Core;
using Engine.Prefs;
using Engine.Scenes;
using Engine.UI;
using Game.Frontend;

namespace Game.Tests.Frontend;

/// <summary>The menu statics (the points balance) are process-wide, so menu tests run one at a time.</summary>
[CollectionDefinition(nameof(MenuCollection), DisableParallelization = true)]
public sealed class MenuCollection;

/// <summary>
/// A headless runtime running the real menu scene and placeholder levels, with its own paint
/// materials and a preference store of the test's choosing.
/// </summary>
public sealed class MenuFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <param name="after">Scenes listed after the levels (the desktop appends free drive and the city there).</param>
    public MenuFixture(PreferenceStore? prefs = null, IReadOnlyList<LevelEntry>? levels = null, Action<PreferenceStore>? before = null,
        IEnumerable<SceneDefinition>? after = null)
    {
        // A fixed region and no network: the consent flow of the menu behaves the same on every machine.
        Runtime = new Runtime { Locale = new Engine.Locale.ScriptedLocale("us"), Network = new Engine.Net.ScriptedNetwork { IsReachable = false } };
        Runtime.Prefs = prefs ?? PreferenceStore.InMemory(Runtime.Log);
        before?.Invoke(Runtime.Prefs);
        Paint = VehiclePaint.CreateSets();
        Levels = levels ?? LevelCatalogue.Entries;
        var list = new List<SceneDefinition> { new(MainMenuScene.Name, rt => Menu = MainMenuScene.Build(rt, Paint, Levels)) };
        foreach (var level in Levels)
            list.Add(PlaceholderLevel.Definition(level));
        if (after is not null)
            list.AddRange(after);
        Runtime.Scenes.SetList(list);
        Runtime.Scenes.SceneLoaded += i => Loads.Add(i);
        // A deployment with a consent host: "us" is inside the region by the substring rule, which
        // leaves the privacy button up, and with no network nothing opens the panel over the menu.
        Runtime.Scenes.SceneLoaded += _ =>
        {
            if (Runtime.Scene.FindObjectOfType<Game.Ads.Gdpr>() is { } consent)
                consent.consentUrl = "https://consent.test/getconfig/pubvendors";
        };
        Runtime.Scenes.LoadNow(0);
        Runtime.Frame(Frame);
    }

    public Runtime Runtime { get; }
    public PreferenceStore Prefs => Runtime.Prefs;
    public VehiclePaint[] Paint { get; }
    public IReadOnlyList<LevelEntry> Levels { get; }
    public MainMenu Menu { get; private set; } = null!;
    public List<int> Loads { get; } = new();

    public static IReadOnlyList<LevelEntry> LockedLevels(int count)
    {
        var list = new List<LevelEntry>();
        for (int i = 0; i < count; i++)
            list.Add(new LevelEntry("Level " + i, "LEVEL " + i, "", Locked: true));
        return list;
    }

    public void Run(float seconds) => Runtime.RunSeconds(seconds, Frame);

    /// <summary>The active object of that name (panels hide the others).</summary>
    public SceneObject Find(string name) => Runtime.Scene.Find(name) ?? throw new InvalidOperationException($"no active object \"{name}\"");

    public T Widget<T>(string name) where T : Widget
        => Find(name).GetComponent<T>() ?? throw new InvalidOperationException($"\"{name}\" has no {typeof(T).Name}");

    /// <summary>Presses and releases the pointer over the named widget, as a player's click.</summary>
    public void Click(string name) => ClickWidget(Find(name).GetComponent<Selectable>() ?? throw new InvalidOperationException($"\"{name}\" is not clickable"));

    public void ClickWidget(Widget w)
    {
        Runtime.UI.Layout();
        var at = w.Layout.ScreenRect.Center;
        Assert.True(Runtime.UI.HitTest(at) == w, $"\"{w.Name}\" is covered or not laid out");
        Runtime.UI.SetPointer(at, true);
        Runtime.Frame(Frame);
        Runtime.UI.SetPointer(at, false);
        Runtime.Frame(Frame);
    }

    /// <summary>Drags a slider's handle to a fraction of its track.</summary>
    public void Drag(Slider slider, float fraction)
    {
        Runtime.UI.Layout();
        var r = slider.Layout.ScreenRect;
        var at = new Vector2(r.X + r.Width * fraction, r.Center.Y);
        Runtime.UI.SetPointer(at, true);
        Runtime.Frame(Frame);
        Runtime.UI.SetPointer(at, false);
        Runtime.Frame(Frame);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        MainMenu.gameScore = 0;
    }
}
