namespace Engine.Core;

/// <summary>
/// The components of one callback pass in the order they joined, with a packed flag per entry that
/// says whether the pass calls it. Disabled, unstarted and parked components are skipped on the flag
/// alone: a pass over a thousand resting cars reads a few bytes each instead of each component.
/// </summary>
internal sealed class DispatchList
{
    private Component?[] items = new Component?[64];
    private bool[] called = new bool[64];

    /// <summary>Which of a component's four slots holds its place here.</summary>
    public readonly int Kind;

    public DispatchList(int kind) => Kind = kind;

    public int Count { get; private set; }

    public Component? this[int i] => items[i];

    public bool IsCalled(int i) => called[i];

    public void Add(Component c, bool call)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, Count * 2);
            Array.Resize(ref called, Count * 2);
        }
        items[Count] = c;
        called[Count] = call;
        c.Slot(Kind) = Count;
        Count++;
    }

    /// <summary>Sets the component's flag, if it is in this list.</summary>
    public void Set(Component c, bool call)
    {
        int slot = c.Slot(Kind);
        if ((uint)slot < (uint)Count && ReferenceEquals(items[slot], c))
            called[slot] = call;
    }

    /// <summary>Drops destroyed components, keeping the order of the rest.</summary>
    public void Compact()
    {
        int kept = 0;
        for (int i = 0; i < Count; i++)
        {
            var c = items[i];
            if (c is null || c.Destroyed)
            {
                if (c is not null)
                    c.Slot(Kind) = -1;
                continue;
            }
            items[kept] = c;
            called[kept] = called[i];
            c.Slot(Kind) = kept;
            kept++;
        }
        Array.Clear(items, kept, Count - kept);
        Array.Clear(called, kept, Count - kept);
        Count = kept;
    }
}
