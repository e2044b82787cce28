using System.Numerics;
using Engine.Physics.Internal;
using Jitter2;
using Jitter2.Collision;

namespace Engine.Physics;

/// <summary>
/// The physics world over Jitter2: bodies, colliders, queries, contacts, triggers, joints.
/// Stepping is single-threaded and deterministic. Component changes (colliders enabled, bodies
/// added, sizes edited) are queued and applied at the next step or query, never inside a step.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>
    /// Substeps per physics step. A 1500 kg car on stiff ray-cast springs at 50 Hz needs the contact
    /// solver to run at 200 Hz to stay quiet on its bump stops; more costs time for no visible gain.
    /// </summary>
    public const int DefaultSubsteps = 4;

    private readonly Runtime runtime;
    private World world = null!;
    private readonly World.WorldStep preSubStep;
    private readonly TriangleEdgeCollisionFilter edgeFilter = new();
    private readonly BroadFilter broadFilter;
    private readonly NarrowFilter narrowFilter;
    // The filters cost a call per candidate pair; they are installed once something needs them.
    private bool pairFiltersUsed;
    private bool narrowFilterUsed;
    private bool disposed;
    private long stepIndex;
    private float stepDt = Timing.Clock.DefaultFixedDeltaTime;
    private int substeps = DefaultSubsteps;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        preSubStep = OnPreSubStep;
        broadFilter = new BroadFilter(this);
        narrowFilter = new NarrowFilter(this);
        InitQueries();
        CreateWorld();
    }

    /// <summary>World gravity in m/s^2.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public int Substeps
    {
        get => substeps;
        set
        {
            if (value is >= 1 and <= 64)
                substeps = value;
            else
                runtime.Log.Warning($"Physics substeps {value} out of range 1..64; kept {substeps}");
        }
    }

    /// <summary>Bodies at rest for a second fall asleep; any force, impulse or velocity change wakes them.</summary>
    public bool AllowSleep { get; set; } = true;

    /// <summary>Bodies in the world (tests and the bench read it).</summary>
    public int BodyCount => bodies.Count;

    /// <summary>The Jitter world, for the bench and for tests that compare against bare Jitter.</summary>
    internal World JitterWorld => world;

    private void CreateWorld()
    {
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = substeps,
            AllowDeactivation = AllowSleep,
            BroadPhaseFilter = pairFiltersUsed ? broadFilter : null,
            NarrowPhaseFilter = narrowFilterUsed ? narrowFilter : edgeFilter,
        };
        world.PreSubStep += preSubStep;
        SolverReserve.Ahead(world, runtime.Log);
    }

    /// <summary>One physics step: read moved transforms, simulate with this step's forces, write poses, report contacts.</summary>
    internal void Simulate(float dt)
    {
        if (disposed)
            return;
        EnsureSynced();
        if (!(dt > 0f) || !float.IsFinite(dt))
            return;
        stepDt = dt;
        stepIndex++;
        InvalidateRegions();

        ReadMovedTransforms();
        PollColliderChanges();
        PrepareBodies(dt);
        ApplyJointSprings();
        world.Gravity = Gravity.J();
        world.SubstepCount = substeps;
        world.AllowDeactivation = AllowSleep;

        world.Step(dt, multiThread: false);

        ClearForces();
        WriteBodyPoses();
        CheckJoints();
        GatherContacts();
        DetectKinematicTriggers();
        GatherTriggers();
        InvalidateRegions();
        DispatchEvents();
    }

    /// <summary>A layer or pair ignore, a joint or a body without collision detection exists from now on.</summary>
    internal void NotePairFilters()
    {
        if (pairFiltersUsed)
            return;
        pairFiltersUsed = true;
        world.BroadPhaseFilter = broadFilter;
    }

    /// <summary>A trigger collider or a physics material exists from now on.</summary>
    internal void NoteNarrowFilter()
    {
        if (narrowFilterUsed)
            return;
        narrowFilterUsed = true;
        world.NarrowPhaseFilter = narrowFilter;
    }

    /// <summary>Applies queued component changes; cheap when nothing changed.</summary>
    internal void EnsureSynced()
    {
        if (dirty && !disposed)
            Flush();
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        // Shared meshes stop counting this world's colliders.
        for (int i = 0; i < versioned.Count; i++)
            versioned[i].WatchSource(false);
        versioned.Clear();
        ForgetRegions();
        world.Dispose();
    }
}
