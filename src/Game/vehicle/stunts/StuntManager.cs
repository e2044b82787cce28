using Engine.Core;

namespace Game.Vehicle.Stunts;

/// <summary>The level's stunt scoring rates and rotation-stunt catalogue, published to every <see cref="StuntDetect"/>.</summary>
public sealed class StuntManager : Component
{
    /// <summary>Drift points per m/s of sideways speed per hundredth of a second.</summary>
    public float driftScoreRate;
    /// <summary>Hundredths of a second a drift survives without sideways speed.</summary>
    public float driftConnectDelay;
    public float driftBoostAdd;
    /// <summary>Points per metre plus second of a jump.</summary>
    public float jumpScoreRate;
    public float jumpBoostAdd;
    public Stunt[] stunts = [];

    public static float driftScoreRateStatic;
    public static float driftConnectDelayStatic;
    public static float driftBoostAddStatic;
    public static float jumpScoreRateStatic;
    public static float jumpBoostAddStatic;
    public static Stunt[] stuntsStatic = [];

    protected override void OnStart()
    {
        stunts ??= [];
        for (int i = 0; i < stunts.Length; i++)
        {
            var s = stunts[i];
            if (s is not null && !(s.angleThreshold > 0f))
                Log.Warning($"{this}: stunt \"{s.name}\" has angle threshold {s.angleThreshold}; it can never complete a turn");
        }
        Publish();
    }

    public void Publish()
    {
        driftScoreRateStatic = driftScoreRate;
        driftConnectDelayStatic = driftConnectDelay;
        driftBoostAddStatic = driftBoostAdd;
        jumpScoreRateStatic = jumpScoreRate;
        jumpBoostAddStatic = jumpBoostAdd;
        stuntsStatic = stunts;
    }

    // The statics outlive the scene; a level without a manager must not score with the last level's rates.
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(stuntsStatic, stunts))
            ResetStatics();
    }

    public static void ResetStatics()
    {
        driftScoreRateStatic = 0f;
        driftConnectDelayStatic = 0f;
        driftBoostAddStatic = 0f;
        jumpScoreRateStatic = 0f;
        jumpBoostAddStatic = 0f;
        stuntsStatic = [];
    }
}
