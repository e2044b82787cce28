/*
 * Feeds the mark maker empty lists, unusable strip lengths and an object without a wheel, and
 * checks that frames keep running and the log gives the reason. Bad values enter through the rig's
 * edit hook, before the wheel object is activated, or through the static setting once a frame has
 * run.
 */
using Engine.Logging;
using Engine.Rendering;
using Game.Vehicle;
using Game.Vehicle.Marks;
using Game.Vehicle.Wheels;

namespace Game.Tests.Vehicle.Marks;

[Collection(VehicleStatics.Name)]
public sealed class TireMarkBadInputTests
{
    [Fact]
    public void Empty_material_and_emitter_lists_still_lay_marks_with_the_default_material_and_say_so_once()
    {
        using var rig = new MarkRig(edit: r =>
        {
            r.Marks.tireMarkMaterials = [];
            r.Marks.rimMarkMaterials = null!;
            // Asphalt is surface 0 and so lands on the null entry, which must be passed over while
            // emitter 1 still drops from its authored 20 to 0.
            r.Marks.debrisParticles = [null, r.Debris[1]];
            r.Marks.sparks = null;
        });
        rig.Slide(0.7f);
        rig.Run(3);
        rig.Wheel.popped = true;
        rig.Run(3);
        var strips = rig.Strips();
        Assert.Equal(2, strips.Count);
        Assert.All(strips, s => Assert.Null(s.GetComponent<MeshRenderer>()!.Material));
        Assert.Equal(1, Count(rig, "no tyre-mark materials"));
        Assert.Equal(0f, rig.Debris[1].EmissionRate);
    }

    [Theory]
    [InlineData(7, 6)]
    [InlineData(-5, 2)]
    public void An_odd_or_too_small_length_is_made_even_and_logged(int authored, int used)
    {
        using var rig = new MarkRig();
        rig.Run(1);
        // Written past the settings' own floor, as any script could.
        GlobalControl.tireMarkLengthStatic = authored;
        rig.Slide(0.7f);
        rig.Run(2);
        var mesh = rig.Strips()[0].GetComponent<MeshRenderer>()!.Mesh!;
        // Length 7 becomes 6, giving 12 vertices and 18 triangle indices; -5 becomes 2, giving 4
        // and 6.
        Assert.Equal(2 * used, mesh.Vertices.Length);
        Assert.Equal(3 * used, mesh.Triangles.Length);
        Assert.Equal(1, Count(rig, $"using {used}"));
        // Four more seconds of marking at the corrected length; no assertion follows, so only an
        // exception that escapes a frame can fail here.
        rig.Run(200);
    }

    [Fact]
    public void A_mark_maker_without_a_wheel_does_nothing_and_says_why()
    {
        using var rig = new MarkRig();
        var stray = rig.Runtime.Scene.CreateObject("Stray").AddComponent<TireMarkCreate>();
        rig.Run(3);
        Assert.Null(stray.w);
        Assert.False(stray.creatingMark);
        Assert.True(rig.Runtime.Log.Contains("no wheel on this object", LogLevel.Warning));
    }

    private static int Count(MarkRig rig, string fragment)
    {
        var log = rig.Runtime.Log;
        int n = 0;
        for (int i = 0; i < log.Count; i++)
            if (log[i].Message.Contains(fragment, StringComparison.Ordinal))
                n++;
        return n;
    }
}
