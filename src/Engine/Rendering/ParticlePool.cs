namespace Engine.Rendering;

/// <summary>
/// Particle arrays of emitters that are gone or idle and empty, kept for the next emitter of the same
/// capacity: a restarted level's car takes its smoke back from the car it replaces, and one car's
/// sparks take those another car's crash left, instead of allocating them.
/// </summary>
internal sealed class ParticlePool
{
    private readonly Dictionary<int, Stack<ParticleEmitter.Particle[]>> spare = new();

    public ParticleEmitter.Particle[] Rent(int capacity)
        => spare.TryGetValue(capacity, out var stack) && stack.TryPop(out var array) ? array : new ParticleEmitter.Particle[capacity];

    public void Return(ParticleEmitter.Particle[] array)
    {
        if (array.Length == 0)
            return;
        if (!spare.TryGetValue(array.Length, out var stack))
            spare[array.Length] = stack = new Stack<ParticleEmitter.Particle[]>();
        stack.Push(array);
    }
}
