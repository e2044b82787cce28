using System.Numerics;
using Content.Levels;
using Content.Shared;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Control;
using Game.Vehicle;
using Game.Vehicle.View;

namespace Content.Scenes;

/// <summary>
/// Free driving on the proving ground at dusk, with no goal: a jump over a gap on the strip, a wall
/// beside the start to see the camera pull in, the player's chosen vehicle with its headlights on,
/// the level HUD and its on-screen controls, a frame counter (F4) and a restart button.
/// </summary>
public static class FreeDrive
{
    public const string Name = "freedrive";

    public static readonly Vector3 Start = ProvingGround.StartPosition;
    // The jump: a kicker on the centre line, a gap, a landing ramp back down to the strip.
    public static readonly Vector3 KickerFoot = new(0f, 0f, 80f);
    public const float KickerDegrees = 15f, KickerLength = 9f, KickerWidth = 8f, GapLength = 14f, LandingDegrees = 10f, LandingWidth = 10f;
    // A wall along the left edge of the strip, just past the boards.
    public static readonly Vector3 WallCentre = new(-14f, 0f, 10f);
    public static readonly Vector3 WallSize = new(0.6f, 2.5f, 70f);

    // Dusk: a low orange sun, a dim blue ambient, the fog and sky darkening towards night.
    public static readonly Vector3 SunEuler = new(7f, -120f, 0f);
    public static readonly Vector4 SunColor = new(1f, 0.55f, 0.3f, 1f);
    public const float SunIntensity = 0.45f;
    public static readonly Vector4 Ambient = new(0.2f, 0.2f, 0.28f, 1f);
    public static readonly Vector4 Sky = new(0.3f, 0.24f, 0.38f, 1f);
    public const float FogStart = 60f, FogEnd = 420f;

    /// <summary>The fence round the apron, half its side; the strip runs on north between fences of its own.</summary>
    public const float ApronHalf = 195f;

    public const string FpsName = "Frame Counter", RestartName = "Restart";

    public static readonly SceneDefinition Definition = new(Name, static rt => Build(rt));

    public static VehicleMenu Build(Runtime rt)
    {
        LevelKit.Settings(rt, SunEuler);
        Dusk(rt);
        ProvingGround.BuildCourse(rt);

        var ramp = LevelKit.Paint("ramp", LevelKit.RampColor, "stripes");
        var lip = LevelKit.Ramp(rt, "Kicker", KickerFoot, 0f, KickerDegrees, KickerLength, KickerWidth, ramp);
        float landLength = lip.Y / MathF.Sin(LandingDegrees * MathF.PI / 180f);
        LevelKit.Landing(rt, "Landing", lip with { Y = 0f, Z = lip.Z + GapLength + landLength }, 0f, LandingDegrees, landLength, LandingWidth, ramp);
        LevelKit.Box(rt, "Wall", WallCentre + new Vector3(0f, WallSize.Y, 0f), WallSize, Quaternion.Identity,
            LevelKit.Paint("wall", LevelKit.ConcreteColor, "concrete"));

        var menu = LevelKit.Spawner(rt, Start, Vector3.UnitZ);
        LevelKit.Enclose(rt, menu,
            new PlayArea.Zone(new Vector2(-ApronHalf), new Vector2(ApronHalf)),
            new PlayArea.Zone(new Vector2(-ProvingGround.StripWidth * 0.5f - 1f, ApronHalf), new Vector2(ProvingGround.StripWidth * 0.5f + 1f, ProvingGround.StripStartZ + ProvingGround.StripLength)));
        menu.vehicles = LevelVehicles.PlayerTemplates(HeadlightsOn);
        menu.cam!.GetComponent<Camera>()!.BackgroundColor = Sky;
        LevelKit.Stunts(rt);
        Counter(rt);
        return menu;
    }

    private static void Dusk(Runtime rt)
    {
        var sun = rt.Scene.Find("Sun")!.GetComponent<Light>()!;
        sun.Color = SunColor;
        sun.Intensity = SunIntensity;
        rt.Graphics.AmbientColor = Ambient;
        rt.Graphics.FogColor = Sky;
        rt.Graphics.FogStart = FogStart;
        rt.Graphics.FogEnd = FogEnd;
    }

    /// <summary>It is getting dark: the vehicle starts with its high beams on (H steps them down).</summary>
    private static void HeadlightsOn(SceneObject root)
    {
        if (root.GetComponent<LightController>() is { } lights)
            lights.headlightsOn = lights.highBeams = true;
    }

    /// <summary>The frame counter and the restart button, under the control-mode button.</summary>
    private static void Counter(Runtime rt)
    {
        var hud = rt.Scene.Find(DrivingHud.CanvasName)!;
        var ui = new Ui(rt.Scene);
        var stats = hud.AddComponent<PerformanceStats>();
        stats.fpsText = ui.Text(FpsName, hud, Ui.TopLeft, new Vector2(250f, 30f), new Vector2(24f, 248f), "", 22f, TextAlignment.MiddleLeft, Ui.DimText);
        hud.AddComponent<Game.Interface.FrameCounterKey>().counter = stats.fpsText.GameObject;
        ui.Button(RestartName, hud, Ui.TopLeft, new Vector2(250f, 44f), new Vector2(24f, 200f), "RESTART [R]", stats.Restart, 20f);
    }
}
