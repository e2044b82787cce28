namespace Engine.Rendering;

/// <summary>
/// Particle arrays of emitters that are gone or idle and empty, kept for the next emitter of the same
/// capacity: a restarted level's car takes its smoke back from the car it replaces, and one car's
/// sparks take those another car's crash left, instead of allocating them.
/// </summary>
internal sealed class ParticlePool
{
    private readonly Dictionary<int, Stack<ParticleEmitter.Particle[]>> spare = new();
    private readonly HashSet<int> sizesMade = new();

    public ParticleEmitter.Particle[] Rent(int capacity)
    {
        if (spare.TryGetValue(capacity, out var stack) && stack.TryPop(out var array))
            return array;
        sizesMade.Add(capacity);
        return new ParticleEmitter.Particle[capacity];
    }

    /// <summary>
    /// Makes one array of a size no emitter has had yet, at an emitter's start (at load): a level's
    /// first sparks or smoke of a kind then take it instead of making one in play.
    /// </summary>
    public void Reserve(int capacity)
    {
        if (capacity > 0 && sizesMade.Add(capacity))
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
