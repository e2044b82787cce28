using System.Numerics;
using Engine.Mathf;

namespace Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are cached
/// and recomputed lazily when read: a transform keeps the change counts its cached pose was built from
/// (its own local values, its parent's world pose), so a move costs nothing below the moved transform
/// until something there is read. A read when no transform of the runtime has moved since the last
/// check does not look up the chain at all.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    // No scale here or above: the world matrix is a rotation and a translation, inverted without a 4x4 inverse.
    private bool rigid = true;
    // Bumped whenever the cached world pose is rebuilt from changed inputs.
    private int worldStamp;
    private int builtLocalVersion;
    private int builtParentStamp;
    // The world stamp when the consumer last cleared HasChanged.
    private int clearedStamp;
    private readonly PoseClock clock;
    // The clock's count when this pose and every ancestor's were last found up to date.
    private long verifiedAt = -1;

    internal Transform(SceneObject owner)
    {
        GameObject = owner;
        clock = owner.Runtime.PoseClock;
    }

    public SceneObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>True once this pose or an ancestor's changed since the last clear; cleared by whoever consumes it (the physics sync).</summary>
    public bool HasChanged
    {
        get
        {
            Refresh();
            return worldStamp != clearedStamp;
        }
        set
        {
            Refresh();
            clearedStamp = value ? worldStamp - 1 : worldStamp;
        }
    }

    public string Name => GameObject.Name;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
                t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            // Writing the value it has is no move (wheels pose themselves every step).
            if (!Mathx.IsFinite(value) || value == localPosition)
                return;
            localPosition = value;
            LocalChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            if (!Mathx.IsFinite(value))
                return;
            var q = SafeNormalize(value);
            if (q == localRotation)
                return;
            localRotation = q;
            LocalChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (!Mathx.IsFinite(value) || value == localScale)
                return;
            localScale = value;
            LocalChanged();
            ScaleMayHaveChanged();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rot.ToEuler(localRotation);
        set => LocalRotation = Rot.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return worldMatrix.Translation;
        }
        set
        {
            if (!Mathx.IsFinite(value))
                return;
            localPosition = Parent is null ? value : Parent.ToLocalPointScaled(value);
            LocalChanged();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            if (!Mathx.IsFinite(value))
                return;
            var q = SafeNormalize(value);
            localRotation = Parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * q);
            LocalChanged();
        }
    }

    public Vector3 EulerAngles
    {
        get => Rot.ToEuler(Rotation);
        set => Rotation = Rot.Euler(value);
    }

    /// <summary>Product of the scales Up the chain (exact without rotated non-uniform scale).</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return worldMatrix;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        bool rotate = Mathx.IsFinite(worldRotation), move = Mathx.IsFinite(worldPosition);
        if (rotate)
        {
            var q = SafeNormalize(worldRotation);
            localRotation = Parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * q);
        }
        if (move)
            localPosition = Parent is null ? worldPosition : Parent.ToLocalPointScaled(worldPosition);
        if (rotate || move)
            LocalChanged();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (!Mathx.IsFinite(position) || !Mathx.IsFinite(rotation))
            return;
        localPosition = position;
        localRotation = SafeNormalize(rotation);
        LocalChanged();
    }

    /// <summary>Rotates a local direction to world space, ignoring scale.</summary>
    public Vector3 ToWorldDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>Rotates a world direction into this object's frame, ignoring scale.</summary>
    public Vector3 ToLocalDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Conjugate(Rotation));

    /// <summary>Maps a point of this object's frame (scale included) to world space.</summary>
    public Vector3 ToWorldPoint(Vector3 point)
    {
        Refresh();
        return Vector3.Transform(point, worldMatrix);
    }

    /// <summary>Maps a world point into this object's frame (scale included).</summary>
    public Vector3 ToLocalPoint(Vector3 point) => ToLocalPointScaled(point);

    /// <summary>Transforms a local vector to world space with rotation and scale but no translation.</summary>
    public Vector3 ToWorldVector(Vector3 vector)
    {
        Refresh();
        return Vector3.TransformNormal(vector, worldMatrix);
    }

    public Vector3 ToLocalVector(Vector3 vector)
    {
        var s = LossyScale;
        var v = ToLocalDirection(vector);
        return new Vector3(Div(v.X, s.X), Div(v.Y, s.Y), Div(v.Z, s.Z));
    }

    public void Translate(Vector3 delta, bool relativeToSelf = true)
        => Position += relativeToSelf ? ToWorldDirection(delta) : delta;

    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = Rot.Euler(eulerDegrees);
        Rotation = relativeToSelf ? Rotation * q : q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rot.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() > 1e-12f)
            Rotation = Rot.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, else the local values are.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == Parent)
            return;
        for (var t = newParent; t is not null; t = t.Parent)
        {
            if (t == this)
            {
                GameObject.Log?.Warning($"Cannot parent \"{Name}\" to its own descendant \"{newParent!.Name}\"");
                return;
            }
        }

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        bool wasActive = GameObject.ActiveInHierarchy;
        Parent?.children.Remove(this);
        Parent = newParent;
        newParent?.children.Add(this);

        if (worldPositionStays)
        {
            localPosition = newParent is null ? worldPos : newParent.ToLocalPointScaled(worldPos);
            localRotation = newParent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRot);
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        LocalChanged();
        ScaleMayHaveChanged();
        GameObject.OnHierarchyChanged(wasActive);
    }

    /// <summary>Finds a direct child by name, or a descendant by a path of names joined with '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (c.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
                return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other)
                return true;
        return false;
    }

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? 0;

    internal void DetachFromParentForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
        clock.Changes++;
    }

    private Vector3 ToLocalPointScaled(Vector3 worldPoint)
    {
        Refresh();
        if (rigid)
            return Vector3.Transform(worldPoint - worldMatrix.Translation, Quaternion.Conjugate(worldRotation));
        return Matrix4x4.Invert(worldMatrix, out var inv) ? Vector3.Transform(worldPoint, inv) : worldPoint - worldMatrix.Translation;
    }

    /// <summary>Counts changes of this transform's own local values and parent (not of its ancestors' poses).</summary>
    internal int LocalVersion { get; private set; }

    /// <summary>Colliders of a body told when this transform's local pose changes: they sit at or below here, under their body.</summary>
    internal List<IPoseWatcher>? PoseWatchers;

    private void LocalChanged()
    {
        LocalVersion++;
        clock.Changes++;
        if (PoseWatchers is { } watchers)
            for (int i = 0; i < watchers.Count; i++)
                watchers[i].PoseMoved();
    }

    /// <summary>A scale edit or a new parent here changes the lossy scale of everything below: the colliders there are told.</summary>
    private void ScaleMayHaveChanged()
    {
        if (PoseWatchers is { } watchers)
            for (int i = 0; i < watchers.Count; i++)
                watchers[i].ScaleMayHaveChanged();
        for (int i = 0; i < children.Count; i++)
            children[i].ScaleMayHaveChanged();
    }

    private void Refresh()
    {
        // No transform of this runtime has moved since this one was last found up to date.
        long now = clock.Changes;
        if (verifiedAt == now)
            return;
        verifiedAt = now;
        var parent = Parent;
        if (parent is null)
        {
            if (builtLocalVersion == LocalVersion)
                return;
            worldMatrix = LocalMatrix();
            worldRotation = localRotation;
            rigid = localScale == Vector3.One;
        }
        else
        {
            parent.Refresh();
            if (builtLocalVersion == LocalVersion && builtParentStamp == parent.worldStamp)
                return;
            worldMatrix = LocalMatrix() * parent.worldMatrix;
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            rigid = parent.rigid && localScale == Vector3.One;
            builtParentStamp = parent.worldStamp;
        }
        builtLocalVersion = LocalVersion;
        worldStamp++;
    }

    // Scale, then rotation, then translation, without the two matrix products.
    private Matrix4x4 LocalMatrix()
    {
        var m = Matrix4x4.CreateFromQuaternion(localRotation);
        if (localScale != Vector3.One)
        {
            m.M11 *= localScale.X; m.M12 *= localScale.X; m.M13 *= localScale.X;
            m.M21 *= localScale.Y; m.M22 *= localScale.Y; m.M23 *= localScale.Y;
            m.M31 *= localScale.Z; m.M32 *= localScale.Z; m.M33 *= localScale.Z;
        }
        m.M41 = localPosition.X;
        m.M42 = localPosition.Y;
        m.M43 = localPosition.Z;
        return m;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private static Quaternion SafeNormalize(Quaternion q)
    {
        float l = q.Length();
        return l < 1e-8f ? Quaternion.Identity : Quaternion.Multiply(q, 1f / l);
    }
}

/// <summary>Told when a watched transform's local pose changes (the physics polls only what moved).</summary>
internal interface IPoseWatcher
{
    void PoseMoved();
    /// <summary>A transform at or above the watched one changed scale or parent.</summary>
    void ScaleMayHaveChanged();
}
