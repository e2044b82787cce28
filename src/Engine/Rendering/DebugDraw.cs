using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Debug lines for level designers (suspension, contacts, forces). Game code adds lines from any
/// callback while <see cref="Enabled"/>; the host draws and clears them once per frame. The buffer is
/// pre-sized; lines beyond it are dropped, so a step never allocates.
/// </summary>
public sealed class DebugDraw
{
    public readonly record struct Line(Vector3 From, Vector3 To, Vector4 Color);

    private readonly Line[] lines = new Line[8192];
    private int count;
    private readonly Core.WakeList waiting = Core.WakeList.ForLateTick();
    private bool enabled;

    public bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            if (value)
                waiting.WakeAll();
        }
    }

    /// <summary>A drawer's late tick rests while the lines are off: woken when they are switched on.</summary>
    public void RestUntilEnabled(Core.Component drawer) => waiting.Rest(drawer);

    /// <summary>A waiting drawer that goes (with its scene) is let go, not kept alive here.</summary>
    public void StopWaiting(Core.Component drawer) => waiting.Forget(drawer);
    public int Count => count;
    public ReadOnlySpan<Line> Lines => lines.AsSpan(0, count);

    public void DrawLine(Vector3 from, Vector3 to, Vector4 color)
    {
        if (!Enabled || count == lines.Length)
            return;
        lines[count++] = new Line(from, to, color);
    }

    public void DrawRay(Vector3 from, Vector3 direction, Vector4 color) => DrawLine(from, from + direction, color);

    public void Clear() => count = 0;
}
