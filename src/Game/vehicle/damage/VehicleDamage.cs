using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Vehicle.Chassis;
using Game.Vehicle.Drivetrain;
using Game.Vehicle.Hover;

namespace Game.Vehicle.Damage;

/// <summary>
/// Denting and breaking of a vehicle by hard hits: crash sound and sparks, engine and gearbox
/// health, dented meshes and colliders, loosened parts, bent suspensions, lost wheels and broken
/// glass; <see cref="Repair"/> undoes it all.
/// </summary>
public sealed partial class VehicleDamage : Component, IVehicleRepair
{
    /// <summary>Damage resistance: 0 dents fully, 1 or more is immune.</summary>
    public float strength = 1f;
    public float damageFactor = 1f;
    /// <summary>m/s: faster impacts damage as much as this.</summary>
    public float maxCollisionMagnitude = 100f;
    public int maxCollisionPoints = 2;
    /// <summary>Metres in the vehicle's frame: contacts at or below it (the underside) do no damage.</summary>
    public float collisionIgnoreHeight;
    public bool ignoreGroundedWheels;
    /// <summary>Seconds between two damaging collisions.</summary>
    public float collisionTimeGap = 0.1f;
    public float hitTime;
    public bool seamlessDeform;
    public bool usePerlinNoise = true;
    public bool calculateNormals = true;

    public List<Transform> damageParts = new();
    public List<MeshRenderer> deformMeshes = new();
    public List<MeshCollider> deformColliders = new();
    public List<Transform> displaceParts = new();

    public Mesh?[] tempMeshes = [];
    public meshVerts?[] meshVertices = [];
    public bool[] damagedMeshes = [];
    public Mesh?[] tempCols = [];
    public meshVerts?[] colVertices = [];
    public bool[] damagedCols = [];
    public List<Vector3> initialPartPositions = new();

    public Rigidbody? rb;
    public VehicleParent? vp;
    public Transform tr = null!;

    // Looked up once: a hit runs through these instead of searching components per part.
    private ShatterPart?[] meshShatters = [];
    private Motor?[] partMotors = [];
    private Transmission?[] partTransmissions = [];
    private DetachablePart?[] displaceDetachables = [];
    private DetachablePart?[] displaceParentDetachables = [];
    private Suspension?[] displaceSuspensions = [];
    private HoverWheel?[] displaceHovers = [];

    protected override void OnStart()
    {
        tr = Transform;
        rb = GetComponent<Rigidbody>();
        vp = GetComponent<VehicleParent>();
        if (vp is not null)
        {
            // Crash sounds and sparks are played here, once per collision, instead.
            vp.playCrashSounds = false;
            vp.playCrashSparks = false;
        }
        if (!float.IsFinite(strength) || strength < 0f)
            Log.Warning($"{this}: strength {strength} is not a resistance of 0 or more; using {SaneStrength(strength)}");
        deformMeshes ??= new();
        deformColliders ??= new();
        damageParts ??= new();
        displaceParts ??= new();
        PrepareMeshes();
        PrepareColliders();
        PrepareParts();
    }

    private void PrepareMeshes()
    {
        int n = deformMeshes.Count;
        tempMeshes = new Mesh?[n];
        meshVertices = new meshVerts?[n];
        damagedMeshes = new bool[n];
        meshShatters = new ShatterPart?[n];
        for (int i = 0; i < n; i++)
        {
            var filter = deformMeshes[i];
            if (filter?.Mesh is not { VertexCount: > 0 } mesh)
            {
                Log.Warning($"{this}: deform mesh {i} (\"{filter?.Name}\") has no vertices; it will not dent");
                continue;
            }
            // Dents move vertices only: the copy shares the rest with the mesh it was made from.
            var copy = mesh.CloneVertices();
            copy.Dynamic = true;
            filter.Mesh = copy;
            tempMeshes[i] = copy;
            meshVertices[i] = new meshVerts(copy.Vertices, mesh.Vertices);
            meshShatters[i] = filter.GetComponent<ShatterPart>();
        }
    }

    private void PrepareColliders()
    {
        int n = deformColliders.Count;
        tempCols = new Mesh?[n];
        colVertices = new meshVerts?[n];
        damagedCols = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var col = deformColliders[i];
            if (col?.SharedMesh is not { VertexCount: > 0 } mesh)
            {
                Log.Warning($"{this}: deform collider {i} (\"{col?.Name}\") has no mesh vertices; it will not dent");
                continue;
            }
            // Dents move vertices only: the copy shares the rest with the mesh it was made from.
            var copy = mesh.CloneVertices();
            col.SharedMesh = copy;
            tempCols[i] = copy;
            colVertices[i] = new meshVerts(copy.Vertices, mesh.Vertices);
        }
    }

    private void PrepareParts()
    {
        partMotors = new Motor?[damageParts.Count];
        partTransmissions = new Transmission?[damageParts.Count];
        for (int i = 0; i < damageParts.Count; i++)
        {
            partMotors[i] = damageParts[i]?.GameObject.GetComponent<Motor>();
            partTransmissions[i] = damageParts[i]?.GameObject.GetComponent<Transmission>();
        }
        int n = displaceParts.Count;
        initialPartPositions.Clear();
        displaceDetachables = new DetachablePart?[n];
        displaceParentDetachables = new DetachablePart?[n];
        displaceSuspensions = new Suspension?[n];
        displaceHovers = new HoverWheel?[n];
        for (int i = 0; i < n; i++)
        {
            var x = displaceParts[i];
            initialPartPositions.Add(x?.LocalPosition ?? Vector3.Zero);
            if (x is null)
                continue;
            displaceDetachables[i] = x.GameObject.GetComponent<DetachablePart>();
            displaceParentDetachables[i] = x.Parent?.GameObject.GetComponent<DetachablePart>();
            displaceSuspensions[i] = x.GameObject.GetComponent<Suspension>();
            displaceHovers[i] = x.GameObject.GetComponent<HoverWheel>();
        }
    }

    protected override void PhysicsStep()
    {
        hitTime = MathF.Max(0f, hitTime - Time.FixedDeltaTime);
        damageFactor = float.IsFinite(damageFactor) ? MathF.Max(0f, damageFactor) : 0f;
    }

    /// <summary>Resistance used in the formulas: below 0 counts as 0; not a number counts as immune.</summary>
    private static float SaneStrength(float s) => float.IsNaN(s) ? 1f : MathF.Max(0f, s);

    /// <summary>Undoes every dent, part loss and health loss.</summary>
    public void Repair()
    {
        for (int i = 0; i < partMotors.Length; i++)
        {
            if (partMotors[i] is { } m)
                m.health = 1f;
            if (partTransmissions[i] is { } t)
                t.health = 1f;
        }
        for (int i = 0; i < tempMeshes.Length; i++)
        {
            if (tempMeshes[i] is not { } mesh || meshVertices[i] is not { } mv)
                continue;
            Array.Copy(mv.initialVerts, mv.verts, mv.verts.Length);
            Upload(mesh, mv.verts, recalculateNormals: true);
            damagedMeshes[i] = false;
            meshShatters[i]?.Restore();
        }
        for (int i = 0; i < tempCols.Length; i++)
        {
            if (tempCols[i] is not { } mesh || colVertices[i] is not { } cv)
                continue;
            Array.Copy(cv.initialVerts, cv.verts, cv.verts.Length);
            UploadCollider(deformColliders[i], mesh, cv.verts);
            damagedCols[i] = false;
        }
        for (int i = 0; i < displaceDetachables.Length; i++)
            RepairPart(i);
        if (vp is null)
            return;
        foreach (var w in vp.wheels)
        {
            if (w is null)
                continue;
            w.Reattach();
            w.FixTire();
            w.damage = 0f;
        }
        foreach (var h in vp.hoverWheels)
            h?.Reattach();
    }

    private void RepairPart(int i)
    {
        var x = displaceParts[i];
        if (x is null || x.GameObject.IsDestroyed)
            return;
        // Reattach first: it puts the part back under the vehicle, where the stored local position means something.
        if (displaceDetachables[i] is { } own)
            own.Reattach();
        else
            displaceParentDetachables[i]?.Reattach();
        x.LocalPosition = initialPartPositions[i];
        if (displaceSuspensions[i] is not { } s)
            return;
        x.LocalRotation = s.initialRotation;
        s.jammed = false;
        foreach (var part in s.movingParts)
            if (IsBendablePart(part))
                part.connectPoint = part.initialConnectPoint;
    }

    /// <summary>Linkage pieces whose far end is pushed by a hit: not hubs or axles, joined to something that is not itself a linkage piece.</summary>
    private static bool IsBendablePart(SuspensionPart? part)
        => part is { isHub: false, solidAxle: false, connectObj: { } c } && c.GameObject.GetComponent<SuspensionPart>() is null;

    private static void Upload(Mesh mesh, Vector3[] verts, bool recalculateNormals)
    {
        CopyInto(mesh, verts);
        if (recalculateNormals)
            mesh.RecalculateNormals();
        else
            mesh.MarkChanged();
    }

    /// <summary>Reassigning the mesh makes the physics rebuild the shape: costly, so only after a damaging hit or a repair.</summary>
    private static void UploadCollider(MeshCollider? col, Mesh mesh, Vector3[] verts)
    {
        CopyInto(mesh, verts);
        mesh.MarkChanged();
        if (col is null)
            return;
        col.SharedMesh = null;
        col.SharedMesh = mesh;
    }

    // The dents are made in the mesh's own array; only one given another array has to take a copy.
    private static void CopyInto(Mesh mesh, Vector3[] verts)
    {
        if (!ReferenceEquals(verts, mesh.Vertices))
            Array.Copy(verts, mesh.Vertices, Math.Min(verts.Length, mesh.Vertices.Length));
    }

    protected override void OnDestroyed()
    {
        // Parts lying in the scene do not outlive their vehicle.
        var scene = Runtime.Scene;
        for (int i = 0; i < displaceParts.Count && i < displaceDetachables.Length; i++)
        {
            var x = displaceParts[i];
            if (x is null || x.GameObject.IsDestroyed)
                continue;
            if (displaceDetachables[i] is not null)
            {
                if (x.Parent is null)
                    scene.Destroy(x.GameObject);
            }
            else if (displaceParentDetachables[i] is { } p && p.Transform.Parent is null && !p.GameObject.IsDestroyed)
                scene.Destroy(p.GameObject);
        }
    }
}
