using System.Numerics;
using Content.Catalogue;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Ads;

namespace Content.Frontend;

/// <summary>
/// Stand-in for the garage until it is built: its level entries, which hand the next scene to
/// the loading scene through the two process-wide indices and open it.
/// </summary>
public static class GarageStandIn
{
    public const string Name = "Garage";

    public static SceneDefinition Definition => new(Name, Build);

    public static void Build(Runtime runtime)
    {
        var scene = runtime.Scene;
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>().BackgroundColor = new Vector4(0.12f, 0.1f, 0.09f, 1f);

        var ui = new Ui(scene);
        var canvas = ui.Canvas("Garage Canvas", 0).GameObject;
        ui.Text("Title", canvas, Ui.Top, new Vector2(800f, 70f), new Vector2(0f, 80f), "GARAGE", 48f);
        var levels = LevelCatalogue.Entries;
        int count = Math.Min(levels.Count, 3);
        for (int i = 0; i < count; i++)
        {
            int entry = i;
            ui.Button("Level" + (i + 1), canvas, Ui.Center, new Vector2(420f, 70f), new Vector2(0f, -60f + i * 90f),
                levels[i].Title, () => Enter(runtime, entry), 28f);
        }
    }

    /// <summary>Level entries 1 and 2 go through the interstitial to their level; entry 3 goes on through the no-ad step.</summary>
    public static void Enter(Runtime runtime, int entry)
    {
        switch (entry)
        {
            case 0: ShowIntersitial.levelIndex = GarageSceneList.FirstLevel; break;
            case 1: ShowIntersitial.levelIndex = GarageSceneList.SecondLevel; break;
            default:
                ShowIntersitial.levelIndex = GarageSceneList.LoadingWithoutAds;
                LoadLevel.levelIndex = GarageSceneList.LaterLevels;
                break;
        }
        runtime.Scenes.LoadSceneAsync(GarageSceneList.Loading);
    }
}
