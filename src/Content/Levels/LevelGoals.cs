using System.Numerics;
using Content.Catalogue;
using Content.Shared;
using Engine;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Control;

namespace Content.Levels;

/// <summary>
/// What each level asks of the player, and the screen that tells how it went: the goal line on the
/// HUD, the level's result (times for the stars) and the result panel with restart and menu.
/// </summary>
public static class LevelGoals
{
    public const string ResultCanvasName = "Level Result";
    public const string GoalTextName = "Goal";
    public const string RestartName = "Result Restart", MenuName = "Result Menu";
    /// <summary>Metres the trigger reaches past the posts, both sides together.</summary>
    public const float TriggerSpare = 16f;
    public static readonly Vector4 GateColor = new(0.2f, 0.85f, 1f, 1f);
    public static readonly Vector4 UnlitStar = new(0.3f, 0.3f, 0.33f, 1f);

    /// <summary>The level's result, by its place in the menu's level list, with the star times in seconds.</summary>
    public static LevelResult Result(Runtime rt, VehicleMenu menu, string sceneName, float threeStars, float twoStars)
    {
        var result = menu.GameObject.AddComponent<LevelResult>();
        result.menu = menu;
        result.levelNumber = LevelNumber(sceneName);
        result.levelCount = LevelCatalogue.Count;
        result.threeStarSeconds = threeStars;
        result.twoStarSeconds = twoStars;
        BuildScreen(rt, result, sceneName);
        return result;
    }

    /// <summary>1-based number of the level of that scene in the menu's list; 1 when it is not listed.</summary>
    public static int LevelNumber(string sceneName)
    {
        for (int i = 0; i < LevelCatalogue.Count; i++)
            if (LevelCatalogue.Entries[i].SceneName == sceneName)
                return i + 1;
        return 1;
    }

    /// <summary>The goal's line at the top of the HUD.</summary>
    public static Text GoalLine(Runtime rt)
    {
        var canvas = rt.Scene.Find(DrivingHud.CanvasName)!;
        return new Ui(rt.Scene).Text(GoalTextName, canvas, Ui.Top, new Vector2(700f, 40f), new Vector2(0f, 12f), "", 30f, TextAlignment.MiddleCenter);
    }

    private static void BuildScreen(Runtime rt, LevelResult result, string sceneName)
    {
        var ui = new Ui(rt.Scene);
        var canvas = ui.Canvas(ResultCanvasName, 15).GameObject;
        var shade = ui.Fill("Result Shade", canvas, active: false);
        shade.AddComponent<Image>().Color = new Vector4(0f, 0f, 0f, 0.55f);
        var panel = ui.Image("Result Panel", shade, Ui.Center, new Vector2(600f, 440f), Vector2.Zero, Ui.PanelColor).GameObject;
        string title = LevelCatalogue.Entries[Math.Clamp(result.levelNumber - 1, 0, LevelCatalogue.Count - 1)].Title;
        ui.Text("Result Title", panel, Ui.Top, new Vector2(560f, 56f), new Vector2(0f, 18f), title + " COMPLETE", 40f);
        result.stars = new Image?[3];
        for (int i = 0; i < 3; i++)
            result.stars[i] = ui.Image($"Result Star{i + 1}", panel, Ui.Top, new Vector2(64f, 64f), new Vector2((i - 1) * 90f, 96f), UnlitStar);
        result.timeText = ui.Text("Result Time", panel, Ui.Top, new Vector2(560f, 48f), new Vector2(0f, 182f), "", 36f, TextAlignment.MiddleCenter, Ui.Accent);
        result.scoreText = ui.Text("Result Points", panel, Ui.Top, new Vector2(560f, 36f), new Vector2(0f, 232f), "", 26f);
        result.recordText = ui.Text("Result Record", panel, Ui.Top, new Vector2(560f, 32f), new Vector2(0f, 272f), "", 22f, TextAlignment.MiddleCenter, Ui.DimText);
        result.restartButton = ui.Button(RestartName, panel, Ui.BottomLeft, new Vector2(250f, 64f), new Vector2(40f, -30f), "RESTART", () => { }, 28f);
        result.menuButton = ui.Button(MenuName, panel, Ui.BottomRight, new Vector2(250f, 64f), new Vector2(-40f, -30f), "MENU", () => { }, 28f);
        result.panel = shade;
    }

    /// <summary>A gate of two posts and a beam across a road at <paramref name="at"/>, facing <paramref name="along"/>; returns its trigger (the gate is its parent).</summary>
    public static SceneObject Gate(Runtime rt, string name, Vector3 at, Vector3 along, float width, Material material)
    {
        const float height = 5f;
        var yaw = Rot.LookRotation(Vector3.Normalize(along with { Y = 0f }), Vector3.UnitY);
        var gate = rt.Scene.CreateObject(name);
        gate.Transform.SetPositionAndRotation(at, yaw);
        var beamMesh = MeshBuilder.Box(new Vector3(width + 1.2f, 0.8f, 0.6f));
        var postMesh = MeshBuilder.Box(new Vector3(0.6f, height, 0.6f));
        foreach (float side in new[] { -1f, 1f })
            Visual(rt, gate, "Post", new Vector3(side * (width * 0.5f + 0.3f), height * 0.5f, 0f), postMesh, material);
        Visual(rt, gate, "Beam", new Vector3(0f, height + 0.4f, 0f), beamMesh, material);
        var trigger = rt.Scene.CreateObject(name + " Trigger", gate.Transform);
        trigger.Transform.LocalPosition = new Vector3(0f, height * 0.5f, 0f);
        var box = trigger.AddComponent<BoxCollider>();
        // Wider and taller than the gate: a wheel off the road or a hop through still counts.
        box.Size = new Vector3(width + TriggerSpare, height + 3f, 3f);
        box.IsTrigger = true;
        return trigger;
    }

    // Drawn only: the posts stand beside the road, nothing to crash into on the racing line.
    private static void Visual(Runtime rt, SceneObject parent, string name, Vector3 local, Mesh mesh, Material material)
    {
        var o = rt.Scene.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = local;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }
}
