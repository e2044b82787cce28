using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Plays named clips on its object. Clips are names the host or the game's own code animates by;
/// this records which one runs so either can follow it.
/// </summary>
public sealed class AnimationPlayer : Component
{
    public List<string> Clips { get; } = new();
    public string? Playing { get; private set; }
    public int PlayCount { get; private set; }

    /// <summary>Starts the named clip; false (and nothing plays) when the player has no such clip.</summary>
    public bool Play(string clip)
    {
        if (!Clips.Contains(clip))
        {
            Log.Warning($"{this}: no clip named \"{clip}\"");
            return false;
        }
        Playing = clip;
        PlayCount++;
        return true;
    }
}
