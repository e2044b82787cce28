using System.Numerics;

namespace Game.Vehicle.Stunts;

/// <summary>
/// A rotation stunt: a template authored in <see cref="StuntManager.stunts"/>, or a live copy that
/// a <see cref="StuntDetect"/> advances while the vehicle is in the air.
/// </summary>
public sealed class Stunt
{
    public string name = string.Empty;
    /// <summary>Axis in the vehicle's own frame that the rotation must follow.</summary>
    public Vector3 rotationAxis;
    /// <summary>Least dot product between the normalised local angular velocity and the axis.</summary>
    public float precision = 0.8f;
    /// <summary>Points per degree turned, per completed turn.</summary>
    public float scoreRate;
    public float multiplier = 1f;
    /// <summary>Degrees that count as one completed turn.</summary>
    public float angleThreshold;
    /// <summary>Radians turned so far (live copies only).</summary>
    public float progress;
    /// <summary>Boost per degree turned (x 0.01, x multiplier).</summary>
    public float boostAdd;

    /// <summary>An authored template; set its fields with an initializer.</summary>
    public Stunt() { }

    /// <summary>A live copy of a template, with no progress.</summary>
    public Stunt(Stunt template) => CopyFrom(template);

    /// <summary>Makes this a fresh live copy of <paramref name="template"/> (lets a detector reuse copies).</summary>
    internal void CopyFrom(Stunt template)
    {
        name = template.name;
        rotationAxis = template.rotationAxis;
        precision = template.precision;
        scoreRate = template.scoreRate;
        angleThreshold = template.angleThreshold;
        multiplier = template.multiplier;
        boostAdd = template.boostAdd;
        progress = 0f;
    }

    /// <summary>Whole turns completed; a non-positive threshold never completes one.</summary>
    public int CompletedTurns => angleThreshold > 0f ? (int)MathF.Floor(progress * StuntDetect.RadToDeg / angleThreshold) : 0;
}
