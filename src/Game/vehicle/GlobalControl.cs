/*
 * Copies one component's settings into static fields when it starts, so vehicle code can read them
 * without a reference to it. In each physics step it then publishes the up direction opposite to
 * gravity, and in each frame it watches for the restart button. The statics outlast the component:
 * they hold their defaults or the previous level's values until the next OnStart overwrites them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Vehicle.Damage;

namespace Game.Vehicle;

/// <summary>Settings every vehicle of a level shares: ray masks, the frictionless material, world up, tyre marks, quick restart.</summary>
public sealed class GlobalControl : Component
{
    public const string RestartButton = "Restart";

    public bool quickRestart = true;
    public float initialFixedTime;
    public int wheelCastMask = Layers.AllMask & ~(1 << Layers.IgnoreWheelCast) & ~(1 << Layers.DetachablePart) & ~(1 << Layers.IgnoreRaycast);
    public int groundMask = Layers.AllMask & ~(1 << Layers.IgnoreWheelCast) & ~(1 << Layers.DetachablePart);
    public int damageMask = Layers.AllMask & ~(1 << Layers.IgnoreWheelCast);
    public PhysicMaterial? frictionlessMat;
    public int tireMarkLength;
    public float tireMarkGap;
    public float tireMarkHeight;
    public float tireFadeTime;
    /// <summary>Tyre-mark strips made at load and the most on the ground at once; 0 makes them as needed, without limit.</summary>
    public int tireMarkBudget;

    public static int wheelCastMaskStatic = Layers.AllMask;
    public static int groundMaskStatic = Layers.AllMask;
    public static int damageMaskStatic = Layers.AllMask;
    public static PhysicMaterial? frictionlessMatStatic;
    public static int tireMarkLengthStatic = 2;
    public static float tireMarkGapStatic;
    public static float tireMarkHeightStatic;
    public static float tireFadeTimeStatic;
    public static int ignoreWheelCastLayer = Layers.IgnoreWheelCast;
    /// <summary>
    /// Zero until the first physics step has run; DrivingMath.WorldUp puts +y in its place, while
    /// code that reads the field directly gets the zero vector.
    /// </summary>
    public static Vector3 worldUpDir;

    protected override void OnStart()
    {
        initialFixedTime = Time.FixedDeltaTime;
        wheelCastMaskStatic = wheelCastMask;
        groundMaskStatic = groundMask;
        damageMaskStatic = damageMask;
        frictionlessMatStatic = frictionlessMat;
        tireMarkGapStatic = tireMarkGap;
        tireMarkHeightStatic = tireMarkHeight;
        tireFadeTimeStatic = tireFadeTime;
        // A length below 2 becomes 2. The pool reservation below reads this static, so it has to
        // be set first.
        tireMarkLengthStatic = Math.Max(tireMarkLength, 2);
        if (tireMarkBudget > 0)
            Marks.TireMarkPool.For(Runtime).Reserve(tireMarkBudget, Marks.TireMarkCreate.StripLength(tireMarkLengthStatic));
        ignoreWheelCastLayer = Layers.NameToLayer("Ignore Wheel Cast", Log);
    }

    protected override void PhysicsStep()
    {
        var g = Runtime.Physics.Gravity;
        // Zero gravity has no direction and normalising it would give NaN, so +y is used instead.
        // Gravity of (0, -9.81, 0) gives (0, 1, 0).
        worldUpDir = g.LengthSquared() == 0f ? Vector3.UnitY : Vector3.Normalize(-g);
    }

    protected override void Tick()
    {
        if (!quickRestart || !Runtime.Input.HasButton(RestartButton) || !Runtime.Input.GetButtonDown(RestartButton))
            return;
        Runtime.Scenes.LoadScene(Runtime.Scenes.CurrentIndex);
        // The step length is restored along with the time scale because TimeMaster scales the two
        // together.
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = initialFixedTime;
    }
}
