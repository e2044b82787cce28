using System.Numerics;
using Engine.Physics.Internal;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Base of all colliders. A collider belongs to the nearest <see cref="Rigidbody"/> on its object or
/// an ancestor; without one it is static. The layer and tag are the object's.
/// </summary>
public abstract class Collider : Core.Component, Core.IPoseWatcher
{
    private PhysicMaterial? material;
    private bool isTrigger;

    /// <summary>Read live by the contact filter: a trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            if (value && GameObject is not null)
                Runtime.Physics.NoteNarrowFilter();
        }
    }

    public PhysicMaterial? Material
    {
        get => material;
        set
        {
            material = value;
            if (value is not null && GameObject is not null)
                Runtime.Physics.NoteNarrowFilter();
            MarkShapeChanged();
        }
    }

    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>World-space bounds (min, max).</summary>
    public (Vector3 Min, Vector3 Max) Bounds => Runtime.Physics.BoundsOf(this);

    /// <summary>Closest point on the collider to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 worldPoint) => Runtime.Physics.ClosestPointOn(this, worldPoint);

    // World bookkeeping: the id keys contact and ignore pairs, the link is the Jitter body the shapes sit on.
    internal int Id;
    internal BodyLink? Link;
    internal readonly List<RigidBodyShape> Shapes = new();
    internal bool Queued;
    /// <summary>Pose of this collider's object in its body's frame when the shapes were built (compound children).</summary>
    internal Vector3 BuiltPosition;
    internal Quaternion BuiltRotation = Quaternion.Identity;
    /// <summary>Local change counts of the transforms between this collider and its body when last built or moved.</summary>
    internal int BuiltChainVersion = -1;
    /// <summary>This collider's transform and its body's, kept at attach time so the per-step poll reads few objects.</summary>
    internal Core.Transform? PoseTransform, PoseBody;
    /// <summary>The transforms from this collider up to its body, which tell it when they move.</summary>
    internal Core.Transform[]? WatchedChain;
    internal Core.Transform[]? ChainBuffer;
    internal PhysicsWorld? PoseWorld;
    /// <summary>A transform of the chain moved since the last poll.</summary>
    internal bool PoseMoveNoted;

    /// <summary>Its lossy scale may have changed since the last poll.</summary>
    internal bool ScaleMoveNoted;

    void Core.IPoseWatcher.PoseMoved() => PoseWorld?.NotePoseMoved(this);
    void Core.IPoseWatcher.ScaleMayHaveChanged()
    {
        ScaleMoveNoted = true;
        PoseWorld?.NotePoseMoved(this);
    }
    internal Vector3 BuiltScale = Vector3.One;
    internal int BuiltMeshVersion;

    /// <summary>The pose and source version <see cref="Shapes"/> were built for.</summary>
    internal ShapePose ShapesPose;
    internal int ShapesSourceVersion;

    /// <summary>
    /// Shapes taken off a body that let this collider go (switched off, rebuilt), kept to be put back
    /// as they are when it is built again for the same pose and source: a body switched on again
    /// then builds no shapes.
    /// </summary>
    internal readonly List<RigidBodyShape> SpareShapes = new();
    internal ShapePose SparePose;
    internal int SpareSourceVersion;

    internal bool IsLive => IsEnabledCallbackDone && !Destroyed;

    /// <summary>Terrain: always on a static body of its own, even under a rigid body (a non-convex mesh there uses its hull).</summary>
    internal virtual bool IsStaticGeometry => false;

    /// <summary>Version of the source data; a change rebuilds the shapes at the next step.</summary>
    internal virtual int SourceVersion => 0;

    /// <summary>The world starts or stops watching the source data for edits.</summary>
    internal virtual void WatchSource(bool watch) { }

    /// <summary>Builds the Jitter shapes of this collider, placed by <paramref name="pose"/> in the body's frame.</summary>
    internal abstract void BuildShapes(in ShapePose pose, List<RigidBodyShape> output);

    /// <summary>Since the last flush something besides the source data changed (size, material, enabled): the shapes are rebuilt.</summary>
    internal bool ShapeEdited = true;

    /// <summary>Shape parameters changed: rebuild at the next flush.</summary>
    protected void MarkShapeChanged()
    {
        ShapeEdited = true;
        SpareShapes.Clear();
        if (GameObject is not null)
            Runtime.Physics.QueueCollider(this);
    }

    /// <summary>Only the source data changed (a dent): the next flush may move the shapes' points in place.</summary>
    protected void MarkSourceChanged()
    {
        if (GameObject is not null)
            Runtime.Physics.QueueCollider(this);
    }

    /// <summary>Follows a change of the source data in the built shapes without rebuilding them; false when it cannot.</summary>
    internal virtual bool TryRefit() => false;

    protected override void OnEnabled() => Edited();
    protected override void OnDisabled() => Edited();
    protected override void OnDestroyed() => Edited();

    private void Edited()
    {
        ShapeEdited = true;
        Runtime.Physics.QueueCollider(this);
    }

    /// <summary>Wraps a centred shape at an offset and rotation in the body frame, or returns it as is.</summary>
    internal RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        bool identity = MathF.Abs(rotation.W) > 0.9999999f;
        if (offset.LengthSquared() < 1e-14f && identity)
            return shape;
        return new OwnedTransformed(this, shape, offset.J(), JConvert.RotationMatrix(rotation));
    }

    /// <summary>A finite positive extent, or a small default with a log line.</summary>
    internal float SaneExtent(float value, string what)
    {
        if (float.IsFinite(value) && value >= ShapeLimits.MinimumExtent)
            return value;
        float fallback = float.IsFinite(value) && value > 0f ? ShapeLimits.MinimumExtent : ShapeLimits.FallbackExtent;
        Log.Warning($"{GetType().Name} on \"{Name}\": {what} {value} is not a usable size; using {fallback}");
        return fallback;
    }

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}

/// <summary>Limits that keep degenerate authoring from reaching the solver.</summary>
internal static class ShapeLimits
{
    /// <summary>Thinner than this the solver tunnels and mass goes to zero: 1 cm.</summary>
    public const float MinimumExtent = 0.01f;
    /// <summary>Used when a size is missing altogether (zero, negative or not a number).</summary>
    public const float FallbackExtent = 0.1f;
    /// <summary>Point clouds above this are resampled on their hull; collision cost grows with the point count.</summary>
    public const int MaximumHullPoints = 256;
}

/// <summary>Where a collider's object sits in its body's frame (centre of mass already subtracted).</summary>
internal readonly struct ShapePose(Vector3 position, Quaternion rotation, Vector3 scale, bool onStaticBody) : IEquatable<ShapePose>
{
    public readonly Vector3 Position = position;
    public readonly Quaternion Rotation = rotation;
    public readonly Vector3 Scale = scale;
    public readonly bool OnStaticBody = onStaticBody;

    public Vector3 ToBody(Vector3 local) => Position + Vector3.Transform(local * Scale, Rotation);

    public bool Equals(ShapePose other)
        => Position == other.Position && Rotation == other.Rotation && Scale == other.Scale && OnStaticBody == other.OnStaticBody;

    public override bool Equals(object? obj) => obj is ShapePose other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(Position, Rotation, Scale, OnStaticBody);
}

public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            MarkShapeChanged();
        }
    }

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            MarkShapeChanged();
        }
    }

    internal override void BuildShapes(in ShapePose pose, List<RigidBodyShape> output)
    {
        var s = Abs(size * pose.Scale);
        var extents = new JVector(SaneExtent(s.X, "size x"), SaneExtent(s.Y, "size y"), SaneExtent(s.Z, "size z"));
        var box = new OwnedBox(this, extents);
        output.Add(Place(box, pose.ToBody(center), pose.Rotation));
    }
}

public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            MarkShapeChanged();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            MarkShapeChanged();
        }
    }

    internal override void BuildShapes(in ShapePose pose, List<RigidBodyShape> output)
    {
        var s = Abs(pose.Scale);
        float r = SaneExtent(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), "radius");
        output.Add(Place(new OwnedSphere(this, r), pose.ToBody(center), pose.Rotation));
    }
}

public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            MarkShapeChanged();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Total height including the caps.</summary>
    public float Height
    {
        get => height;
        set
        {
            height = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Axis of the capsule: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            direction = value is >= 0 and <= 2 ? value : 1;
            MarkShapeChanged();
        }
    }

    internal override void BuildShapes(in ShapePose pose, List<RigidBodyShape> output)
    {
        var s = Abs(pose.Scale);
        float axisScale = direction == 0 ? s.X : direction == 2 ? s.Z : s.Y;
        float radialScale = direction == 0 ? MathF.Max(s.Y, s.Z) : direction == 2 ? MathF.Max(s.X, s.Y) : MathF.Max(s.X, s.Z);
        float r = SaneExtent(radius * radialScale, "radius");
        float h = float.IsFinite(height) ? height * axisScale : 2f * r;
        float cylinder = MathF.Max(0f, h - 2f * r);
        // Jitter's capsule lies along its local y; turn it onto the chosen axis.
        var axis = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        output.Add(Place(new OwnedCapsule(this, r, cylinder), pose.ToBody(center), pose.Rotation * axis));
    }
}

/// <summary>A mesh collider: convex (a hull of the vertices, may move) or a static triangle mesh.</summary>
public sealed class MeshCollider : Collider
{
    private Rendering.Mesh? sharedMesh;
    private bool convex;

    /// <summary>For each Jitter triangle, the index of the mesh triangle it came from (degenerate ones are dropped).</summary>
    internal int[] TriangleMap = Array.Empty<int>();

    public Rendering.Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            if (countedMesh is not null)
                WatchSource(true);
            // Another mesh may carry the same version number.
            SpareShapes.Clear();
            MarkSourceChanged();
        }
    }

    public bool Convex
    {
        get => convex;
        set
        {
            convex = value;
            MarkShapeChanged();
        }
    }

    internal override int SourceVersion => sharedMesh?.Version ?? 0;

    /// <summary>A hull built from the mesh it still has follows its vertices (a dent) in place.</summary>
    internal override bool TryRefit()
        => sharedMesh is { } mesh && Shapes.Count == 1 && Shapes[0] is OwnedHull hull && ReferenceEquals(hull.Mesh, mesh)
            && hull.TryRefit(mesh.Vertices);

    // The mesh this collider is counted on while its world watches it for edits.
    private Rendering.Mesh? countedMesh;

    internal override void WatchSource(bool watch)
    {
        if (countedMesh is not null)
            Interlocked.Decrement(ref countedMesh.ColliderUses);
        countedMesh = watch ? sharedMesh : null;
        if (countedMesh is not null)
            Interlocked.Increment(ref countedMesh.ColliderUses);
    }

    internal override void BuildShapes(in ShapePose pose, List<RigidBodyShape> output)
    {
        var mesh = sharedMesh;
        if (mesh is null || mesh.VertexCount == 0)
        {
            Log.Warning($"MeshCollider on \"{Name}\" has no mesh; it collides with nothing");
            return;
        }
        if (!convex && pose.OnStaticBody)
            MeshShapes.BuildTriangles(this, mesh.Vertices, mesh.Triangles, mesh.IndexCount, pose, output, ref TriangleMap);
        else
        {
            if (!convex)
                Log.Warning($"MeshCollider on \"{Name}\" is not convex but moves with a body; using its convex hull");
            MeshShapes.BuildHull(this, mesh, pose, output);
        }
    }
}

/// <summary>A height field as static triangles, one quad per grid cell.</summary>
public sealed class TerrainCollider : Collider
{
    private TerrainData? data;

    internal int[] TriangleMap = Array.Empty<int>();

    public TerrainData? Data
    {
        get => data;
        set
        {
            data = value;
            MarkShapeChanged();
        }
    }

    internal override bool IsStaticGeometry => true;

    internal override int SourceVersion => data?.Version ?? 0;

    internal override void BuildShapes(in ShapePose pose, List<RigidBodyShape> output)
    {
        if (data is null)
        {
            Log.Warning($"TerrainCollider on \"{Name}\" has no terrain data; it collides with nothing");
            return;
        }
        data.BuildMesh(out var vertices, out var indices);
        MeshShapes.BuildTriangles(this, vertices, indices, indices.Length, pose, output, ref TriangleMap);
    }
}
