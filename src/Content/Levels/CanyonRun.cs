using System.Numerics;
using Engine;
using Engine.Scenes;
using Game.Control;

namespace Content.Levels;

/// <summary>
/// A fast road winding down a sandstone canyon, walls close on both sides, with two gap jumps and
/// a flat run-off at the end. An interceptor sets off after the player a few seconds in.
/// </summary>
public static class CanyonRun
{
    public const string Name = "Canyon Run";
    public const int PathPoints = 90;
    public const float PathStep = 12f, Sway = 45f, SwayWave = 260f;
    public const float RoadWidth = 14f, WallOffset = 11f, WallHeight = 9f;
    /// <summary>Indices of the path points where a jump is built.</summary>
    public static readonly int[] JumpsAt = [25, 60];
    public const float JumpDegrees = 12f, JumpLength = 8f, JumpGap = 14f;
    public const float ChaseDelay = 6f;
    /// <summary>The finish line: a few points short of the road's end, the rest is run-off.</summary>
    public const int FinishAt = PathPoints - 5;
    /// <summary>Star times for the run, seconds.</summary>
    public const float ThreeStarSeconds = 50f, TwoStarSeconds = 65f;
    /// <summary>The fence round the canyon country: the sand either side and a run-off at each end.</summary>
    public const float AreaHalfWidth = 110f, AreaSouth = -40f, AreaNorth = (PathPoints - 1) * PathStep + 60f;

    public static readonly SceneDefinition Definition = new(Name, static rt => Build(rt));

    /// <summary>The road's centre line: south to north, swaying side to side.</summary>
    public static List<Vector3> Path()
    {
        var pts = new List<Vector3>(PathPoints);
        for (int i = 0; i < PathPoints; i++)
        {
            float z = i * PathStep;
            pts.Add(new Vector3(Sway * MathF.Sin(z * MathF.Tau / SwayWave), 0f, z));
        }
        return pts;
    }

    public static VehicleMenu Build(Runtime rt)
    {
        LevelKit.Settings(rt, new Vector3(60f, -60f, 0f));
        LevelKit.Ground(rt, 2400f, LevelKit.SandColor, "sand", LevelKit.Sand);
        var road = LevelKit.Paint("canyon road", Vector4.One, "road");
        var rock = LevelKit.Paint("rock", LevelKit.RockColor, "dirt");
        var ramp = LevelKit.Paint("ramp", LevelKit.RampColor, "stripes");

        var path = Path();
        RoadKit.Road(rt, "Canyon Road", path, RoadWidth, closed: false, road);
        RoadKit.Walls(rt, "Canyon Wall", path, WallOffset, WallHeight, rock);
        foreach (int i in JumpsAt)
            Jump(rt, path, i, ramp);

        var start = path[1] + new Vector3(0f, RoadKit.RoadRaise, 0f);
        var heading = Vector3.Normalize(path[2] - path[1]);
        LevelProps.CanyonRun(rt);
        var menu = LevelKit.Spawner(rt, start, heading);
        LevelKit.Enclose(rt, menu, new PlayArea.Zone(new Vector2(-AreaHalfWidth, AreaSouth), new Vector2(AreaHalfWidth, AreaNorth)));
        LevelKit.Stunts(rt);
        var chase = rt.Scene.CreateObject("Canyon Chase").AddComponent<PursuitSchedule>();
        chase.spawner = menu;
        chase.firstChaseDelay = ChaseDelay;
        chase.maxChasers = 1;
        chase.maxRammers = 0;

        var result = LevelGoals.Result(rt, menu, Name, ThreeStarSeconds, TwoStarSeconds);
        var line = LevelGoals.Gate(rt, "Finish Line", path[FinishAt] + new Vector3(0f, RoadKit.RoadRaise, 0f), path[FinishAt + 1] - path[FinishAt], RoadWidth + 1f,
            LevelKit.Paint("finish", new Vector4(0.95f, 0.95f, 0.95f, 1f), "checker"));
        var finish = line.AddComponent<FinishLine>();
        finish.result = result;
        finish.goalText = LevelGoals.GoalLine(rt);
        return menu;
    }

    private static void Jump(Runtime rt, List<Vector3> path, int i, Engine.Rendering.Material ramp)
    {
        var a = path[i];
        var dir = Vector3.Normalize(path[i + 1] - a);
        float yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
        var lip = LevelKit.Ramp(rt, $"Canyon Jump {i}", a + new Vector3(0f, RoadKit.RoadRaise, 0f), yaw, JumpDegrees, JumpLength, RoadWidth - 2f, ramp);
        float landLength = lip.Y / MathF.Sin(9f * MathF.PI / 180f);
        var foot = (lip + dir * (JumpGap + landLength)) with { Y = RoadKit.RoadRaise };
        LevelKit.Landing(rt, $"Canyon Landing {i}", foot, yaw, 9f, landLength, RoadWidth - 2f, ramp);
    }
}
