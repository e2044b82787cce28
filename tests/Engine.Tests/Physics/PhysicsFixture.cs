using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Physics;

/// <summary>Scene builders shared by the physics tests (and the bench).</summary>
internal static class PhysicsFixture
{
    /// <summary>A static box whose top face is at y = 0.</summary>
    public static BoxCollider Ground(Runtime rt, float size = 40f)
    {
        var o = rt.Scene.CreateObject("ground");
        o.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    public static Rigidbody Box(Runtime rt, Vector3 position, float mass = 1f, float size = 1f, string name = "box")
    {
        var o = rt.Scene.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = new Vector3(size);
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>A flat grid of n x n cells in the xz plane, front faces up (clockwise seen from above).</summary>
    public static Mesh Grid(int cells, float cell, float y = 0f)
    {
        int n = cells + 1;
        var v = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                v[z * n + x] = new Vector3(x * cell, y, z * cell);
        var t = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * n + x;
                t.AddRange([a, a + n, a + 1, a + 1, a + n, a + n + 1]);
            }
        return new Mesh { Vertices = v, Triangles = t.ToArray() };
    }

    /// <summary>Runs a runtime with no gravity so a force test sees only its own force.</summary>
    public static Runtime Weightless()
    {
        var rt = new Runtime();
        rt.Physics.Gravity = Vector3.Zero;
        return rt;
    }
}

/// <summary>Records the contact and trigger callbacks its object receives.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Events = new();
    public float BeginRelativeSpeed = -1f;
    public Vector3 BeginNormal;
    public int BeginContacts;
    public Collider? LastOther;

    protected override void OnContactBegin(Collision c)
    {
        Events.Add("begin " + c.Collider.Name);
        if (BeginRelativeSpeed < 0f)
        {
            BeginRelativeSpeed = c.RelativeVelocity.Length();
            BeginContacts = c.ContactCount;
            BeginNormal = c.ContactCount > 0 ? c.GetContact(0).Normal : Vector3.Zero;
        }
        LastOther = c.Collider;
    }

    protected override void OnContactPersist(Collision c) => Events.Add("persist " + c.Collider.Name);
    protected override void OnContactEnd(Collision c) => Events.Add("end " + c.Collider.Name);
    protected override void OnTriggerBegin(Collider other) => Events.Add("enter " + other.Name);
    protected override void OnTriggerPersist(Collider other) => Events.Add("stay " + other.Name);
    protected override void OnTriggerEnd(Collider other) => Events.Add("exit " + other.Name);

    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
}
