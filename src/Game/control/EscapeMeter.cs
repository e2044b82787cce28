using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Vehicle.AI;

namespace Game.Control;

/// <summary>
/// Surviving the chase: the meter fills while the player is free, drains while a pursuer has the
/// player pinned (on the bumper and nearly stopped), and the level is won when it is full.
/// </summary>
public sealed class EscapeMeter : Component
{
    public LevelResult? result;
    public Text? goalText;
    public Slider? meterBar;
    /// <summary>Seconds of clean driving that fill the meter.</summary>
    public float fillSeconds = 45f;
    /// <summary>Seconds a pursuer pinning the player takes to empty it.</summary>
    public float drainSeconds = 20f;
    /// <summary>A pursuer nearer than this (m) is on the player's bumper.</summary>
    public float tailDistance = 8f;
    /// <summary>Below this speed (m/s) with a pursuer on the bumper the player is pinned.</summary>
    public float pinnedSpeed = 4f;
    public const string Label = "SURVIVE";

    /// <summary>0 (caught up) to 1 (got away).</summary>
    public float meter;

    private readonly List<FollowAI> pursuers = new(8);
    private readonly GoalText shown = new();

    protected override void Tick()
    {
        var vp = result?.menu?.vp;
        if (result is null || result.finished || vp is null || vp.GameObject.IsDestroyed)
            return;
        float dt = Time.FrameDeltaTime;
        bool pinned = vp.velMag < pinnedSpeed && OnTail(vp.Transform.Position, vp.GameObject);
        meter += pinned ? -dt / MathF.Max(0.01f, drainSeconds) : dt / MathF.Max(0.01f, fillSeconds);
        meter = Math.Clamp(meter, 0f, 1f);
        if (meterBar is not null)
            meterBar.Value = meter;
        shown.Show(goalText, Label, (int)MathF.Floor(meter * 100f), -1, result.Elapsed, "%");
        if (meter >= 1f)
            result.Finish(result.Elapsed);
    }

    private bool OnTail(Vector3 at, SceneObject player)
    {
        Runtime.Scene.FindObjectsOfType(pursuers);
        for (int i = 0; i < pursuers.Count; i++)
        {
            var ai = pursuers[i];
            if (ai.target?.GameObject == player && Vector3.DistanceSquared(ai.Transform.Position, at) < tailDistance * tailDistance)
                return true;
        }
        return false;
    }
}
