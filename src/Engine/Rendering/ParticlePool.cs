namespace Engine.Rendering;

/// <summary>
/// Particle arrays of emitters that are gone or idle and empty, kept for the next emitter of the same
/// capacity: a restarted level's car takes its smoke back from the car it replaces, and one car's
/// sparks take those another car's crash left, instead of allocating them.
/// </summary>
internal sealed class ParticlePool
{
    private readonly Dictionary<int, Stack<ParticleEmitter.Particle[]>> spare = new();
    private readonly Dictionary<int, int> made = new();

    /// <summary>Arrays of one size made ahead at most: the emitters of a kind that emit at once (a car's wheels throwing dirt).</summary>
    public const int AheadPerSize = 8;

    public ParticleEmitter.Particle[] Rent(int capacity)
    {
        if (spare.TryGetValue(capacity, out var stack) && stack.TryPop(out var array))
            return array;
        made[capacity] = made.GetValueOrDefault(capacity) + 1;
        return new ParticleEmitter.Particle[capacity];
    }

    /// <summary>
    /// At an emitter's start (at load), makes one more array of its size until
    /// <see cref="AheadPerSize"/> of that size exist: a level's first sparks, smoke or dirt of a kind,
    /// from several wheels at once, then take those instead of making them in play.
    /// </summary>
    public void Reserve(int capacity)
    {
        if (capacity <= 0)
            return;
        int count = made.GetValueOrDefault(capacity);
        if (count >= AheadPerSize)
            return;
        made[capacity] = count + 1;
        Return(new ParticleEmitter.Particle[capacity]);
    }

    public void Return(ParticleEmitter.Particle[] array)
    {
        if (array.Length == 0)
            return;
        if (!spare.TryGetValue(array.Length, out var stack))
            spare[array.Length] = stack = new Stack<ParticleEmitter.Particle[]>();
        stack.Push(array);
    }
}
