using Content.Catalogue;
using Content.Frontend;
using Engine;
using Engine.Core;
using Engine.Input;
using Engine.Net;
using Engine.Prefs;
using Engine.Scenes;
using Game.Ads;
using Game.Control;
using Game.Garage;

namespace Game.Tests.Garage;

/// <summary>
/// The garage list run headless with its own paint and preference store; the levels are empty
/// scenes of the same names (unless a test passes real ones), and the device has no network so
/// the loading scene moves on at once. Resets the process-wide indices and the door flag.
/// </summary>
public sealed class GarageFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public GarageFixture(Action<PreferenceStore>? before = null, int startScene = GarageSceneList.Garage, params SceneDefinition[] extra)
    {
        Runtime = new Runtime { Network = new ScriptedNetwork { IsReachable = false } };
        Runtime.Prefs = PreferenceStore.InMemory(Runtime.Log);
        Runtime.Input.Backend = Keys;
        before?.Invoke(Runtime.Prefs);
        Paint = VehiclePaint.CreateSets();
        var known = new List<SceneDefinition>(extra)
        {
            new(GarageScene.Name, rt => Manager = GarageScene.Build(rt, Paint)),
            new(ShowroomScene.Name, rt => Viewer = ShowroomScene.Build(rt, Paint)),
            new(OrbitShowroomScene.Name, rt => Orbit = OrbitShowroomScene.Build(rt, Paint)),
            LoadingScenes.Definition,
            LoadingScenes.WithoutAds,
        };
        foreach (var level in LevelCatalogue.Entries)
            known.Add(new SceneDefinition(level.SceneName, static _ => { }));
        Runtime.Scenes.SetList(GarageSceneList.Create(known));
        Runtime.Scenes.SceneLoaded += Loads.Add;
        Runtime.Scenes.LoadNow(startScene);
        Runtime.Frame(Frame);
    }

    public Runtime Runtime { get; }
    public PreferenceStore Prefs => Runtime.Prefs;
    public ScriptedInputBackend Keys { get; } = new();
    public VehiclePaint[] Paint { get; }
    public Manager Manager { get; private set; } = null!;
    public Viewer Viewer { get; private set; } = null!;
    public MouseOrbit Orbit { get; private set; } = null!;
    public List<int> Loads { get; } = new();

    public void Run(float seconds) => Runtime.RunSeconds(seconds, Frame);

    public SceneObject Find(string name) => Runtime.Scene.Find(name) ?? throw new InvalidOperationException($"no active object \"{name}\"");

    public void Dispose()
    {
        Runtime.Dispose();
        ShowIntersitial.levelIndex = 0;
        LoadLevel.levelIndex = LoadLevel.Unset;
        CloseDoorC.open = true;
        VehicleMenu.vehicleToSpawn = 0;
    }
}
