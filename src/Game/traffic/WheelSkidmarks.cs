/*
 * Turns a wheel's sideways slip into a continuous tyre mark. OnStart finds the collider, the body
 * and the scene's shared Skidmarks; each physics step then either adds a section joined to
 * lastSkidmark or, once the slide ends, resets that index.
 */
using Engine.Core;
using Engine.Physics;

namespace Game.Traffic;

/// <summary>Lays a mark section under its wheel collider every physics step the wheel slides sideways.</summary>
public sealed class WheelSkidmarks : Component
{
    public SceneObject? skidCaller;
    public float startSlipValue = 0.4f;
    public Skidmarks? skidmarks;
    public int lastSkidmark = -1;
    public WheelCollider? wheel_col;

    private Rigidbody? body;

    protected override void OnStart()
    {
        skidCaller = Transform.Root.GameObject;
        wheel_col = GetComponent<WheelCollider>();
        body = skidCaller.GetComponent<Rigidbody>() ?? GetComponentInParent<Rigidbody>();
        skidmarks = Runtime.Scene.FindObjectOfType<Skidmarks>();
        if (skidmarks is null)
            Log.Info("No skidmarks object found. Skidmarks will not be drawn");
    }

    protected override void PhysicsStep()
    {
        WheelHit hit = default;
        bool touching = wheel_col is not null && wheel_col.GetGroundHit(out hit);
        float slide = touching ? MathF.Abs(hit.SidewaysSlip) : 0f;
        // The slip must exceed the threshold, so 0.4 itself leaves no mark; an airborne wheel
        // counts as 0 and ends the strip.
        if (!(slide > startSlipValue))
        {
            lastSkidmark = -1;
            return;
        }
        // Without a mark mesh in the scene the wheel slides on unmarked.
        if (skidmarks is null || skidmarks.GameObject.IsDestroyed)
            return;
        var velocity = body?.Velocity ?? System.Numerics.Vector3.Zero;
        // Leads the contact point by two physics steps of travel: at 20 m/s with a 0.02 s step,
        // 0.8 m.
        var position = hit.Point + velocity * 2f * Time.FixedDeltaTime;
        lastSkidmark = skidmarks.AddSkidMark(position, hit.Normal, slide * 0.5f, lastSkidmark);
    }
}
