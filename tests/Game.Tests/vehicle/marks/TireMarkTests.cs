/*
 * Checks the strips that a sliding wheel lays on the ground: their geometry and vertex colours,
 * when they end, how they fade and how they are pooled. Each test builds its own MarkRig, sets
 * slip, surface or wheel state by hand, and advances with Run, where a frame is exactly one 0.02 s
 * physics step. Expected times are therefore frame counts, and changing the rig's frame, gap or
 * fade time shifts the ranges asserted here. A strip's fadeTime serves as its state: -1 while it
 * is being built, zero or more once released.
 */
using System.Numerics;
using Engine.Rendering;
using Game.Vehicle.Wheels;

namespace Game.Tests.Vehicle.Marks;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others in the same collection.
/// </summary>
[Collection(VehicleStatics.Name)]
public sealed class TireMarkTests
{
    private const float Tolerance = 1e-4f;

    [Fact]
    public void A_sliding_wheel_lays_a_strip_that_grows_to_its_length_and_goes_on_in_a_new_one()
    {
        const int l = 20;
        using var rig = new MarkRig(length: l);
        rig.Slide(0.7f);
        var freezes = new List<int>();
        int frame = 0, lastEdge = 0;
        // Runs until the full strip has been followed by a second one; the 400-frame cap keeps a
        // strip that never fills from hanging the test. A rise of curEdge marks a freeze, and the
        // rise from zero is left out because it starts the strip.
        while (rig.Strips().Count < 2 && frame < 400)
        {
            rig.Run(1);
            frame++;
            if (rig.Marks.curEdge > lastEdge && lastEdge > 0)
                freezes.Add(frame);
            lastEdge = rig.Marks.curEdge;
        }
        var strips = rig.Strips();
        Assert.Equal(2, strips.Count);
        var first = strips[0];
        var second = strips[1];
        Assert.Equal("Tire Mark", first.Name);
        Assert.Same(rig.Ground.Transform, first.Transform.Parent);

        // The gap rule: an edge is frozen once per gap period (5 frames of countdown, then the freeze).
        var spacing = freezes.Skip(1).Zip(freezes, (b, a) => b - a).Distinct().ToArray();
        Assert.Single(spacing);
        // With 0.02 s frames the allowed range is 5 to 7 frames; a countdown of 5 and then the
        // freeze gives 6 frames, or 0.12 s.
        Assert.InRange(spacing[0] * MarkRig.Frame, MarkRig.Gap, MarkRig.Gap + 2 * MarkRig.Frame);

        // Released when full: it now waits to fade; the new one is being built.
        Assert.InRange(first.fadeTime, 0.4f, 0.5f);
        // Still being built, so its fade countdown has not been set.
        Assert.Equal(-1f, second.fadeTime);
        var v = first.mesh!.Vertices;
        var c = first.colors!;
        Assert.Equal(2 * l, v.Length);
        // Edges lie across the tread, tyre width either side of the contact, lifted by the mark height
        // (in the strip's frame, which started at the world origin).
        for (int k = 1; k <= l / 2; k++)
        {
            Assert.Equal(-rig.Wheel.tireWidth, v[2 * k].Z, Tolerance);
            Assert.Equal(rig.Wheel.tireWidth, v[2 * k + 1].Z, Tolerance);
            Assert.Equal(MarkRig.Height, v[2 * k].Y, Tolerance);
        }
        // At 10 m/s and 6 frames per edge this is 10 * 6 * 0.02 = 1.2 m between neighbouring
        // edges.
        float stepMetres = 10f * spacing[0] * MarkRig.Frame;
        Assert.Equal(stepMetres, v[10].X - v[8].X, 3);
        // Fade-in and fade-out edges are clear; the rest carry 0.9..1 of the slip amount (0.7 - 0.2).
        for (int e = 2; e <= l; e += 2)
        {
            bool visible = e - 2 > 5 && e - 2 < l - 2;
            if (visible)
                Assert.InRange(c[e].W, 0.45f - Tolerance, 0.5f + Tolerance);
            else
                Assert.Equal(0f, c[e].W);
            Assert.Equal(c[e].W, c[e + 1].W);
            Assert.Equal(new Vector2(0f, e / 2), first.mesh.UV[e]);
        }
        // The first frozen edge (vertices 4, 5) joins the one that follows the wheel.
        Assert.Equal([4, 7, 5, 4, 6, 7], first.mesh.Triangles[9..15]);

        // The new strip starts from the last edge of the full one with one (clear) joining quad.
        var next = second.GetComponent<MeshRenderer>()!.Mesh!;
        // Vertices l and l + 1 are the full strip's last edge; exact equality means the two strips
        // meet without a gap.
        Assert.Equal(v[l], next.Vertices[0]);
        Assert.Equal(v[l + 1], next.Vertices[1]);
        Assert.Equal([0, 3, 1, 0, 2, 3], next.Triangles[..6]);
        Assert.Equal(0f, next.Colors[0].W);
    }

    /// <summary>
    /// Each row holds a label, the change made to a marking rig, the strips expected two frames
    /// later, and the new strip's material. The first three changes stop the marking, so one strip
    /// remains; the last two leave the wheel sliding, so a second strip follows.
    /// </summary>
    public static TheoryData<string, Action<MarkRig>, int, string?> Endings => new()
    {
        { "slip ends", r => r.Slide(0f), 1, null },
        { "wheel leaves the ground", r => r.Touch(MarkRig.Asphalt, grounded: false), 1, null },
        { "wheel comes off", r => r.Wheel.connected = false, 1, null },
        { "surface changes", r => r.Touch(MarkRig.Grass), 2, "tyre 1" },
        { "tyre pops", r => r.Wheel.popped = true, 2, "rim 0" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_strip_ends_when_the_wheel_stops_marking_or_the_ground_under_it_changes(string why, Action<MarkRig> change, int stripsAfter, string? newMaterial)
    {
        using var rig = new MarkRig();
        rig.Slide(0.7f);
        rig.Run(3);
        change(rig);
        rig.Run(1);
        // One frame after the change the old strip must already be released; the next frame gives
        // a replacement time to appear.
        var first = rig.Strips()[0];
        Assert.True(first.fadeTime >= 0f, why);
        rig.Run(1);
        var strips = rig.Strips();
        Assert.Equal(stripsAfter, strips.Count);
        if (newMaterial is not null)
            Assert.Equal(newMaterial, strips[^1].GetComponent<MeshRenderer>()!.Material!.Name);
        // Only a strip ended on the ground hands its end to the next one.
        bool onGround = why is not "wheel leaves the ground";
        // The expected value depends on the exact label text in Endings, so rewording that row
        // breaks this check.
        Assert.Equal(onGround, rig.Marks.continueMark);
    }

    /// <summary>
    /// The timeline after release is 20 frames (0.4 s, still waiting), 30 frames (0.6 s, about 0.1
    /// s into the fade, so alpha is near 0.9) and 80 frames (1.6 s, past the 0.5 s wait and 1 s
    /// fade).
    /// </summary>
    [Fact]
    public void A_released_strip_waits_its_fade_time_fades_for_a_second_and_goes_out_of_view_back_to_the_pool_to_serve_the_next()
    {
        using var rig = new MarkRig(fadeTime: 0.5f);
        rig.Slide(0.7f);
        rig.Run(40);
        rig.Slide(0f);
        rig.Run(1);
        var strip = rig.Strips()[0];
        var mesh = strip.mesh!;
        float before = strip.colors!.Max(c => c.W);
        Assert.True(before > 0f);

        rig.Run(20);
        Assert.False(strip.fading);
        Assert.Equal(before, strip.colors!.Max(c => c.W));
        rig.Run(10);
        Assert.True(strip.fading);
        Assert.InRange(strip.alpha, 0.8f, 0.95f);
        Assert.True(strip.colors!.Max(c => c.W) < before - 0.05f);
        Assert.False(strip.Pooled);
        rig.Run(50);
        Assert.True(strip.Pooled);
        Assert.False(strip.GameObject.ActiveInHierarchy);
        Assert.False(strip.GameObject.IsDestroyed);
        // The pooled strip still exists but is inactive, and the rig's search does not return it.
        Assert.Empty(rig.Strips());

        rig.Slide(0.7f);
        rig.Run(1);
        Assert.Same(strip, rig.Strips()[0]);
        Assert.False(strip.Pooled);
        Assert.Same(rig.Ground.Transform, strip.Transform.Parent);
        Assert.Same(mesh, strip.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Equal(-1f, strip.fadeTime);
        Assert.Equal(1f, strip.alpha);
        // The reused mesh must not show colours left from its previous use.
        Assert.All(mesh.Colors, c => Assert.Equal(0f, c.W));
    }

    [Theory]
    [InlineData(-1f, false)]
    [InlineData(0f, true)]
    public void A_negative_fade_time_keeps_strips_and_zero_fades_them_from_the_next_frame(float fadeTime, bool fades)
    {
        using var rig = new MarkRig(fadeTime: fadeTime);
        rig.Slide(0.7f);
        rig.Run(10);
        rig.Slide(0f);
        rig.Run(1);
        var strip = rig.Strips()[0];
        rig.Run(1);
        Assert.Equal(fades, strip.fading);
        // 250 frames are 5 s, well beyond the one-second fade, so a strip still in view is one
        // that is being kept.
        rig.Run(250);
        Assert.Equal(fades, strip.Pooled);
        Assert.Equal(!fades, strip.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The index is clamped to the last material of whichever list applies: Metal (2) gives tyre 1
    /// from two tyre materials, Ice (3) gives rim 2 from three rim materials, and -3 gives the
    /// first.
    /// </summary>
    [Theory]
    [InlineData(MarkRig.Asphalt, false, "tyre 0")]
    [InlineData(MarkRig.Grass, false, "tyre 1")]
    [InlineData(MarkRig.Metal, false, "tyre 1")]
    [InlineData(MarkRig.Asphalt, true, "rim 0")]
    [InlineData(MarkRig.Ice, true, "rim 2")]
    [InlineData(-3, false, "tyre 0")]
    [InlineData(40, true, "rim 2")]
    public void Strips_take_the_material_of_the_surface_clamped_to_the_list_and_the_rim_material_when_popped(int surface, bool popped, string material)
    {
        using var rig = new MarkRig();
        rig.Touch(surface);
        rig.Wheel.popped = popped;
        rig.Slide(0.7f);
        rig.Run(2);
        var renderer = rig.Strips().Single().GetComponent<MeshRenderer>()!;
        Assert.Equal(material, renderer.Material!.Name);
        Assert.False(renderer.CastShadows);
        // A popped tyre marks with its rim's width.
        float half = popped ? rig.Wheel.rimWidth : rig.Wheel.tireWidth;
        Assert.Equal(2f * half, Vector3.Distance(rig.Marks.leftPoint, rig.Marks.rightPoint), 4);
    }

    /// <summary>
    /// Turning direction does not matter and the strength has a ceiling: 300 rpm gives 0.3, while
    /// -2000 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(300f, 0.3f)]
    [InlineData(-2000f, 0.5f)]
    public void An_always_scraping_surface_marks_without_slip_as_hard_as_the_wheel_turns(float rpm, float amount)
    {
        using var rig = new MarkRig();
        rig.Touch(MarkRig.Metal);
        rig.Wheel.rawRPM = rpm;
        // The wheel stands still, yet edges are frozen by time, so 30 frames get past the clear
        // fade-in edges to vertex 8, the first that shows the amount.
        rig.Run(30, speed: 0f);
        Assert.True(rig.Marks.creatingMark);
        Assert.Equal(amount, rig.Marks.SlipAmount(), 4);
        var colors = rig.Strips().Single().GetComponent<MeshRenderer>()!.Mesh!.Colors;
        Assert.InRange(colors[8].W, 0.9f * amount - Tolerance, amount + Tolerance);
    }

    [Fact]
    public void With_the_shortest_length_every_marking_frame_makes_and_releases_a_strip()
    {
        using var rig = new MarkRig(length: 2);
        rig.Slide(0.7f);
        rig.Run(3);
        var strips = rig.Strips();
        Assert.Equal(3, strips.Count);
        Assert.All(strips, s => Assert.True(s.fadeTime >= 0f));
        Assert.False(rig.Marks.creatingMark);
    }

    [Fact]
    public void A_reserved_pool_keeps_to_its_budget_by_taking_the_strip_nearest_its_end_and_builds_nothing()
    {
        using var rig = new MarkRig(length: 2, fadeTime: 0.5f);
        var pool = Game.Vehicle.Marks.TireMarkPool.For(rig.Runtime);
        // The second argument equals the rig's mark length. At one strip per frame, five frames
        // put all five spares on the ground.
        pool.Reserve(5, 2);
        Assert.Equal(5, pool.SpareCount);
        rig.Slide(0.7f);
        rig.Run(5);
        // Descending order puts the smallest remaining fade time last, so this is the strip due to
        // be taken next.
        var first = rig.Strips().OrderByDescending(s => s.fadeTime).Last();
        // Six frames exceed the budget of five, so every measured window has to take back strips
        // that are still on the ground.
        long bytes = TestSupport.Allocation.LeastAllocated(() => rig.Run(6), windows: 3);
        var strips = rig.Strips();
        Assert.Equal(5, strips.Count);
        Assert.Equal(5, pool.LiveCount);
        Assert.Equal(0, pool.SpareCount);
        // Every strip on the ground is one of the five, the oldest taken first: all are younger than the first fade.
        Assert.All(strips, s => Assert.InRange(s.fadeTime, 0.5f - 5 * MarkRig.Frame - 1e-4f, 0.5f));
        Assert.Contains(first, strips);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Removing_the_mark_maker_releases_its_strip_to_fade_and_a_strip_lost_with_its_ground_is_dropped()
    {
        using var rig = new MarkRig();
        rig.Slide(0.7f);
        rig.Run(5);
        var strip = rig.Strips()[0];
        // The strip is a child of the ground it was laid on, so destroying the ground destroys it
        // too.
        rig.Runtime.Scene.Destroy(rig.Ground.GameObject);
        rig.Run(1);
        Assert.True(strip.GameObject.IsDestroyed);

        // New ground; the lost strip is let go and a fresh one starts on it.
        var ground = rig.Runtime.Scene.CreateObject("New Ground").AddComponent<Engine.Physics.BoxCollider>();
        rig.Wheel.contactPoint.col = ground;
        rig.Run(2);
        var fresh = rig.Strips().Single();
        Assert.Same(ground.Transform, fresh.Transform.Parent);
        // A strip that continues another copies its last edge into vertices 0 and 1; zero here
        // shows that nothing was carried over from the lost one.
        Assert.Equal(Vector3.Zero, fresh.GetComponent<MeshRenderer>()!.Mesh!.Vertices[0]);

        rig.Runtime.Scene.Destroy(rig.Marks);
        rig.Run(1);
        Assert.True(fresh.fadeTime >= 0f);
        // 120 frames are 2.4 s, longer than the 0.5 s wait plus the 1 s fade, so the strip fades
        // out even with its maker gone.
        rig.Run(120);
        Assert.True(fresh.Pooled);
    }
}
