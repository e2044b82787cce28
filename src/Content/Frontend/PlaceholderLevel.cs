/*
 * Builds a small drivable-looking scene for any catalogue level: camera, sun, grass plane, the
 * vehicle whose index is stored in the preferences, and a canvas with the level's title. Only the
 * scene name and the title depend on the level. Definition wraps Build so that the work is done
 * when the scene is loaded, not when the scene list is made.
 */
using System.Numerics;
using Content.Catalogue;
using Content.Shared;
using Engine;
using Engine.Mathf;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Frontend;

namespace Content.Frontend;

/// <summary>
/// Stand-in for a driving level until the real one exists: a ground, the chosen vehicle in its
/// paint, the level's name and Escape back to the menu.
/// </summary>
public static class PlaceholderLevel
{
    /// <summary>
    /// The lambda captures the level, so each definition builds its own title from the same code.
    /// </summary>
    public static SceneDefinition Definition(LevelEntry level) => new(level.SceneName, rt => Build(rt, level));

    public static void Build(Runtime runtime, LevelEntry level)
    {
        var scene = runtime.Scene;
        runtime.Graphics.Fog = true;

        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Engine.Core.Tags.MainCamera;
        cam.Transform.Position = new Vector3(4f, 3f, -7f);
        cam.Transform.LookAt(new Vector3(0f, 0.6f, 0f));
        cam.AddComponent<Camera>().FieldOfView = 55f;
        // The listener follows the camera, so sounds are heard from the viewpoint.
        runtime.Audio.Listener = cam.Transform;

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Rot.Euler(45f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Shadows = true;

        var ground = scene.CreateObject("Ground");
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = MeshBuilder.Plane(400f, 400f, 1, 1, 80f);
        gr.Material = new Material("ground") { Color = new Vector4(0.55f, 0.7f, 0.45f, 1f), TextureName = "grass" };

        int stored = runtime.Prefs.ReadInt(PrefKeys.CurrentVehicle, PrefKeys.CurrentVehicleMissing, runtime.Log);
        // The stored number may be the missing marker or come from a catalogue of another length,
        // so anything outside 0 to Count - 1 falls back to the first vehicle. With four vehicles,
        // 3 is kept while 4 and -1 both become 0.
        int index = stored >= 0 && stored < VehicleCatalogue.Count ? stored : 0;
        // The checked index picks both the entry and its paint, so the two always belong together;
        // the shared paint set is the one the main menu also uses.
        var model = DisplayModels.Build(scene, VehicleCatalogue.Entries[index], VehiclePaint.Shared[index], ground.Transform);
        Shapes.VehicleShapes.Apply(model.Root, VehicleCatalogue.Entries[index].Id);

        var ui = new Ui(scene);
        var canvas = ui.Canvas("Level Canvas", 0).GameObject;
        // Offsets grow downwards: 24 moves the title down from the top edge, and -24 moves the
        // hint up from the bottom edge.
        ui.Text("Level Name", canvas, Ui.Top, new Vector2(800f, 60f), new Vector2(0f, 24f), level.Title, 40f);
        ui.Text("Hint", canvas, Ui.Bottom, new Vector2(800f, 40f), new Vector2(0f, -24f), "ESC: BACK TO MENU", 24f, TextAlignment.MiddleCenter, Ui.DimText);

        // The hint above is only text; leaving the level is the work of this component, on an
        // object of its own.
        scene.CreateObject("Back To Menu").AddComponent<BackToMenu>();
    }
}
