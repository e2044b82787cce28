/*
 * Get is the way in: it finds or creates the mesh's Entry, stamps it with the current frame and
 * calls Refresh if the version differs. Refresh chooses between new buffers and a rewrite in
 * place, and Fill converts the data to the drawing frame in raylib's own arrays before they go to
 * the GPU. BeginFrame must advance the frame counter, because Sweep measures age by it. Uploading
 * and freeing need raylib's graphics context, so the cache must be disposed before the window
 * closes.
 */
using System.Numerics;
using Raylib_cs;
using EMesh = Engine.Rendering.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes, keyed by mesh and rebuilt when its Version changes. Dynamic meshes keep
/// spare capacity and are rewritten in place with UpdateMeshBuffer; others are uploaded again.
/// Meshes above 65,535 vertices (16-bit indices) are drawn unindexed. Bad indices become degenerate
/// triangles rather than reads past the buffer.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int MaxIndexedVertices = ushort.MaxValue;
    /// <summary>
    /// Positions in raylib's VboId array; slots 4 and 5, for tangents and second texture
    /// coordinates, are not used here.
    /// </summary>
    private const int PositionBuffer = 0, TexCoordBuffer = 1, NormalBuffer = 2, ColorBuffer = 3, IndexBuffer = 6;

    internal sealed class Entry
    {
        public RMesh Mesh;
        public int Version = int.MinValue;
        /// <summary>
        /// Allocated size, not the used count; for an unindexed mesh it counts triangle corners.
        /// </summary>
        public int VertexCapacity;
        public int IndexCapacity;
        public bool Indexed;
        public bool Uploaded;
        public bool Drawable;
        public Vector3 BoundsMin, BoundsMax;
        /// <summary>Some vertex colour is not fully opaque: draw with the transparent pass.</summary>
        public bool Translucent;
        public int LastUsedFrame;
        /// <summary>
        /// Limits the log to one warning per entry, even if later versions are bad too.
        /// </summary>
        public bool Reported;
    }

    private readonly Engine.Logging.Log log;
    /// <summary>
    /// Keyed by identity, so two meshes with equal content still get separate buffers.
    /// </summary>
    private readonly Dictionary<EMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EMesh> stale = new();
    private int frame;
    /// <summary>
    /// Set by Valid while Fill runs and read by Refresh straight afterwards, so it describes only
    /// the latest fill.
    /// </summary>
    private bool badIndices;

    public GpuMeshCache(Engine.Logging.Log log) => this.log = log;

    public int Count => entries.Count;

    public void BeginFrame() => frame++;

    public Entry Get(EMesh mesh)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            entries[mesh] = e;
        }
        e.LastUsedFrame = frame;
        if (e.Version != mesh.Version)
            Refresh(mesh, e);
        return e;
    }

    /// <summary>Frees meshes nobody drew for a while (scene changes).</summary>
    public void Sweep(int unusedFrames = 120)
    {
        stale.Clear();
        // With the default, a mesh last used in frame 10 is freed once the counter reaches 131.
        foreach (var kv in entries)
            if (frame - kv.Value.LastUsedFrame > unusedFrames)
                stale.Add(kv.Key);
        foreach (var m in stale)
        {
            Free(entries[m]);
            entries.Remove(m);
        }
    }

    private void Refresh(EMesh src, Entry e)
    {
        // Recorded before the checks, so an empty or broken mesh is not processed again until its
        // version changes.
        e.Version = src.Version;
        int vc = src.VertexCount;
        // Drops an incomplete last triangle: 8 indices become 6.
        int ic = src.IndexCount / 3 * 3;
        e.Drawable = vc > 0 && ic > 0;
        // Buffers from an earlier version stay allocated, so a dynamic mesh that is briefly empty
        // can reuse them.
        if (!e.Drawable)
            return;
        bool indexed = vc <= MaxIndexedVertices;
        // Without indices each corner needs its own vertex: 70,000 vertices joined by 300,000
        // indices take 300,000 slots.
        int needVerts = indexed ? vc : ic;
        int needIndices = indexed ? ic : 0;
        bool fits = e.Uploaded && e.Indexed == indexed && needVerts <= e.VertexCapacity && needIndices <= e.IndexCapacity;
        if (!fits || !src.Dynamic)
        {
            // Free leaves the capacities alone, and the doubling below relies on the old values: a
            // dynamic mesh that outgrows 100 vertices with 110 gets room for 200.
            Free(e);
            // Dynamic meshes grow with head-room so a growing strip does not re-upload every frame.
            e.VertexCapacity = src.Dynamic ? Math.Max(needVerts, e.VertexCapacity * 2) : needVerts;
            e.IndexCapacity = src.Dynamic && indexed ? Math.Max(needIndices, e.IndexCapacity * 2) : needIndices;
            // Doubling 40,000 would pass the 16-bit limit. The cap can't cut below what is needed,
            // since an indexed mesh has at most this many vertices.
            if (indexed && e.VertexCapacity > MaxIndexedVertices)
                e.VertexCapacity = MaxIndexedVertices;
            e.Indexed = indexed;
            // The counts must hold the full capacity until UploadMesh has run, because it sizes
            // the GPU buffers from them; they are lowered to the used part afterwards.
            var m = new RMesh(e.VertexCapacity, indexed ? e.IndexCapacity / 3 : e.VertexCapacity / 3);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocTexCoords();
            m.AllocColors();
            if (indexed)
                m.AllocIndices();
            e.Mesh = m;
            Fill(src, e, vc, ic);
            Raylib.UploadMesh(ref e.Mesh, src.Dynamic);
            e.Uploaded = true;
        }
        else
        {
            Fill(src, e, vc, ic);
            int verts = indexed ? vc : ic;
            // Sizes are in bytes: 12 for three floats, 8 for two, 4 for a colour and 2 for an
            // index, so 100 vertices send 1,200 bytes of positions.
            Raylib.UpdateMeshBuffer(e.Mesh, PositionBuffer, e.Mesh.Vertices, verts * 12, 0);
            Raylib.UpdateMeshBuffer(e.Mesh, TexCoordBuffer, e.Mesh.TexCoords, verts * 8, 0);
            Raylib.UpdateMeshBuffer(e.Mesh, NormalBuffer, e.Mesh.Normals, verts * 12, 0);
            Raylib.UpdateMeshBuffer(e.Mesh, ColorBuffer, e.Mesh.Colors, verts * 4, 0);
            if (indexed)
                Rlgl.UpdateVertexBufferElements(e.Mesh.VboId[IndexBuffer], e.Mesh.Indices, ic * 2, 0);
        }
        // Only the used part is drawn: DrawMesh reads these counts.
        e.Mesh.TriangleCount = ic / 3;
        e.Mesh.VertexCount = indexed ? vc : ic;
        // Judged from the bounds that Fill has just gathered, which saves a second pass over the
        // vertices.
        bool finite = Engine.Mathf.Mathx.IsFinite(e.BoundsMin) && Engine.Mathf.Mathx.IsFinite(e.BoundsMax);
        if (!finite)
            e.Drawable = false;
        if ((!finite || badIndices) && !e.Reported)
        {
            e.Reported = true;
            log.Warning(!finite
                ? $"Mesh \"{src.Name}\" has non-finite vertices; it is not drawn"
                : $"Mesh \"{src.Name}\" has triangle indices outside its {vc} vertices; those corners are drawn at vertex 0");
        }
    }

    private void Fill(EMesh src, Entry e, int vc, int ic)
    {
        badIndices = false;
        var verts = src.Vertices;
        var normals = src.Normals;
        var uvs = src.UV;
        var colors = src.Colors;
        var tris = src.Triangles;
        // An optional array counts only if it covers every vertex; a shorter one is ignored whole,
        // giving upward normals, zero texture coordinates or white.
        bool hasN = normals.Length >= vc, hasUv = uvs.Length >= vc, hasC = colors.Length >= vc;
        var pos = (Vector3*)e.Mesh.Vertices;
        var nor = (Vector3*)e.Mesh.Normals;
        var tex = (Vector2*)e.Mesh.TexCoords;
        var col = e.Mesh.Colors;
        // Starts inside out, so the first vertex replaces both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool translucent = false;

        void Put(int dst, int s, EMesh src, ref bool translucent)
        {
            pos[dst] = DrawFrame.Point(verts[s]);
            nor[dst] = hasN ? DrawFrame.Direction(normals[s]) : Vector3.UnitY;
            tex[dst] = hasUv ? DrawFrame.Uv(uvs[s]) : Vector2.Zero;
            var c = hasC ? colors[s] : Vector4.One;
            byte* p = col + dst * 4;
            p[0] = ToByte(c.X);
            p[1] = ToByte(c.Y);
            p[2] = ToByte(c.Z);
            p[3] = ToByte(c.W);
            // Tested after rounding, so an alpha of 0.999 becomes 255 and still counts as opaque.
            translucent |= p[3] < 255;
        }

        // Bounds stay in the game's frame, unlike the buffers, and include vertices that no
        // triangle uses.
        for (int i = 0; i < vc; i++)
        {
            min = Vector3.Min(min, verts[i]);
            max = Vector3.Max(max, verts[i]);
        }
        if (e.Indexed)
        {
            for (int i = 0; i < vc; i++)
                Put(i, i, src, ref translucent);
            var idx = e.Mesh.Indices;
            for (int t = 0; t < ic; t += 3)
            {
                DrawFrame.Triangle(Valid(tris[t], vc), Valid(tris[t + 1], vc), Valid(tris[t + 2], vc), out int a, out int b, out int c);
                // The cast loses nothing: Valid returns an index below vc, which is at most 65,535
                // on this path.
                idx[t] = (ushort)a;
                idx[t + 1] = (ushort)b;
                idx[t + 2] = (ushort)c;
            }
        }
        else
        {
            for (int t = 0; t < ic; t += 3)
            {
                // Corners are written out in flipped order: indices 5, 6, 7 put vertices 5, 7, 6
                // into slots t to t + 2.
                DrawFrame.Triangle(Valid(tris[t], vc), Valid(tris[t + 1], vc), Valid(tris[t + 2], vc), out int a, out int b, out int c);
                Put(t, a, src, ref translucent);
                Put(t + 1, b, src, ref translucent);
                Put(t + 2, c, src, ref translucent);
            }
        }
        e.BoundsMin = min;
        e.BoundsMax = max;
        e.Translucent = translucent;
    }

    private int Valid(int index, int count)
    {
        // The unsigned comparison also catches negatives, as -1 becomes 4,294,967,295. Vertex 0
        // exists because Refresh returns early for an empty mesh.
        if ((uint)index < (uint)count)
            return index;
        badIndices = true;
        return 0;
    }

    /// <summary>
    /// Adding 0.5 rounds to nearest, so 0.5 gives 128. Infinity and NaN both become 0, while a
    /// finite 3 is clamped to 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f + 0.5f);

    private static void Free(Entry e)
    {
        // UnloadMesh releases the GPU buffers and raylib's arrays together; clearing the flag and
        // the handle makes a repeated call harmless.
        if (e.Uploaded)
            Raylib.UnloadMesh(e.Mesh);
        e.Uploaded = false;
        e.Mesh = default;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
            Free(e);
        entries.Clear();
    }
}
