using Engine.Audio;
using Engine.Core;

namespace Game.Vehicle;

/// <summary>Keeps the physics step proportional to the time scale and publishes the step-length factors.</summary>
public sealed class TimeMaster : Component
{
    public const string MasterPitch = "MasterPitch";

    public float initialFixedTime;
    /// <summary>The mixer whose "MasterPitch" follows the time scale; none leaves the pitch alone.</summary>
    public AudioSystem? masterMixer;
    public bool destroyOnLoad;

    /// <summary>0.01 / the step length at level start.</summary>
    public static float fixedTimeFactor = 0.5f;
    /// <summary>100 x the step length at level start.</summary>
    public static float inverseFixedTimeFactor = 2f;

    protected override void OnCreate()
    {
        initialFixedTime = Time.FixedDeltaTime;
        if (!destroyOnLoad)
            Runtime.Scene.DontDestroyOnLoad(GameObject);
    }

    protected override void PhysicsStep()
    {
        Time.FixedDeltaTime = Time.TimeScale * initialFixedTime;
        fixedTimeFactor = 0.01f / initialFixedTime;
        inverseFixedTimeFactor = 1f / fixedTimeFactor;
    }

    protected override void Tick() => masterMixer?.SetMixerFloat(MasterPitch, Time.TimeScale);
}
