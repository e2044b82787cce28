using System.Numerics;
using Game.Vehicle.Stunts;

namespace Content.Levels;

/// <summary>
/// Stunt rates and rotation stunts shared by the levels. A drift at 8 m/s sideways for three
/// seconds is worth about 500, a 20 m jump of a second and a half about 430, a clean flip 270 and a
/// double flip four times that: more turns and bigger air pay more than grinding drifts.
/// </summary>
public static class StuntCatalogue
{
    public const float DriftScoreRate = 0.2f;
    public const float DriftConnectDelay = 40f;
    public const float DriftBoostAdd = 1f;
    public const float JumpScoreRate = 20f;
    public const float JumpBoostAdd = 0.5f;

    // Both directions of a roll or a spin share a name, so one airborne phase counts it once.
    public static Stunt[] Create() =>
    [
        new() { name = "Front Flip", rotationAxis = Vector3.UnitX, angleThreshold = 360f, scoreRate = 0.5f, multiplier = 1.5f, boostAdd = 0.05f },
        new() { name = "Back Flip", rotationAxis = -Vector3.UnitX, angleThreshold = 360f, scoreRate = 0.5f, multiplier = 1.5f, boostAdd = 0.05f },
        new() { name = "Barrel Roll", rotationAxis = Vector3.UnitZ, angleThreshold = 360f, scoreRate = 0.4f, multiplier = 1.25f, boostAdd = 0.04f },
        new() { name = "Barrel Roll", rotationAxis = -Vector3.UnitZ, angleThreshold = 360f, scoreRate = 0.4f, multiplier = 1.25f, boostAdd = 0.04f },
        new() { name = "Spin", rotationAxis = Vector3.UnitY, angleThreshold = 180f, scoreRate = 0.25f, boostAdd = 0.02f },
        new() { name = "Spin", rotationAxis = -Vector3.UnitY, angleThreshold = 180f, scoreRate = 0.25f, boostAdd = 0.02f },
    ];

    public static void Apply(StuntManager m)
    {
        m.driftScoreRate = DriftScoreRate;
        m.driftConnectDelay = DriftConnectDelay;
        m.driftBoostAdd = DriftBoostAdd;
        m.jumpScoreRate = JumpScoreRate;
        m.jumpBoostAdd = JumpBoostAdd;
        m.stunts = Create();
    }
}
