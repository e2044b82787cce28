using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Plays named clips on its object, and works as a small animation controller: states with a
/// length, float and bool parameters, and a normalized time per state (0 at its start, 1 when it
/// has played once, growing past 1 until another state starts). A state can pick its clip by a
/// float parameter, so one state carries a numbered sequence of clips. Clips are names the host
/// or the game's own code animates by; this records which one runs so either can follow it.
/// </summary>
public sealed class AnimationPlayer : Component
{
    /// <summary>A clip of a state: used while the state's parameter is nearest to <see cref="Value"/>.</summary>
    public readonly record struct Clip(float Value, string Name, float Seconds);

    private sealed class State(string name, string? parameter, Clip[] clips)
    {
        public readonly string Name = name;
        public readonly string? Parameter = parameter;
        public readonly Clip[] Clips = clips;
    }

    public List<string> Clips { get; } = new();
    public string? Playing { get; private set; }
    public int PlayCount { get; private set; }
    /// <summary>Playback rate; 1 plays every clip in its own length.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>The running state, or none.</summary>
    public string? CurrentState => current?.Name;
    /// <summary>Normalized time of the running state on the base layer.</summary>
    public float NormalizedTime { get; private set; }

    private readonly List<State> states = new();
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private State? current;

    /// <summary>Adds a state that plays one clip of the same name for <paramref name="seconds"/>.</summary>
    public void AddState(string name, float seconds) => AddState(name, null, new Clip(0f, name, seconds));

    /// <summary>Adds a state whose clip is the one whose value is nearest to the float <paramref name="parameter"/>.</summary>
    public void AddState(string name, string? parameter, params Clip[] clips)
    {
        if (clips.Length == 0)
        {
            Log.Warning($"{this}: state \"{name}\" has no clip; it is not added");
            return;
        }
        states.RemoveAll(s => s.Name == name);
        states.Add(new State(name, parameter, clips));
    }

    public bool HasState(string name) => Find(name) is not null;

    /// <summary>Starts the named state (time 0), or else the named clip; false (and nothing changes) when there is neither.</summary>
    public bool Play(string clip)
    {
        if (Find(clip) is { } state)
        {
            current = state;
            NormalizedTime = 0f;
            Playing = CurrentClip.Name;
            PlayCount++;
            return true;
        }
        if (!Clips.Contains(clip))
        {
            Log.Warning($"{this}: no state or clip named \"{clip}\"");
            return false;
        }
        Playing = clip;
        PlayCount++;
        return true;
    }

    /// <summary>Forces the running state's normalized time back to 0.</summary>
    public void Restart()
    {
        NormalizedTime = 0f;
        if (current is not null)
            Playing = CurrentClip.Name;
    }

    /// <summary>The clip the running state shows now; an empty clip when no state runs.</summary>
    public Clip CurrentClip
    {
        get
        {
            if (current is null)
                return default;
            var clips = current.Clips;
            if (current.Parameter is null || clips.Length == 1)
                return clips[0];
            float v = GetFloat(current.Parameter);
            int best = 0;
            for (int i = 1; i < clips.Length; i++)
                if (MathF.Abs(clips[i].Value - v) < MathF.Abs(clips[best].Value - v))
                    best = i;
            return clips[best];
        }
    }

    public void SetFloat(string name, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"{this}: parameter \"{name}\" given {value}; kept at {GetFloat(name)}");
            return;
        }
        floats[name] = value;
    }

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    protected override void Tick()
    {
        if (current is null)
            return;
        float seconds = CurrentClip.Seconds;
        float dt = Time.DeltaTime * (float.IsFinite(Speed) ? Speed : 1f);
        // A clip without length has played through as soon as a frame passes.
        NormalizedTime = seconds > 0f ? NormalizedTime + dt / seconds : MathF.Max(1f, NormalizedTime + dt);
    }

    private State? Find(string name)
    {
        for (int i = 0; i < states.Count; i++)
            if (states[i].Name == name)
                return states[i];
        return null;
    }
}
