/*
 * Turns a stream of ground points into one mesh of ribbon quads. AddSkidMark stores each point in
 * slot numMarks modulo maxMarks, links it to an earlier one by absolute index and sets updated;
 * LateTick then calls Rebuild once, however many points arrived that frame. Because numMarks keeps
 * counting past the buffer size, Rebuild can tell which links still point at sections not yet
 * overwritten. OnCreate has to run first, as it sizes the arrays the other methods index.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Traffic;

/// <summary>
/// The scene's one skid-mark mesh: a ring buffer of mark sections in world coordinates, joined into
/// quads per wheel and rebuilt after any frame in which a section was laid. Old marks vanish as
/// their slots are reused.
/// </summary>
public sealed class Skidmarks : Component
{
    public struct markSection
    {
        public Vector3 pos;
        public Vector3 normal;
        public Vector4 tangent;
        /// <summary>
        /// Edge points, half of markWidth to either side of pos; a strip's first section gets them
        /// only when a second one links to it.
        /// </summary>
        public Vector3 posl, posr;
        public float intensity;
        /// <summary>
        /// Absolute index of the section this one continues, or -1 at the start of a strip.
        /// </summary>
        public int lastIndex;
    }

    public int maxMarks = 1024;
    public float markWidth = 0.275f;
    public float groundOffset = 0.02f;
    public float minDistance = 0.1f;
    public int numMarks;
    public markSection[] skidmarks = [];
    public bool updated;
    public bool skidmake;

    private MeshRenderer? holder;
    private Mesh mesh = null!;
    private readonly List<WheelCollider> colliders = new();
    // The mesh arrays are sized for a full buffer once, so a rebuild allocates nothing.
    private Vector3[] vertices = [], normals = [];
    private Vector4[] tangents = [], colors = [];
    private Vector2[] uvs = [];
    private int[] triangles = [];

    public Mesh Mesh => mesh;
    /// <summary>Quads in the mesh after the last rebuild.</summary>
    public int SegmentCount { get; private set; }

    protected override void OnCreate()
    {
        // Slot numbers are taken modulo maxMarks, so it must not be zero. The arrays are sized
        // from it only here.
        maxMarks = Math.Max(1, maxMarks);
        skidmarks = new markSection[maxMarks];
        holder = GetComponent<MeshRenderer>();
        mesh = holder?.Mesh ?? new Mesh { Name = "skidmarks", Dynamic = true };
        if (holder is not null)
            holder.Mesh = mesh;
        int n = maxMarks;
        vertices = new Vector3[4 * n];
        normals = new Vector3[4 * n];
        tangents = new Vector4[4 * n];
        colors = new Vector4[4 * n];
        uvs = new Vector2[4 * n];
        triangles = new int[6 * n];
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Tangents = tangents;
        mesh.Colors = colors;
        mesh.UV = uvs;
        mesh.Triangles = triangles;
        mesh.TriangleIndexCount = 0;
    }

    protected override void OnStart()
    {
        // Vertices are written in world coordinates, so an offset on this transform would shift
        // every mark.
        if (Transform.Position != Vector3.Zero)
            Transform.Position = Vector3.Zero;
    }

    /// <summary>Appends one section and returns its absolute index, or -1 when nothing was added.</summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        intensity = MathF.Min(intensity, 1f);
        // The negated comparison rejects NaN as well as negative intensity, since MathF.Min passes
        // NaN through.
        if (!(intensity >= 0f) || !Engine.Mathf.Mathx.IsFinite(pos) || !Engine.Mathf.Mathx.IsFinite(normal))
            return -1;
        ref var curr = ref skidmarks[numMarks % maxMarks];
        curr.pos = pos + normal * groundOffset;
        curr.normal = normal;
        curr.intensity = intensity;
        curr.lastIndex = lastIndex;
        if (lastIndex != -1)
        {
            ref var last = ref skidmarks[((lastIndex % maxMarks) + maxMarks) % maxMarks];
            var d = curr.pos - last.pos;
            var c = Vector3.Cross(d, normal);
            float len = c.Length();
            // A repeated point gives no direction; the zero vector then collapses both edges onto
            // pos instead of dividing by zero.
            var x = len > 1e-9f ? c / len : Vector3.Zero;
            curr.posl = curr.pos + x * markWidth * 0.5f;
            curr.posr = curr.pos - x * markWidth * 0.5f;
            curr.tangent = new Vector4(x, 1f);
            // A strip's first section has no direction of its own, so it copies the second's edges
            // and tangent. The quad between these two therefore has no area.
            if (last.lastIndex == -1)
            {
                last.tangent = curr.tangent;
                last.posl = curr.posl;
                last.posr = curr.posr;
            }
        }
        updated = true;
        // The caller passes this index back as lastIndex to continue the strip.
        return numMarks++;
    }

    protected override void LateTick()
    {
        // The wheels present on the first late tick get mark layers; the scene-wide lookup runs only
        // then, since it allocates and has no effect afterwards.
        if (!skidmake)
        {
            Runtime.Scene.FindObjectsOfType(colliders);
            foreach (var c in colliders)
                if (c.GetComponent<WheelSkidmarks>() is null)
                    c.AddComponent<WheelSkidmarks>();
        }
        skidmake = true;
        if (updated)
        {
            updated = false;
            Rebuild();
        }
    }

    private void Rebuild()
    {
        int slots = Math.Min(numMarks, maxMarks);
        int k = 0;
        for (int i = 0; i < slots; i++)
        {
            ref var curr = ref skidmarks[i];
            // Skips strip starts and links whose slot may have been reused: with 1024 slots and
            // numMarks at 1030, links to index 6 or lower are dropped.
            if (curr.lastIndex == -1 || curr.lastIndex <= numMarks - maxMarks)
                continue;
            ref var last = ref skidmarks[curr.lastIndex % maxMarks];
            int v = 4 * k;
            vertices[v] = last.posl;
            vertices[v + 1] = last.posr;
            vertices[v + 2] = curr.posl;
            vertices[v + 3] = curr.posr;
            normals[v] = normals[v + 1] = last.normal;
            normals[v + 2] = normals[v + 3] = curr.normal;
            tangents[v] = tangents[v + 1] = last.tangent;
            tangents[v + 2] = tangents[v + 3] = curr.tangent;
            colors[v] = colors[v + 1] = new Vector4(0f, 0f, 0f, last.intensity);
            colors[v + 2] = colors[v + 3] = new Vector4(0f, 0f, 0f, curr.intensity);
            uvs[v] = new Vector2(0f, 0f);
            uvs[v + 1] = new Vector2(1f, 0f);
            uvs[v + 2] = new Vector2(0f, 1f);
            uvs[v + 3] = new Vector2(1f, 1f);
            int t = 6 * k;
            // Two triangles share the diagonal v + 1 to v + 2; for k = 1 the indices are 4, 6, 5
            // and 6, 7, 5.
            triangles[t] = v;
            triangles[t + 1] = v + 2;
            triangles[t + 2] = v + 1;
            triangles[t + 3] = v + 2;
            triangles[t + 4] = v + 3;
            triangles[t + 5] = v + 1;
            k++;
        }
        SegmentCount = k;
        // Limits drawing to the quads just written, hiding leftovers of a longer earlier rebuild.
        mesh.TriangleIndexCount = 6 * k;
        mesh.MarkChanged();
    }
}
