using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Turns the fingers a backend reports each poll into touches with phases. A finger seen for the
/// first time has begun; one that changed position moved, else it is stationary; one no longer
/// reported has ended and stays in the list for that one frame. The mouse, while its left button
/// is held, is one more finger with id <see cref="MouseFingerId"/>, always listed first; backend
/// finger ids are shifted up by one so they never collide with it.
/// </summary>
internal sealed class TouchTracker
{
    public const int MouseFingerId = 0;
    private const int MouseSource = int.MinValue;
    // Fingers ending this frame stay listed beside those beginning, so room for both.
    private const int Capacity = InputCounts.Touches * 2;

    private readonly Tracked[] tracked = new Tracked[Capacity];
    private readonly Touch[] touches = new Touch[Capacity];
    private int trackedCount;
    private int touchCount;

    public int Count => touchCount;

    public Touch Get(int index) => (uint)index < (uint)touchCount ? touches[index] : default;

    public void Clear()
    {
        trackedCount = 0;
        touchCount = 0;
    }

    public void Update(in DeviceState device, bool mouseIsTouch, Vector2 mousePosition, float time, float deltaTime)
    {
        DropFinished();
        for (int i = 0; i < trackedCount; i++)
            tracked[i].Seen = false;

        if (mouseIsTouch && device.IsMouseButtonDown(MouseButton.Left))
            See(MouseSource, MouseFingerId, mousePosition, false, time, deltaTime);
        for (int i = 0; i < device.TouchCount; i++)
        {
            var raw = device.GetTouch(i);
            var pos = new Vector2(InputMath.Finite(raw.Position.X), InputMath.Finite(raw.Position.Y));
            int id = raw.FingerId == int.MaxValue ? int.MaxValue : raw.FingerId + 1;
            See(raw.FingerId, id, pos, raw.Canceled, time, deltaTime);
        }

        for (int i = 0; i < trackedCount; i++)
        {
            ref var t = ref tracked[i];
            if (!t.Seen && t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
            {
                t.Phase = TouchPhase.Ended;
                t.Delta = Vector2.Zero;
                t.DeltaTime = time - t.LastChange;
            }
        }

        // The mouse first, then fingers in the order they began.
        touchCount = 0;
        for (int i = 0; i < trackedCount; i++)
            if (tracked[i].Source == MouseSource)
                Emit(i);
        for (int i = 0; i < trackedCount; i++)
            if (tracked[i].Source != MouseSource)
                Emit(i);
    }

    private void Emit(int i)
    {
        ref var t = ref tracked[i];
        touches[touchCount++] = new Touch(t.FingerId, t.Position, t.Delta, t.DeltaTime, t.Phase);
    }

    private void See(int source, int fingerId, Vector2 position, bool canceled, float time, float deltaTime)
    {
        int index = Find(source);
        if (index < 0)
        {
            if (trackedCount == Capacity)
                return;
            index = trackedCount++;
            tracked[index] = new Tracked
            {
                Source = source,
                FingerId = fingerId,
                Position = position,
                Phase = canceled ? TouchPhase.Canceled : TouchPhase.Began,
                DeltaTime = deltaTime,
                LastChange = time,
                Seen = true,
            };
            return;
        }

        ref var t = ref tracked[index];
        t.Seen = true;
        t.Delta = position - t.Position;
        t.Position = position;
        if (canceled)
            t.Phase = TouchPhase.Canceled;
        else if (t.Delta != Vector2.Zero)
            t.Phase = TouchPhase.Moved;
        else
            t.Phase = TouchPhase.Stationary;
        t.DeltaTime = time - t.LastChange;
        if (t.Phase != TouchPhase.Stationary)
            t.LastChange = time;
    }

    private int Find(int source)
    {
        for (int i = 0; i < trackedCount; i++)
            if (tracked[i].Source == source && tracked[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                return i;
        return -1;
    }

    private void DropFinished()
    {
        int w = 0;
        for (int r = 0; r < trackedCount; r++)
        {
            if (tracked[r].Phase is TouchPhase.Ended or TouchPhase.Canceled)
                continue;
            tracked[w++] = tracked[r];
        }
        trackedCount = w;
    }

    private struct Tracked
    {
        public int Source;
        public int FingerId;
        public Vector2 Position;
        public Vector2 Delta;
        public float DeltaTime;
        public float LastChange;
        public TouchPhase Phase;
        public bool Seen;
    }
}
