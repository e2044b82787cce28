/*
 * Gives the demo scene its motion through small components whose overrides the engine calls. Tick
 * and LateTick advance an angle, a clock or a ring of points from the engine's time and write the
 * result to a transform, rigid body, image or mesh. RibbonTrail has to pass through OnCreate,
 * which allocates its arrays, before its first Tick. GuiReadout splits its work: Tick prepares the
 * text and draws the axes, while OnGui shows that text and flips the debug flag that Tick reads.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.Rendering;
using Engine.UI;

namespace Desktop.Demo;

/// <summary>Turns the object about its up axis.</summary>
internal sealed class Spin : Component
{
    public float degreesPerSecond = 60f;

    protected override void Tick() => Transform.Rotate(new Vector3(0f, degreesPerSecond * Time.DeltaTime, 0f), relativeToSelf: false);
}

/// <summary>Circles the camera around a point, looking at it.</summary>
internal sealed class Orbit : Component
{
    public Vector3 center;
    public float radius = 30f;
    public float height = 14f;
    public float degreesPerSecond = 8f;
    private float angle = 200f;

    protected override void LateTick()
    {
        angle += degreesPerSecond * Time.DeltaTime;
        float a = angle * Mathx.Deg2Rad;
        Transform.Position = center + new Vector3(MathF.Cos(a) * radius, height, MathF.Sin(a) * radius);
        Transform.LookAt(center);
    }
}

/// <summary>Drops its child bodies from a height, one after another, and again once they have all landed.</summary>
internal sealed class Dropper : Component
{
    public Vector3 spawn;
    public float height = 6f;
    public float secondsBetween = 0.7f;
    public float secondsPerRound = 9f;
    private float clock;

    protected override void Tick()
    {
        float before = clock;
        clock += Time.DeltaTime;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            float at = i * secondsBetween;
            // Child i is dropped in the one tick where the clock passes its time: with 0.7 s
            // spacing, child 2 goes when the clock moves from 1.39 to 1.41. Child 0's time is 0,
            // so it needs a clock that starts from exactly 0.
            if (before <= at && clock > at)
                Drop(Transform.GetChild(i), i);
        }
        // Back to exactly 0, discarding the overshoot: a remainder of 0.01 would already lie past
        // child 0's time, and that child would sit out the round.
        if (clock >= secondsPerRound)
            clock = 0f;
    }

    private void Drop(Transform t, int i)
    {
        t.Position = spawn + new Vector3(0.15f * (i % 3), height + 0.9f * i, 0.1f * i);
        t.Rotation = Rot.Euler(20f * i, 35f * i, 10f);
        var rb = t.GameObject.GetComponent<Engine.Physics.Rigidbody>();
        if (rb is not null)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = new Vector3(0.5f, 0f, 0.3f);
        }
    }
}

/// <summary>Loops an image's fill amount, a stand-in for a loading bar.</summary>
internal sealed class FillCycle : Component
{
    public Image? image;
    public float secondsPerCycle = 4f;

    protected override void Tick()
    {
        if (image is not null)
            image.FillAmount = Mathx.Repeat(Time.Time / secondsPerCycle, 1f);
    }
}

/// <summary>
/// A ribbon behind a point running a figure eight, its mesh rewritten every frame in place (the
/// way tyre marks are): fixed capacity, oldest segments fading out through vertex alpha.
/// </summary>
internal sealed class RibbonTrail : Component
{
    public int segments = 120;
    public float width = 0.5f;
    public float secondsPerLap = 9f;
    private Mesh mesh = null!;
    private Vector3[] points = Array.Empty<Vector3>();
    private int head;
    private int filled;

    protected override void OnCreate()
    {
        mesh = new Mesh { Name = "ribbon", Dynamic = true };
        int verts = segments * 2;
        mesh.Vertices = new Vector3[verts];
        mesh.Normals = new Vector3[verts];
        mesh.Colors = new Vector4[verts];
        mesh.UV = new Vector2[verts];
        // Neighbouring points are joined by two triangles, so 120 points give 240 vertices, 119
        // quads and 714 indices.
        mesh.Triangles = new int[(segments - 1) * 6];
        Array.Fill(mesh.Normals, Vector3.UnitY);
        points = new Vector3[segments];
        var r = GetComponent<MeshRenderer>();
        if (r is not null)
            r.Mesh = mesh;
    }

    protected override void Tick()
    {
        float t = Time.Time / secondsPerLap * MathF.Tau;
        // z swings twice for one swing of x, which draws the eight; it crosses itself at x 0, z 4.
        var p = new Vector3(MathF.Sin(t) * 12f, 0.04f, MathF.Sin(2f * t) * 6f + 4f);
        points[head] = p;
        head = (head + 1) % segments;
        filled = Math.Min(filled + 1, segments);
        Rebuild();
    }

    private void Rebuild()
    {
        var v = mesh.Vertices;
        var c = mesh.Colors;
        var tris = mesh.Triangles;
        int n = filled;
        int tri = 0;
        for (int k = 0; k < n; k++)
        {
            // k runs from the oldest point to the newest. With a full ring of 120 and head at 5, k
            // 0 reads slot 5 and k 119 reads slot 4; adding segments keeps the sum from going
            // negative before the remainder.
            int i = (head - n + k + segments) % segments;
            int prev = (i - 1 + segments) % segments;
            int next = (i + 1) % segments;
            // The direction spans both neighbours, but at the two ends the point itself is used,
            // since the slot beyond holds either the ribbon's other end or nothing written yet.
            var dir = points[k == n - 1 ? i : next] - points[k == 0 ? i : prev];
            // A lone point, or points that coincide, give a zero direction that Normalize would
            // turn into NaN, so +Z is used instead.
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir.LengthSquared() > 1e-8f ? dir : Vector3.UnitZ)) * (width * 0.5f);
            float alpha = (k + 1f) / n;
            v[k * 2] = points[i] - side;
            v[k * 2 + 1] = points[i] + side;
            c[k * 2] = c[k * 2 + 1] = new Vector4(1f, 1f, 1f, alpha * 0.85f);
            if (k > 0)
            {
                int a = (k - 1) * 2;
                // Clockwise from above in the game's frame: left-back, left-front, right-back...
                tris[tri++] = a; tris[tri++] = a + 2; tris[tri++] = a + 1;
                tris[tri++] = a + 1; tris[tri++] = a + 2; tris[tri++] = a + 3;
            }
        }
        // Comes to (n - 1) * 6, so while the ring is still filling, the unused rest of the index
        // array is not counted.
        mesh.TriangleIndexCount = tri;
        mesh.MarkChanged();
    }
}

/// <summary>An immediate-mode read-out: frame time and a button that toggles the debug lines.</summary>
internal sealed class GuiReadout : Component
{
    private readonly Rect box = new(0, 0, 220, 96);
    private const float RefreshSeconds = 0.25f;
    private float smoothedMs = 16f;
    /// <summary>
    /// Starts at the full interval so that the first Tick makes the text at once.
    /// </summary>
    private float sinceRefresh = RefreshSeconds;
    private string text = string.Empty;
    // One string per tenth of a millisecond shown, made once: the read-out allocates nothing once warm.
    private readonly Dictionary<int, string> texts = new();

    protected override void Tick()
    {
        // Moves 5% of the way to the newest frame time: from 16 ms, a single 36 ms frame raises
        // the figure to 17.
        smoothedMs += (Time.UnscaledDeltaTime * 1000f - smoothedMs) * 0.05f;
        // A new string a few times a second, not every frame.
        sinceRefresh += Time.UnscaledDeltaTime;
        if (sinceRefresh >= RefreshSeconds)
        {
            sinceRefresh = 0f;
            int tenths = Math.Clamp((int)MathF.Round(smoothedMs * 10f), 0, 99999);
            if (!texts.TryGetValue(tenths, out var s))
                texts[tenths] = s = $"frame {tenths / 10f:0.0} ms";
            text = s;
        }
        if (Runtime.Debug.Enabled)
        {
            Runtime.Debug.DrawLine(new Vector3(0f, 0.1f, 0f), new Vector3(0f, 5f, 0f), new Vector4(0f, 1f, 0f, 1f));
            Runtime.Debug.DrawLine(new Vector3(0f, 0.1f, 0f), new Vector3(5f, 0.1f, 0f), new Vector4(1f, 0f, 0f, 1f));
            Runtime.Debug.DrawLine(new Vector3(0f, 0.1f, 0f), new Vector3(0f, 0.1f, 5f), new Vector4(0f, 0.4f, 1f, 1f));
        }
    }

    protected override void OnGui()
    {
        var gui = Runtime.Gui;
        var r = box with { X = gui.ScreenWidth - box.Width - 16f, Y = 16f };
        gui.BackgroundColor = new Vector4(0.1f, 0.1f, 0.1f, 0.75f);
        gui.Box(r, "GUI pass");
        gui.Label(new Rect(r.X + 10f, r.Y + 24f, r.Width - 20f, 20f), text);
        // Back to white, so the panel's dark tint does not carry over to the button.
        gui.BackgroundColor = Vector4.One;
        if (gui.Button(new Rect(r.X + 10f, r.Y + 52f, r.Width - 20f, 32f), Runtime.Debug.Enabled ? "Hide axes (F3)" : "Show axes (F3)"))
            Runtime.Debug.Enabled = !Runtime.Debug.Enabled;
    }
}
