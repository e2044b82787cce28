/*
 * Builds the chase level on a runtime and returns the VehicleMenu that its gameplay parts share.
 * Build lays out the floor, walls, pillars, barriers and ramp, then creates the menu, which has to
 * exist before the play area, gate, director and escape meter because each is handed it. The class
 * keeps no mutable state: after Build, PursuitGate and PursuitSchedule send pursuers through that
 * one menu, each with its own counters and timers.
 */
using System.Numerics;
using Content.Shared;
using Engine;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Control;

namespace Content.Levels;

/// <summary>
/// A walled concrete arena with pillars and barriers to break the pursuers' line of sight.
/// Interceptors arrive on a timer; the arch in the middle releases a rammer from the start line.
/// </summary>
public static class Pursuit
{
    public const string Name = "Pursuit";
    /// <summary>
    /// Full side length. The floor, walls and play area follow from it, but the pillars, barriers,
    /// start and gate use fixed coordinates (pillar centres reach z = 100), so shrinking it can
    /// leave them outside.
    /// </summary>
    public const float ArenaSize = 260f;
    public const float WallHeight = 4f;
    /// <summary>The player starts facing -z, so interceptors (10 m along +z) appear behind.</summary>
    public static readonly Vector3 Start = new(0f, 0f, 90f);
    public static readonly Vector3 Heading = -Vector3.UnitZ;
    /// <summary>
    /// On the centre line, 80 units straight ahead of Start along Heading.
    /// </summary>
    public static readonly Vector3 GatePosition = new(0f, 0f, 10f);
    /// <summary>Seconds free of the chasers that fill the survival meter; star times in seconds.</summary>
    public const float EscapeSeconds = 50f, ThreeStarSeconds = 60f, TwoStarSeconds = 90f;

    public static readonly SceneDefinition Definition = new(Name, static rt => Build(rt));

    public static VehicleMenu Build(Runtime rt)
    {
        LevelKit.Settings(rt, new Vector3(40f, 120f, 0f));
        LevelKit.Ground(rt, 900f, LevelKit.SandColor, "sand", LevelKit.Sand);
        var asphalt = LevelKit.Paint("arena", LevelKit.AsphaltColor, "asphalt");
        var concrete = LevelKit.Paint("concrete", LevelKit.ConcreteColor, "concrete");
        var stripes = LevelKit.Paint("barrier", LevelKit.RampColor, "stripes");
        LevelKit.Box(rt, "Arena Floor", new Vector3(0f, RoadKit.RoadRaise, 0f), new Vector3(ArenaSize, 0.4f, ArenaSize), Quaternion.Identity, asphalt);

        float h = ArenaSize * 0.5f;
        for (int i = 0; i < 4; i++)
        {
            var rot = Rot.Euler(0f, 90f * i, 0f);
            var outward = Vector3.Transform(Vector3.UnitZ, rot);
            // Each wall is 2 thick and centred 1 beyond the half size of 130, so its inner face
            // meets the floor's edge; the extra 4 of length reaches the outer faces at 132 and
            // closes the corners.
            LevelKit.Box(rt, $"Arena Wall {i}", outward * (h + 1f) + new Vector3(0f, WallHeight, 0f), new Vector3(ArenaSize + 4f, WallHeight + 1f, 2f), rot, concrete);
        }

        // Pillars on a grid, leaving the centre line open for the run to the gate.
        for (int x = -2; x <= 2; x++)
            for (int z = -2; z <= 2; z++)
            {
                if (x == 0)
                    continue;
                // x & 1 is 1 for -1 as well as for 1, so both inner columns shift by 20: their z
                // runs from -60 to 100 against -80 to 80 in the outer ones, which staggers the
                // gaps.
                var at = new Vector3(x * 40f, 6f, z * 40f + 20f * (x & 1));
                LevelKit.Box(rt, $"Pillar {x}.{z}", at, new Vector3(4f, 6f, 4f), Quaternion.Identity, concrete);
            }
        for (int i = 0; i < 6; i++)
        {
            var at = new Vector3(-50f + 20f * i, 1.2f, -60f + (i % 2) * 25f);
            LevelKit.Box(rt, $"Barrier {i}", at, new Vector3(10f, 1.2f, 1f), Rot.Euler(0f, 30f * (i - 2), 0f), stripes);
        }
        LevelKit.Ramp(rt, "Escape Ramp", new Vector3(0f, 0f, -50f), 180f, 12f, 9f, 8f, stripes);

        LevelProps.Pursuit(rt);
        var menu = LevelKit.Spawner(rt, Start, Heading);
        // The zone ends at 132 on each side, level with the outer faces of the walls.
        LevelKit.Area(rt, menu, new PlayArea.Zone(new Vector2(-ArenaSize * 0.5f - 2f), new Vector2(ArenaSize * 0.5f + 2f)));
        LevelKit.Stunts(rt);

        var notice = GateNotice(rt);
        BuildGate(rt, menu, notice, stripes);

        // The director keeps its own rammer count, so rammers released by the gate do not use up
        // its maxRammers.
        var director = rt.Scene.CreateObject("Pursuit Director").AddComponent<PursuitSchedule>();
        director.spawner = menu;

        var escape = menu.GameObject.AddComponent<EscapeMeter>();
        escape.result = LevelGoals.Result(rt, menu, Name, ThreeStarSeconds, TwoStarSeconds);
        escape.fillSeconds = EscapeSeconds;
        escape.goalText = LevelGoals.GoalLine(rt);
        var hud = rt.Scene.Find(DrivingHud.CanvasName)!;
        escape.meterBar = new Ui(rt.Scene).Slider("Escape Meter", hud, Ui.Top, new Vector2(360f, 12f), new Vector2(0f, 54f), 0f, 1f, interactable: false);
        escape.meterBar.FillColor = LevelGoals.GateColor;
        return menu;
    }

    private static void BuildGate(Runtime rt, VehicleMenu menu, Text notice, Material stripes)
    {
        const float width = 14f, height = 6f;
        // Centres at 7.6 and a width of 1.2 put the posts' inner faces at 7, leaving exactly the
        // 14 that the trigger spans.
        foreach (float s in new[] { -1f, 1f })
            LevelKit.Box(rt, $"Gate Post {(s < 0 ? "L" : "R")}", GatePosition + new Vector3(s * (width * 0.5f + 0.6f), height, 0f), new Vector3(1.2f, height, 1.2f), Quaternion.Identity, stripes);
        LevelKit.Box(rt, "Gate Beam", GatePosition + new Vector3(0f, height + 1f, 0f), new Vector3(width + 2.4f, 1f, 1.2f), Quaternion.Identity, stripes);

        var trigger = rt.Scene.CreateObject("Rammer Gate");
        trigger.Transform.Position = GatePosition + new Vector3(0f, height * 0.5f, 0f);
        var box = trigger.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, height, 2f);
        box.IsTrigger = true;
        var gate = trigger.AddComponent<PursuitGate>();
        gate.spawner = menu;
        gate.notice = notice;
    }

    private static Text GateNotice(Runtime rt)
    {
        // The canvas is found by name, so the HUD must already be in the scene when this runs.
        var canvas = rt.Scene.Find(DrivingHud.CanvasName)!;
        var ui = new Ui(rt.Scene);
        return ui.Text("Gate Notice", canvas, Ui.Top, new Vector2(800f, 50f), new Vector2(0f, 130f), "", 36f, TextAlignment.MiddleCenter, DrivingHud.CrashColor);
    }
}
