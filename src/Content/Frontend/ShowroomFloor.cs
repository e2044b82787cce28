/*
 * Supplies the common parts of a showroom, which a scene builder combines. Row sets the backdrop,
 * light and floor and lines up one model per catalogue vehicle along x; Camera makes the tagged
 * main camera with the audio listener; Interface adds the title and the ways out. The helpers keep
 * no state, and what they create goes into the runtime's current scene.
 */
using System.Numerics;
using Content.Catalogue;
using Content.Shared;
using Engine;
using Engine.Core;
using Engine.Mathf;
using Engine.Rendering;
using Engine.UI;
using Game.Interface;

namespace Content.Frontend;

/// <summary>What the two showrooms share: camera, lights, floor, the row of display models and the way back.</summary>
internal static class ShowroomFloor
{
    /// <summary>Metres between the display models of a row.</summary>
    public const float RowSpacing = 7f;

    /// <summary>
    /// Returns the camera object still active. A caller adding a controller that needs its fields
    /// set first can deactivate it, as the orbit showroom does.
    /// </summary>
    public static SceneObject Camera(Runtime runtime, Vector3 position, Quaternion rotation)
    {
        var cam = runtime.Scene.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.SetPositionAndRotation(position, rotation);
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 55f;
        // The same colour as the backdrop in Row; keep the two equal.
        c.BackgroundColor = new Vector4(0.09f, 0.1f, 0.13f, 1f);
        runtime.Audio.Listener = cam.Transform;
        return cam;
    }

    /// <summary>
    /// Returns the model roots in catalogue order, so index i in the list is vehicle i. The paint
    /// list needs a set for each catalogue entry, or the lookup throws.
    /// </summary>
    public static List<SceneObject> Row(Runtime runtime, IReadOnlyList<VehiclePaint> paint)
    {
        var scene = runtime.Scene;
        StudioFloor.Backdrop(runtime, new Vector4(0.09f, 0.1f, 0.13f, 1f));
        var sun = scene.CreateObject("Key Light");
        sun.Transform.Rotation = Rot.Euler(50f, 35f, 0f);
        var l = sun.AddComponent<Light>();
        l.Type = LightType.Directional;
        l.Shadows = true;

        // Two spacings more than the vehicle count, leaving room past the ends. With five vehicles
        // the length is 49 and the floor is centred at 17.5, while the models stand from 0 to 28;
        // StudioFloor.Size is then added to the plane's width.
        float length = RowSpacing * (VehicleCatalogue.Count + 2);
        var floor = scene.CreateObject("Floor");
        floor.Transform.Position = new Vector3(length * 0.5f - RowSpacing, 0f, 0f);
        var fr = floor.AddComponent<MeshRenderer>();
        fr.Mesh = MeshBuilder.Plane(length + StudioFloor.Size, StudioFloor.Size, 1, 1, StudioFloor.Size / 8f);
        fr.Material = StudioFloor.Material(new Vector4(0.3f, 0.31f, 0.35f, 1f));

        var row = new List<SceneObject>();
        var holder = scene.CreateObject("Row");
        for (int i = 0; i < VehicleCatalogue.Count; i++)
        {
            var spot = scene.CreateObject("Spot " + i, holder.Transform);
            // The spot carries the place in the row: the third vehicle stands at x = 14. The model
            // is built under it, and the list receives the model root, not the spot.
            spot.Transform.Position = new Vector3(i * RowSpacing, 0f, 0f);
            var model = DisplayModels.Build(scene, VehicleCatalogue.Entries[i], paint[i], spot.Transform);
            Shapes.VehicleShapes.Apply(model.Root, VehicleCatalogue.Entries[i].Id);
            row.Add(model.Root);
        }
        return row;
    }

    /// <summary>Escape and a button both go back to the garage; Escape through the loading scene.</summary>
    /// <param name="titleAtRight">Leaves the top centre free for an overlay's own title.</param>
    public static Canvas Interface(Runtime runtime, Ui ui, string title, bool titleAtRight = false)
    {
        var canvas = ui.Canvas("Showroom Canvas", 0);
        canvas.GameObject.AddComponent<MenuNavigator>();
        // The right-hand title is also smaller, in a box 400 wide instead of 600.
        if (titleAtRight)
            ui.Text("Title", canvas.GameObject, Ui.TopRight, new Vector2(400f, 50f), new Vector2(-20f, 16f), title, 36f, TextAlignment.MiddleRight, Ui.Accent);
        else
            ui.Text("Title", canvas.GameObject, Ui.Top, new Vector2(600f, 50f), new Vector2(0f, 16f), title, 40f, color: Ui.Accent);
        ui.Button("Back", canvas.GameObject, Ui.TopLeft, new Vector2(150f, 50f), new Vector2(20f, 16f), "GARAGE",
            () => GarageSceneList.Open(runtime, GarageScene.Name), 22f);
        // Handles leaving by key on an object of its own, apart from the button's direct call to
        // GarageSceneList.Open.
        runtime.Scene.CreateObject("Go Back").AddComponent<goBack>();
        return canvas;
    }
}
