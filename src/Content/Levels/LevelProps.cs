/*
 * Places props in a level's scene by calling PropKit with positions worked out from that level's
 * own anchors, such as its start, gate, kicker foot or path points, so those props follow when an
 * anchor moves. Free roam also uses fixed world coordinates, which do not follow. The components
 * PropKit returns are dropped and nothing is remembered here, so calling a level's method twice on
 * one runtime builds a second set on top of the first.
 */
using System.Numerics;
using Engine;

namespace Content.Levels;

/// <summary>Where each driving level puts its lamps, signs, moving and breakable props; one call per level.</summary>
public static class LevelProps
{
    /// <summary>Half period of the ramp lamps (s) and of the gate beacons.</summary>
    public const float RampBlinkSeconds = 0.4f, BeaconSeconds = 0.5f;
    /// <summary>Sign spin, in the spinner's per-frame units.</summary>
    public const float SignSpin = 0.1f;
    /// <summary>
    /// Time for one crossing, so a larger value slows the deck: its 7 m slide in 3 s averages about
    /// 2.3 m/s.
    /// </summary>
    public const float PlatformLegSeconds = 3f;

    public static void StuntPark(Runtime rt)
    {
        var kick = Levels.StuntPark.KickerFoot;
        PropKit.BlinkRow(rt, "Kicker Lamps", kick + new Vector3(0f, 0f, -6f), kick + new Vector3(0f, 0f, Levels.StuntPark.KickerLength), 5f, 5, PropKit.Amber, RampBlinkSeconds, alternate: true);
        var flip = Levels.StuntPark.FlipFoot;
        PropKit.BlinkRow(rt, "Flip Lamps", flip + new Vector3(0f, 0f, -4f), flip + new Vector3(0f, 0f, Levels.StuntPark.FlipLength), 4.6f, 4, PropKit.Red, RampBlinkSeconds, alternate: false);

        var start = Levels.StuntPark.Start;
        PropKit.SpinningSign(rt, "Park Sign", start + new Vector3(-11f, 0f, 22f), 4f, LevelKit.Paint("park sign", LevelKit.RampColor, "stripes"), SignSpin);
        // Both points give the deck's top face. Platform lowers them by half the 0.5 m thickness,
        // which puts the underside level with start.
        PropKit.Platform(rt, "Sliding Deck", start + new Vector3(6f, 0.5f, 18f), start + new Vector3(13f, 0.5f, 18f), new Vector3(6f, 0.5f, 6f),
            LevelKit.Paint("deck", LevelKit.ConcreteColor, "concrete"), PlatformLegSeconds);

        // Beside the run to the kicker, not on it: debris riding the bumper would end the jump as a crash.
        for (int i = 0; i < 5; i++)
            PropKit.Cone(rt, $"Start Cone {i}", start + new Vector3(7f + 2f * i, RoadKit.RoadRaise, 30f));
        // The planks are 3 m wide with centres 12 m apart, leaving 9 m between them. Each trigger
        // reaches 1.2 m further, so the lane clear of both triggers is 6.6 m.
        PropKit.Barrier(rt, "Crate Barrier L", Levels.StuntPark.CrateWall + new Vector3(-6f, RoadKit.RoadRaise, -12f), 0f);
        PropKit.Barrier(rt, "Crate Barrier R", Levels.StuntPark.CrateWall + new Vector3(6f, RoadKit.RoadRaise, -12f), 0f);
    }

    public static void Pursuit(Runtime rt)
    {
        var gate = Levels.Pursuit.GatePosition;
        foreach (float s in new[] { -1f, 1f })
            PropKit.Beacon(rt, $"Gate Beacon {(s < 0 ? "L" : "R")}", gate + new Vector3(s * 7.6f, 7.6f, 0f), PropKit.Red, BeaconSeconds);
        // The row runs towards -Z in 8 m steps. BlinkRow takes its sides from that direction, so
        // lamps named L stand at +X here, while the beacon named L stands at -X.
        PropKit.BlinkRow(rt, "Gate Run Lamps", gate + new Vector3(0f, 0f, 30f), gate + new Vector3(0f, 0f, 6f), 8f, 4, PropKit.Amber, RampBlinkSeconds, alternate: true);

        var start = Levels.Pursuit.Start;
        PropKit.Fence(rt, "Yard Fence L", start + new Vector3(-10f, RoadKit.RoadRaise, -30f), 0f, 4);
        PropKit.Fence(rt, "Yard Fence R", start + new Vector3(10f, RoadKit.RoadRaise, -30f), 0f, 4);
        for (int i = 0; i < 4; i++)
            PropKit.Cone(rt, $"Lane Cone {i}", start + new Vector3(-3f + 2f * i, RoadKit.RoadRaise, -18f));
        PropKit.Barrier(rt, "Gate Barrier", gate + new Vector3(0f, RoadKit.RoadRaise, -14f), 0f);
    }

    public static void FreeRoam(Runtime rt)
    {
        var start = Levels.FreeRoam.Start;
        PropKit.Pond(rt, "Pond", new Vector3(40f, 0.04f, -82f), 34f, 16f);
        PropKit.Billboard(rt, "Roadside Board", start + new Vector3(34f, 0f, -16f), new Vector3(6f, 3f, 0.2f), LevelKit.Paint("board", LevelKit.RampColor, "stripes"));
        PropKit.Billboard(rt, "Field Board", new Vector3(-20f, RoadKit.RoadRaise, -40f), new Vector3(5f, 2.5f, 0.2f), LevelKit.Paint("board", LevelKit.ConcreteColor, "stripes"));
        for (int i = 0; i < 3; i++)
            PropKit.Cone(rt, $"Ring Cone {i}", start + new Vector3(24f, RoadKit.RoadRaise, -2f + 2f * i));
        PropKit.Fence(rt, "Field Fence", new Vector3(-30f, RoadKit.RoadRaise, -30f), 0f, 3);
        var kicker = new Vector3(-30f, RoadKit.RoadRaise, -20f);
        // Pairs stand at z -26, -19 and -12; the even-numbered first and last also carry point
        // lights.
        PropKit.BlinkRow(rt, "Field Kicker Lamps", kicker - new Vector3(0f, 0f, 6f), kicker + new Vector3(0f, 0f, 8f), 4.6f, 3, PropKit.Amber, RampBlinkSeconds, alternate: true);
    }

    public static void CanyonRun(Runtime rt)
    {
        var path = Levels.CanyonRun.Path();
        foreach (int i in Levels.CanyonRun.JumpsAt)
        {
            var a = path[i];
            var b = path[i + 1];
            // The segment after the jump point sets the row's direction, so i must not be the last
            // path index. With a 20 m segment the pairs stand 10, 5 and 0 m before the jump, half
            // a metre outside the road edge.
            PropKit.BlinkRow(rt, $"Jump Lamps {i}", a - (b - a) * 0.5f, a, Levels.CanyonRun.RoadWidth * 0.5f + 0.5f, 3, PropKit.Amber, RampBlinkSeconds, alternate: true);
        }
        var board = LevelKit.Paint("canyon board", LevelKit.RampColor, "stripes");
        PropKit.Billboard(rt, "Canyon Board", Side(path, 6, 9f), new Vector3(5f, 2.5f, 0.2f), board);
        for (int i = 0; i < 3; i++)
            PropKit.Cone(rt, $"Canyon Cone {i}", path[9] + new Vector3(-2f + 2f * i, RoadKit.RoadRaise, 0f));
        // Index 16 means the path needs at least 17 points. The offset is along world X, not
        // square to the road as in Side.
        PropKit.Barrier(rt, "Canyon Barrier", path[16] + new Vector3(3f, RoadKit.RoadRaise, 0f), 0f);
    }

    /// <summary>A point <paramref name="offset"/> metres to the right of path point i.</summary>
    private static Vector3 Side(List<Vector3> path, int i, float offset)
    {
        // A quarter turn of the heading: going +Z, d is (0, 0, 1) and the offset points to +X.
        // Points i and i + 1 must differ, or normalising gives NaN.
        var d = Vector3.Normalize(path[i + 1] - path[i]);
        return path[i] + new Vector3(d.Z, 0f, -d.X) * offset;
    }
}
