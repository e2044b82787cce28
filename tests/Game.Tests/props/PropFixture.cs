/*
 * Builds a headless engine runtime whose input comes from a scripted device, so that tests drive
 * time and input by hand. A test creates it in a using statement, adds objects to its scene,
 * advances it by frames or seconds, then checks component state or the log.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Input;
using Engine.Physics;

namespace Game.Tests.Props;

/// <summary>A bare headless scene with a scripted input device, stepped one physics step per frame.</summary>
internal sealed class PropFixture : IDisposable
{
    public const float Step = 0.02f;

    public readonly Runtime Runtime = new();
    public readonly ScriptedInputBackend Device = new();

    public PropFixture()
    {
        Runtime.Input.Backend = Device;
        // playNow is static and outlives a test, so it is cleared both here and on disposal to
        // keep one test's value from reaching the next.
        Game.Props.CollisionDestroy.playNow = false;
    }

    public Scene Scene => Runtime.Scene;

    public void Seconds(float seconds) => Runtime.RunSeconds(seconds, Step);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            Runtime.Frame(Step);
    }

    /// <summary>A weightless dynamic ball without drag, moving at <paramref name="velocity"/>.</summary>
    public Rigidbody Ball(Vector3 at, Vector3 velocity, float radius = 0.25f, string name = "Ball")
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = radius;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 5f;
        rb.UseGravity = false;
        rb.Drag = 0f;
        rb.AngularDrag = 0f;
        rb.Velocity = velocity;
        return rb;
    }

    public bool Logged(string fragment) => Runtime.Log.Contains(fragment);

    public void Dispose()
    {
        Runtime.Dispose();
        Game.Props.CollisionDestroy.playNow = false;
    }
}
