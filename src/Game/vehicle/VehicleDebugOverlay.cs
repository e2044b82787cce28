using System.Numerics;
using Engine.Core;

namespace Game.Vehicle;

/// <summary>
/// Draws each wheel's suspension travel, ground contact and the spring and friction forces as
/// debug lines while the debug view is on. Forces are drawn as accelerations, scaled to metres.
/// </summary>
public sealed class VehicleDebugOverlay : Component
{
    /// <summary>Metres of line per m/s^2 of spring or friction acceleration.</summary>
    public float forceScale = 0.1f;

    private static readonly Vector4 SuspensionColor = new(1f, 1f, 0f, 1f);
    private static readonly Vector4 ContactColor = new(1f, 0f, 1f, 1f);
    private static readonly Vector4 NormalColor = new(0f, 1f, 1f, 1f);
    private static readonly Vector4 SpringColor = new(0f, 1f, 0f, 1f);
    private static readonly Vector4 FrictionColor = new(1f, 0.3f, 0f, 1f);
    private const float CrossSize = 0.08f;

    private VehicleParent? vp;

    protected override void OnStart() => vp = GetComponent<VehicleParent>();

    protected override void OnDestroyed() => Runtime.Debug.StopWaiting(this);

    protected override void LateTick()
    {
        var debug = Runtime.Debug;
        if (vp is null)
            return;
        if (!debug.Enabled)
        {
            // Off for nearly every frame of every car: out of the late ticks until the lines are switched on.
            debug.RestUntilEnabled(this);
            return;
        }
        foreach (var w in vp.wheels)
        {
            var sus = w?.suspensionParent;
            if (w is null || sus is null)
                continue;
            var top = sus.maxCompressPoint;
            debug.DrawLine(top, top + sus.springDirection * sus.suspensionDistance, SuspensionColor);
            if (!w.grounded)
                continue;
            var p = w.contactPoint.point;
            debug.DrawLine(p - Vector3.UnitX * CrossSize, p + Vector3.UnitX * CrossSize, ContactColor);
            debug.DrawLine(p - Vector3.UnitZ * CrossSize, p + Vector3.UnitZ * CrossSize, ContactColor);
            debug.DrawRay(p, w.contactPoint.normal * 0.3f, NormalColor);
            debug.DrawRay(p, sus.DebugSpringForce * forceScale, SpringColor);
            debug.DrawRay(w.forceApplicationPoint, w.DebugFrictionForce * forceScale, FrictionColor);
        }
    }
}
