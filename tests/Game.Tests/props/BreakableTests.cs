/*
 * Exercises breakable props and the guard against fast bodies skipping thin colliders, using balls
 * shot along z in a stepped scene. Prop builds a breakable object and ThinWall a 5 cm obstacle;
 * each test then launches balls, advances frames and reads the result through Broken, Plays or the
 * ball's position. A break shows as pieces that are no longer kinematic, a disabled trigger and a
 * destroyed sign. CollisionDestroy.playNow is static and shared by every prop, so a break in one
 * can affect how another reacts.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Game.Props;

namespace Game.Tests.Props;

/// <summary>Breakable props and the tunnelling guard in real scenes stepped at the fixed step.</summary>
[Collection(VehicleStatics.Name)]
public sealed class BreakableTests
{
    private const int MinSpeed = 5;

    /// <summary>A prop at the origin: a 3 m trigger box round two 0.5 m pieces, two sounds, one effect.</summary>
    private static CollisionDestroy Prop(PropFixture f, string name = "Cone", uniqueEffects? effect = null, int sounds = 2)
    {
        // The root is built inactive and switched on only at the end, so the prop wakes with its
        // pieces, sounds and effects already in place.
        var root = f.Scene.CreateObject(name, active: false);
        var trigger = root.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(3f);
        trigger.IsTrigger = true;
        var prop = root.AddComponent<CollisionDestroy>();
        prop.minVelocityToDestroy = MinSpeed;
        for (int i = 0; i < 2; i++)
        {
            var piece = f.Scene.CreateObject($"{name} Piece {i}", root.Transform);
            // The pieces sit at x = -0.5 and 0.5 and are 0.5 m wide, which leaves a gap from -0.25
            // to 0.25 for a small ball flying along x = 0.
            piece.Transform.LocalPosition = new Vector3(i - 0.5f, 0f, 0f);
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            piece.AddComponent<Rigidbody>().UseGravity = false;
        }
        for (int i = 0; i < sounds; i++)
        {
            var s = root.AddComponent<AudioSource>();
            s.Clip = new AudioClip("knock", new short[10]);
            s.PlayOnAwake = true;
            prop.defaultAudioToPlay.Add(s);
        }
        var doomed = f.Scene.CreateObject($"{name} Sign", root.Transform);
        prop.destroyObjects.Add(doomed);
        if (effect is not null)
            prop.effects.Add(effect);
        root.SetActive(true);
        return prop;
    }

    /// <summary>
    /// Every piece must have been let go; the length check keeps a prop with no pieces from
    /// counting as broken, since All is true on an empty array.
    /// </summary>
    private static bool Broken(CollisionDestroy p) => p.streetComponent.Length > 0 && p.streetComponent.All(rb => !rb.IsKinematic);
    /// <summary>
    /// Adds up the play counters of all the prop's sounds, so tests compare totals before and after
    /// and need not know which sound was picked.
    /// </summary>
    private static int Plays(CollisionDestroy p) => p.defaultAudioToPlay.Sum(s => s!.PlayVersion);

    [Theory]
    // entry speed (m/s) against a threshold of 5: strictly faster breaks
    [InlineData(0f, false)]
    [InlineData(MinSpeed, false)]
    [InlineData(MinSpeed + 0.5f, true)]
    [InlineData(30f, true)]
    public void A_prop_breaks_only_for_a_body_strictly_faster_than_its_threshold(float speed, bool breaks)
    {
        using var f = new PropFixture();
        var prop = Prop(f);
        // The trigger's near face is at z = -1.5. A moving ball starts 2.5 m before it, while a
        // still one is placed just outside and has to be moved in by hand.
        var start = speed > 0f ? new Vector3(0f, 0f, -4f) : new Vector3(0f, 0f, -1.6f);
        var ball = f.Ball(start, new Vector3(0f, 0f, speed));
        f.Frames(1);
        // After the first frame the pieces must be held kinematic, which shows that the prop froze
        // them before anything reached it.
        Assert.True(prop.streetComponent.All(rb => rb.IsKinematic));
        if (speed == 0f)
            ball.Position = new Vector3(0f, 0f, -1.4f);
        f.Frames(40);
        Assert.Equal(breaks, Broken(prop));
        Assert.Equal(breaks, CollisionDestroy.playNow);
        // A break switches the trigger off, so later bodies no longer enter it.
        Assert.Equal(!breaks, prop.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(breaks, f.Scene.Find("Cone Sign") is null);
    }

    [Fact]
    public void After_a_break_a_slow_entry_into_another_prop_rattles_it_without_breaking_it()
    {
        using var f = new PropFixture();
        var first = Prop(f, "First");
        var second = Prop(f, "Second");
        // Moved 20 m aside so that the ball sent at the first prop cannot touch this one.
        second.Transform.Position = new Vector3(20f, 0f, 0f);
        f.Ball(new Vector3(0f, 0f, -4f), new Vector3(0f, 0f, 20f), name: "Fast");
        f.Frames(10);
        Assert.True(Broken(first));
        int before = Plays(second);
        // At 2 m/s the ball is below the threshold of 5, so it enters the trigger without breaking
        // the prop.
        f.Ball(new Vector3(20f, 0f, -4f), new Vector3(0f, 0f, 2f), name: "Slow");
        f.Frames(60);
        Assert.False(Broken(second));
        // The prop has two sounds, but one slow entry plays just one of them.
        Assert.Equal(before + 1, Plays(second));
        Assert.All(second.defaultAudioToPlay, s => Assert.False(s!.PlayOnAwake && s.PlayVersion > 1));
    }

    [Fact]
    public void A_shared_effect_plays_once_and_a_second_entry_does_nothing()
    {
        using var f = new PropFixture();
        var sound = f.Scene.CreateObject("Smash").AddComponent<AudioSource>();
        sound.Clip = new AudioClip("smash", new short[10]);
        int spawned = 0;
        // Both props hold the same effect instance, so its played status is shared: whichever
        // breaks first uses it up, and the counters stay at 1 after the second break.
        var effect = new uniqueEffects { playSound = sound, playEffect = new Template("Puff", _ => spawned++) };
        var a = Prop(f, "A", effect);
        var b = Prop(f, "B", effect);
        b.Transform.Position = new Vector3(20f, 0f, 0f);
        f.Ball(new Vector3(0f, 0f, -4f), new Vector3(0f, 0f, 20f), name: "Into A");
        f.Ball(new Vector3(20f, 0f, -4f), new Vector3(0f, 0f, 20f), name: "Into B");
        f.Frames(20);
        Assert.True(Broken(a) && Broken(b));
        Assert.True(effect.getPlayedStatus());
        Assert.Equal(1, spawned);
        Assert.Equal(1, sound.PlayVersion);

        // A is already broken and its trigger is off, so another ball at the same speed must add
        // no plays.
        int plays = Plays(a);
        f.Ball(new Vector3(0f, 0f, -4f), new Vector3(0f, 0f, 20f), name: "Again");
        f.Frames(20);
        Assert.Equal(plays, Plays(a));
    }

    [Fact]
    public void A_collider_without_a_body_is_ignored_and_missing_sounds_are_logged()
    {
        using var f = new PropFixture();
        var prop = Prop(f, "Quiet", sounds: 0);
        // Set by hand to put the scene in the state that follows a break elsewhere.
        CollisionDestroy.playNow = true;
        var wall = f.Scene.CreateObject("Static");
        wall.Transform.Position = new Vector3(0f, 0f, -3f);
        var box = wall.AddComponent<BoxCollider>();
        f.Frames(2);
        // The wall, which has a collider but no rigidbody, is moved into the trigger after the
        // prop has started.
        wall.Transform.Position = Vector3.Zero;
        f.Ball(new Vector3(0f, 0f, -4f), new Vector3(0f, 0f, 20f));
        f.Frames(20);
        // Even a 20 m/s ball, four times the threshold, leaves the pieces kinematic on this prop
        // without sounds; the missing source is logged as an error instead.
        Assert.False(Broken(prop));
        Assert.True(f.Runtime.Log.Contains("Please add Audio Source", Engine.Logging.LogLevel.Error));
        Assert.NotNull(box);
    }

    /// <summary>A thin wall (5 cm) across +z at z = 5, on <paramref name="layer"/>.</summary>
    private static SceneObject ThinWall(PropFixture f, int layer, bool trigger = false)
    {
        var wall = f.Scene.CreateObject("Thin Wall");
        wall.Layer = layer;
        wall.Transform.Position = new Vector3(0f, 0f, 5f);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(10f, 10f, 0.05f);
        box.IsTrigger = trigger;
        return wall;
    }

    [Theory]
    // guarded, mask includes the wall's layer, ends short of the wall
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void DontGoThroughThings_stops_a_fast_small_body_at_a_thin_wall_its_mask_sees(bool guarded, bool maskSeesWall, bool stopped)
    {
        using var f = new PropFixture();
        const int wallLayer = 14;
        ThinWall(f, wallLayer);
        // At 300 m/s the ball would cover 3 m per step even at 100 steps a second, sixty times the
        // wall's thickness, so without a guard it can pass from one side to the other with no
        // contact.
        var ball = f.Ball(Vector3.Zero, new Vector3(0f, 0f, 300f), radius: 0.1f);
        // ~(1 << 14) clears only the wall's bit, so the guard still sees every other layer and the
        // result depends on this one alone.
        if (guarded)
            ball.GameObject.AddComponent<DontGoThroughThings>().layerMask = maskSeesWall ? Layers.AllMask : ~(1 << wallLayer);
        f.Frames(5);
        Assert.Equal(stopped, ball.Position.Z < 5f);
    }

    [Fact]
    public void DontGoThroughThings_tells_a_skipped_trigger_it_was_entered()
    {
        using var f = new PropFixture();
        var prop = Prop(f, "Skipped");
        prop.Transform.Position = new Vector3(0f, 0f, 10f);
        // Thinned to 0.2 m, so at 400 m/s the ball can step right over the trigger and the guard
        // has to report the entry.
        prop.GetComponent<BoxCollider>()!.Size = new Vector3(3f, 3f, 0.2f);
        var ball = f.Ball(Vector3.Zero, new Vector3(0f, 0f, 400f), radius: 0.1f);
        var guard = ball.GameObject.AddComponent<DontGoThroughThings>();
        f.Frames(4);
        Assert.True(Broken(prop));
        // The guard measures the ball itself: the minimum extent equals its 0.1 m radius and the
        // partial extent is nine tenths of that.
        Assert.Equal(0.1f, guard.minimumExtent, 1e-3f);
        Assert.Equal(0.09f, guard.partialExtent, 1e-3f);
    }

    [Fact]
    public void DontGoThroughThings_without_a_body_or_with_a_bad_skin_keeps_going()
    {
        using var f = new PropFixture();
        f.Scene.CreateObject("Loose").AddComponent<DontGoThroughThings>();
        var ball = f.Ball(Vector3.Zero, new Vector3(0f, 0f, 10f), radius: 0.1f);
        // A NaN skin could spread through the guard's arithmetic into the position, so the last
        // assert wants the ball finite and still moving forward.
        ball.GameObject.AddComponent<DontGoThroughThings>().skinWidth = float.NaN;
        f.Frames(10);
        Assert.True(f.Logged("not guarding"));
        Assert.True(f.Logged("skin width"));
        Assert.True(float.IsFinite(ball.Position.Z) && ball.Position.Z > 1f);
    }
}
