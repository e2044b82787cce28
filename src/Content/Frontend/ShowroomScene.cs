using System.Numerics;
using Content.Catalogue;
using Content.Shared;
using Engine;
using Engine.Mathf;
using Engine.Scenes;
using Engine.UI;
using Game.Garage;

namespace Content.Frontend;

/// <summary>The showroom: one vehicle of the row at a time, the camera gliding to it, four level entries.</summary>
public static class ShowroomScene
{
    public const string Name = "Showroom";
    /// <summary>The camera keeps this view direction; the viewer only moves it.</summary>
    public static readonly Quaternion CameraRotation = Rot.Euler(14f, 145f, 0f);
    public const float ViewDistance = 9f;

    public static SceneDefinition Definition => new(Name, static rt => Build(rt));

    public static Viewer Build(Runtime runtime, IReadOnlyList<VehiclePaint>? paint = null)
    {
        var scene = runtime.Scene;
        var row = ShowroomFloor.Row(runtime, paint ?? VehiclePaint.Shared);
        var cam = ShowroomFloor.Camera(runtime, new Vector3(4f, 3f, 8f), CameraRotation);

        var o = scene.CreateObject("Viewer", active: false);
        var viewer = o.AddComponent<Viewer>();
        viewer.objects = row;
        viewer.cameraDistance = ViewDistance;
        viewer.mainCamera = cam.Transform;

        var ui = new Ui(scene);
        var canvas = ShowroomFloor.Interface(runtime, ui, "SHOWROOM").GameObject;
        var caption = canvas.AddComponent<VehicleCaption>();
        caption.viewer = viewer;
        caption.title = ui.Text("Vehicle Name", canvas, Ui.Top, new Vector2(700f, 44f), new Vector2(0f, 64f), "", 32f);
        foreach (var e in VehicleCatalogue.Entries)
            caption.titles.Add(e.Name);
        ui.Button("Previous", canvas, Ui.Left, new Vector2(70f, 110f), new Vector2(20f, 0f), "<", viewer.Previous, 48f);
        ui.Button("Next", canvas, Ui.Right, new Vector2(70f, 110f), new Vector2(-20f, 0f), ">", viewer.Next, 48f);
        ui.Button("Play", canvas, Ui.Bottom, new Vector2(220f, 60f), new Vector2(0f, -24f), "PLAY", viewer.Play, 28f);
        ui.Text("Hint", canvas, Ui.BottomRight, new Vector2(420f, 26f), new Vector2(-20f, -30f), "ESC: BACK TO THE GARAGE", 18f, TextAlignment.MiddleRight, Ui.DimText);

        var panel = ui.Group("Levels", canvas, Ui.Center, new Vector2(460f, 390f), Vector2.Zero);
        panel.AddComponent<Image>().Color = Ui.PanelColor;
        ui.Text("Levels Title", panel, Ui.Top, new Vector2(440f, 40f), new Vector2(0f, 8f), "CHOOSE A LEVEL", 26f, color: Ui.Accent);
        Action[] enter = [viewer.Level1, viewer.Level2, viewer.Level3, viewer.Level4];
        for (int i = 0; i < enter.Length; i++)
        {
            string label = (i + 1) + "  " + EntryTitle(Viewer.LevelScenes[i]);
            var button = ui.Button("Level" + (i + 1), panel, Ui.Top, new Vector2(400f, 56f), new Vector2(0f, 56f + i * 66f), label, enter[i], 24f);
            if (i == Viewer.LastPickEntryIndex)
                viewer.lastPickEntry = button;
        }
        Ui.Nav(ui.Button("Close Levels", panel, Ui.Bottom, new Vector2(160f, 44f), new Vector2(0f, -12f), "CLOSE", () => viewer.disableObject(panel), 20f), back: true, layer: 1);
        panel.SetActive(false);
        viewer.levels = panel;

        o.SetActive(true);
        return viewer;
    }

    /// <summary>Label of the entry that goes through the no-ad loading step.</summary>
    public const string LastGaragePick = "LAST GARAGE PICK";

    /// <summary>
    /// What an entry really starts: the level at its target index of the garage list, which is not
    /// the menu's level order. The no-ad step goes on to whatever the garage's track or open-road
    /// entry picked last.
    /// </summary>
    public static string EntryTitle(int sceneIndex)
    {
        string? name = sceneIndex >= 0 && sceneIndex < GarageSceneList.Layout.Length ? GarageSceneList.Layout[sceneIndex] : null;
        if (name == LoadingScenes.WithoutAdsName)
            return LastGaragePick;
        foreach (var level in LevelCatalogue.Entries)
        {
            if (level.SceneName == name)
                return level.Title;
        }
        return "LEVEL " + sceneIndex;
    }
}
