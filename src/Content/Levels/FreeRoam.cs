using System.Numerics;
using Content.Vehicles;
using Engine;
using Engine.Core;
using Engine.Mathf;
using Engine.Scenes;
using Game.Control;
using Game.Vehicle.AI;

namespace Content.Levels;

/// <summary>
/// Open country with a ring road. Two cars lap the ring on their own along a closed chain of
/// markers, slowing for the bends; the middle has a dirt field with jumps to play on.
/// </summary>
public static class FreeRoam
{
    public const string Name = "Free Roam";
    public const float RingHalfX = 150f, RingHalfZ = 110f, RingSquareness = 4f, RoadWidth = 12f;
    public const int RingPoints = 72;
    /// <summary>The fence round the country, well outside the ring.</summary>
    public const float AreaHalfX = 200f, AreaHalfZ = 160f;
    /// <summary>Markers: every third ring point, reached within this radius.</summary>
    public const int MarkerStride = 3;
    public const float MarkerRadius = 9f;
    /// <summary>Throttle factor on the straights and in the tightest bend.</summary>
    public const float StraightSpeed = 1f, BendSpeed = 0.55f;
    public static readonly Vector3 Start = new(0f, 0f, -RingHalfZ);
    /// <summary>The start is ring point 54 (three quarters round); checkpoints every twelfth point on from there, a lap.</summary>
    public const int StartRingPoint = 54, CheckpointCount = 6;
    public static int CheckpointIndex(int k) => (StartRingPoint + RingPoints / CheckpointCount * (k + 1)) % RingPoints;
    /// <summary>Star times for the lap, seconds.</summary>
    public const float ThreeStarSeconds = 55f, TwoStarSeconds = 75f;
    public static readonly VehicleTuning[] DriverTunings =
    [
        SportsCar.Tuning with { Name = "Road Driver Blue", BodyColor = new Vector4(0.1f, 0.3f, 0.85f, 1f) },
        RallyCar.Tuning with { Name = "Road Driver Green", BodyColor = new Vector4(0.15f, 0.65f, 0.25f, 1f) },
    ];

    public static readonly SceneDefinition Definition = new(Name, static rt => Build(rt));

    public static List<Vector3> Ring() => RoadKit.Superellipse(Vector3.Zero, RingHalfX, RingHalfZ, RingSquareness, RingPoints);

    public static VehicleMenu Build(Runtime rt)
    {
        LevelKit.Settings(rt, new Vector3(35f, 60f, 0f));
        LevelKit.Ground(rt, 1200f, LevelKit.GrassColor, "grass", LevelKit.Grass);
        var asphalt = LevelKit.Paint("road", Vector4.One, "road");
        var dirt = LevelKit.Paint("dirt", new Vector4(0.75f, 0.6f, 0.45f, 1f), "dirt");
        var ramp = LevelKit.Paint("ramp", LevelKit.RampColor, "stripes");

        var ring = Ring();
        RoadKit.Road(rt, "Ring Road", ring, RoadWidth, closed: true, asphalt);

        LevelKit.Box(rt, "Dirt Field", new Vector3(0f, RoadKit.RoadRaise, 0f), new Vector3(160f, 0.3f, 110f), Quaternion.Identity, dirt, LevelKit.Dirt);
        LevelKit.Ramp(rt, "Field Kicker", new Vector3(-30f, 0f, -20f), 0f, 12f, 8f, 7f, ramp);
        LevelKit.Ramp(rt, "Field Hump", new Vector3(30f, 0f, 20f), 180f, 16f, 6f, 7f, ramp);
        LevelKit.Ramp(rt, "Field Table", new Vector3(40f, 0f, -30f), 90f, 10f, 10f, 9f, ramp);

        var markers = MarkerPoints(ring);
        var chain = RoadKit.Waypoints(rt, "Ring Markers", markers, closed: true, i => SpeedAt(markers, i), MarkerRadius);
        for (int d = 0; d < DriverTunings.Length; d++)
        {
            int first = d * chain.Length / DriverTunings.Length;
            SpawnDriver(rt, DriverTunings[d], chain[first], chain[(first + 1) % chain.Length]);
        }

        LevelProps.FreeRoam(rt);
        var menu = LevelKit.Spawner(rt, Start + new Vector3(0f, RoadKit.RoadRaise, 0f), Vector3.UnitX);
        LevelKit.Enclose(rt, menu, new PlayArea.Zone(new Vector2(-AreaHalfX, -AreaHalfZ), new Vector2(AreaHalfX, AreaHalfZ)));
        LevelKit.Stunts(rt);
        Checkpoints(rt, menu, ring);
        return menu;
    }

    /// <summary>A lap of the ring through its checkpoints, the last one back at the start.</summary>
    public static CheckpointChain Checkpoints(Runtime rt, VehicleMenu menu, List<Vector3> ring)
    {
        var chain = rt.Scene.CreateObject("Checkpoints").AddComponent<CheckpointChain>();
        chain.result = LevelGoals.Result(rt, menu, Name, ThreeStarSeconds, TwoStarSeconds);
        chain.goalText = LevelGoals.GoalLine(rt);
        var paint = LevelKit.Paint("checkpoint", LevelGoals.GateColor);
        var gates = new SceneObject?[CheckpointCount];
        for (int k = 0; k < CheckpointCount; k++)
        {
            int i = CheckpointIndex(k);
            var at = ring[i] + new Vector3(0f, RoadKit.RoadRaise, 0f);
            var trigger = LevelGoals.Gate(rt, $"Checkpoint {k + 1}", at, ring[(i + 1) % ring.Count] - ring[i], RoadWidth + 2f, paint);
            var gate = trigger.AddComponent<CheckpointGate>();
            gate.chain = chain;
            gate.index = k;
            gates[k] = trigger.Transform.Parent!.GameObject;
        }
        chain.gates = gates;
        return chain;
    }

    public static List<Vector3> MarkerPoints(List<Vector3> ring)
    {
        var pts = new List<Vector3>();
        for (int i = 0; i < ring.Count; i += MarkerStride)
            pts.Add(ring[i]);
        return pts;
    }

    /// <summary>Full speed on the straights, easing to <see cref="BendSpeed"/> where the ring turns hardest.</summary>
    public static float SpeedAt(List<Vector3> markers, int i)
    {
        float bend = RoadKit.Bend(markers, i, 1);
        return Mathx.Lerp(StraightSpeed, BendSpeed, bend * 8f);
    }

    /// <summary>A driver placed on <paramref name="at"/>, facing the marker after it, which it heads for.</summary>
    public static SceneObject SpawnDriver(Runtime rt, VehicleTuning tuning, VehicleWaypoint at, VehicleWaypoint next)
    {
        var ground = at.Transform.Position with { Y = RoadKit.RoadRaise };
        var dir = Vector3.Normalize((next.Transform.Position - at.Transform.Position) with { Y = 0f });
        var o = rt.Scene.Instantiate(LevelVehicles.RoadDriver(tuning), ground + new Vector3(0f, LevelVehicles.RideHeight(tuning), 0f), Rot.LookRotation(dir, Vector3.UnitY));
        o.GetComponent<FollowAI>()!.target = next.Transform;
        return o;
    }
}
