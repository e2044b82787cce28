namespace Game.Character;

/// <summary>What the character's animation reads from whatever moves the figure: the player's motor or a pedestrian's walker.</summary>
public interface ILocomotion
{
    /// <summary>Horizontal speed (m/s).</summary>
    float Speed { get; }
    bool Grounded { get; }
}
