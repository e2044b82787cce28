using System.Numerics;
using Content.Shared;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Ads;

namespace Content.Frontend;

/// <summary>
/// The loading scenes of the garage front end: "Loading" (index 1) shows one interstitial and
/// hands on to <see cref="ShowIntersitial.levelIndex"/>; "Loading Next" carries no ad and moves
/// on to <see cref="LoadLevel.levelIndex"/> at once.
/// </summary>
public static class LoadingScenes
{
    public const string Name = "Loading";
    public const string WithoutAdsName = "Loading Next";

    public static SceneDefinition Definition => new(Name, static rt => Build(rt, withAd: true));
    public static SceneDefinition WithoutAds => new(WithoutAdsName, static rt => Build(rt, withAd: false));

    public static void Build(Runtime runtime, bool withAd)
    {
        var scene = runtime.Scene;
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>().BackgroundColor = new Vector4(0.04f, 0.05f, 0.07f, 1f);

        var ui = new Ui(scene);
        var canvas = ui.Canvas("Loading Canvas", 0).GameObject;
        // The full-screen ad's buttons take the menu keys too.
        canvas.AddComponent<Game.Interface.MenuNavigator>();
        ui.Text("Title", canvas, Ui.Center, new Vector2(600f, 60f), new Vector2(0f, -20f), "LOADING", 40f);
        ui.Text("Hint", canvas, Ui.Center, new Vector2(800f, 40f), new Vector2(0f, 40f), "GET READY TO DRIVE", 22f, TextAlignment.MiddleCenter, Ui.DimText);

        var loader = scene.CreateObject(withAd ? "Show Intersitial" : "Load Level Ads");
        if (withAd)
            loader.AddComponent<ShowIntersitial>();
        else
            loader.AddComponent<LoadLevelAds>();
    }
}
