using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;
using Engine.Rendering;
using Game.Vehicle;
using Game.Vehicle.Hover;

namespace Game.Tests.Vehicle.Hover;

/// <summary>
/// A hover vehicle on the flat test ground: a box body with its centre of mass at the root and
/// hover points at given places. A left point (yaw -90) drives along the body's forward axis,
/// a right one (yaw +90) along its backward axis. Nothing sets <see cref="HoverWheel.doFloat"/>
/// unless the test does or adds a hover engine.
/// </summary>
internal sealed class HoverRig : IDisposable
{
    public const float Height = 1f;

    public readonly record struct Point(Vector3 Local, bool Left);

    public static readonly Point[] Single = [new(Vector3.Zero, Left: true)];
    public static readonly Point[] Four =
    [
        new(new Vector3(-0.8f, 0f, 1.5f), true), new(new Vector3(0.8f, 0f, 1.5f), false),
        new(new Vector3(-0.8f, 0f, -1.5f), true), new(new Vector3(0.8f, 0f, -1.5f), false),
    ];

    public HoverRig(float rootHeight = 0.5f, Point[]? points = null, float mass = 500f, bool gravity = false,
        Action<HoverWheel>? edit = null, Action<SceneObject>? addParts = null)
    {
        Runtime = TestScene.Create();
        if (!gravity)
            Runtime.Physics.Gravity = Vector3.Zero;
        Root = Runtime.Scene.CreateObject("Hover Rig", active: false);
        Root.Transform.Position = new Vector3(0f, rootHeight, 0f);
        // The hull sits above the points, clear of the ground even when they touch it.
        var hull = Runtime.Scene.CreateObject("Hull", Root.Transform);
        hull.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        hull.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.2f, 3f);
        Body = Root.AddComponent<Rigidbody>();
        Body.Mass = mass;
        Body.Drag = 0f;
        Body.AngularDrag = 0f;
        Vp = Root.AddComponent<VehicleParent>();
        Vp.hover = true;
        points ??= Single;
        Points = new HoverWheel[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var o = Runtime.Scene.CreateObject($"Point {i}", Root.Transform);
            o.Transform.LocalPosition = points[i].Local;
            o.Transform.LocalRotation = Rot.Euler(0f, points[i].Left ? -90f : 90f, 0f);
            var w = o.AddComponent<HoverWheel>();
            w.hoverDistance = Height;
            w.floatForce = 0f;
            w.brakeForce = 0f;
            w.ebrakeForce = 0f;
            edit?.Invoke(w);
            Points[i] = w;
        }
        Vp.hoverWheels = Points;
        addParts?.Invoke(Root);
        Root.SetActive(true);
        Runtime.StepPhysics(1);
    }

    public Runtime Runtime { get; }
    public SceneObject Root { get; }
    public Rigidbody Body { get; }
    public VehicleParent Vp { get; }
    public HoverWheel[] Points { get; }
    public HoverWheel Point0 => Points[0];
    public float Dt => Runtime.Clock.FixedDeltaTime;

    public void Float(bool on = true)
    {
        foreach (var p in Points)
            p.doFloat = on;
    }

    /// <summary>The body's acceleration over one physics step (m/s²).</summary>
    public Vector3 StepAcceleration()
    {
        var v0 = Body.Velocity;
        Runtime.StepPhysics(1);
        return (Body.Velocity - v0) / Dt;
    }

    /// <summary>A visible pad under a hover point, its thrust axis (z) straight down.</summary>
    public static Transform AddPad(HoverWheel w)
    {
        var pad = w.GameObject.Runtime.Scene.CreateObject("Pad", w.Transform);
        pad.Transform.LocalRotation = Rot.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var r = pad.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(new Vector3(0.4f, 0.4f, 0.1f));
        r.Material = new Material("pad");
        w.visualWheel = pad.Transform;
        return pad.Transform;
    }

    public void Dispose() => Runtime.Dispose();
}
