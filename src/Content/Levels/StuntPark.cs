using System.Numerics;
using Engine;
using Engine.Mathf;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Control;

namespace Content.Levels;

/// <summary>
/// An open asphalt park of kickers, a gap jump, a big flip ramp, a banked roll ramp, a loop and
/// a wall of crates: every kind of stunt within a short drive of the start.
/// </summary>
public static class StuntPark
{
    public const string Name = "Stunt Park";
    public static readonly Vector3 Start = new(0f, 0f, -120f);
    public const float PadWidth = 140f, PadLength = 320f;
    /// <summary>The fence round the park, half its width and length.</summary>
    public const float AreaHalfWidth = 120f, AreaHalfLength = 220f;

    // Gap jump on the centre line.
    public static readonly Vector3 KickerFoot = new(0f, 0f, -70f);
    public const float KickerDegrees = 14f, KickerLength = 10f, GapLength = 16f;
    // Flip ramp to the right.
    public static readonly Vector3 FlipFoot = new(35f, 0f, -60f);
    public const float FlipDegrees = 28f, FlipLength = 9f;
    // Loop to the left.
    public static readonly Vector3 LoopEntry = new(-35f, 0f, -20f);
    // Wide enough that a car's nose clears the rising road at the way in; the least speed that carries
    // a car round is then about 24 m/s.
    public const float LoopRadius = 11f, LoopWidth = 6f, LoopShift = 8f, LoopRunIn = 20f;
    public const int LoopSegments = 40;
    // A ramp banked sideways throws the car into a roll.
    public static readonly Vector3 RollFoot = new(60f, 0f, 20f);
    public const float RollDegrees = 18f, RollBankDegrees = 22f;
    public static readonly Vector3 CrateWall = new(0f, 0f, 60f);
    /// <summary>The goal: this many stunt points, the quicker the more stars (seconds).</summary>
    public const float TargetPoints = 1500f, ThreeStarSeconds = 90f, TwoStarSeconds = 150f;

    public static readonly SceneDefinition Definition = new(Name, static rt => Build(rt));

    public static VehicleMenu Build(Runtime rt)
    {
        LevelKit.Settings(rt, new Vector3(50f, -35f, 0f));
        LevelKit.Ground(rt, 900f, LevelKit.GrassColor, "grass", LevelKit.Grass);
        var asphalt = LevelKit.Paint("asphalt", LevelKit.AsphaltColor, "asphalt");
        var ramp = LevelKit.Paint("ramp", LevelKit.RampColor, "stripes");
        var concrete = LevelKit.Paint("concrete", LevelKit.ConcreteColor, "concrete");
        LevelKit.Box(rt, "Pad", new Vector3(0f, RoadKit.RoadRaise, 0f), new Vector3(PadWidth, 0.4f, PadLength), Quaternion.Identity, asphalt);

        var lip = LevelKit.Ramp(rt, "Kicker", KickerFoot, 0f, KickerDegrees, KickerLength, 8f, ramp);
        float landLength = lip.Y / MathF.Sin(10f * MathF.PI / 180f);
        var landFoot = lip with { Y = 0f, Z = lip.Z + GapLength + landLength };
        LevelKit.Landing(rt, "Landing", landFoot, 0f, 10f, landLength, 10f, ramp);

        LevelKit.Ramp(rt, "Flip Ramp", FlipFoot, 0f, FlipDegrees, FlipLength, 7f, ramp);

        Loop(rt, LoopEntry, concrete);

        RollRamp(rt, RollFoot, ramp);

        Crates(rt, CrateWall, 6, 3);
        LevelProps.StuntPark(rt);
        var menu = LevelKit.Spawner(rt, Start, Vector3.UnitZ);
        LevelKit.Enclose(rt, menu, new PlayArea.Zone(new Vector2(-AreaHalfWidth, -AreaHalfLength), new Vector2(AreaHalfWidth, AreaHalfLength)));
        LevelKit.Stunts(rt);
        var target = menu.GameObject.AddComponent<ScoreTarget>();
        target.result = LevelGoals.Result(rt, menu, Name, ThreeStarSeconds, TwoStarSeconds);
        target.target = TargetPoints;
        target.goalText = LevelGoals.GoalLine(rt);
        return menu;
    }

    /// <summary>Heading of the way into the loop (degrees of yaw): along the loop's climb as it drifts sideways.</summary>
    public static float LoopEntryYaw => MathF.Atan(LoopShift / (MathF.Tau * LoopRadius)) * Mathx.Rad2Deg;

    /// <summary>
    /// The loop with its run-in. A car that drives in straight along the run-in follows the loop's
    /// sideways drift without steering (a straight line on the inside of a cylinder is a helix).
    /// </summary>
    public static void Loop(Runtime rt, Vector3 entry, Material material)
    {
        var along = Vector3.Transform(Vector3.UnitZ, Rot.Euler(0f, LoopEntryYaw, 0f));
        LevelKit.Ramp(rt, "Loop Run-in", entry - along * LoopRunIn, LoopEntryYaw, 0f, LoopRunIn, LoopWidth, material);
        LevelKit.Loop(rt, entry, LoopRadius, LoopWidth, LoopShift, LoopSegments, material);
    }

    public const float RollWidth = 7f, RollLength = 10f;

    /// <summary>
    /// A banked kicker that throws a car into a roll. The slab is sunk until the high corner of its
    /// near edge is at the ground, so the slope rises out of the ground along a slant with no step.
    /// </summary>
    public static void RollRamp(Runtime rt, Vector3 foot, Material material)
    {
        var rot = Rot.Euler(-RollDegrees, 0f, RollBankDegrees);
        var along = Vector3.Transform(Vector3.UnitZ, rot);
        var across = Vector3.Transform(Vector3.UnitX, rot);
        float sink = MathF.Abs(across.Y) * RollWidth * 0.5f;
        LevelKit.Box(rt, "Roll Ramp", foot + along * (RollLength * 0.5f) - new Vector3(0f, sink, 0f), new Vector3(RollWidth, 0.6f, RollLength), rot, material);
    }

    /// <summary>A wall of loose crates to plough through.</summary>
    public static void Crates(Runtime rt, Vector3 baseCentre, int across, int high)
    {
        const float size = 1.2f;
        var wood = LevelKit.Paint("crate", Vector4.One, "crate");
        for (int y = 0; y < high; y++)
            for (int x = 0; x < across; x++)
            {
                var o = rt.Scene.CreateObject($"Crate {y}.{x}");
                o.Transform.Position = baseCentre + new Vector3((x - (across - 1) * 0.5f) * size * 1.02f, size * (y + 0.5f) + 0.05f, 0f);
                o.AddComponent<BoxCollider>().Size = new Vector3(size);
                var rb = o.AddComponent<Rigidbody>();
                rb.Mass = 25f;
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = MeshBuilder.Box(new Vector3(size));
                r.Material = wood;
            }
    }
}
