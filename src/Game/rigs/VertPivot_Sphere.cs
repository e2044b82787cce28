/*
 * Turns a drag into a vertical and a horizontal speed that ease toward 0 on release, then applies
 * them as tilt and yaw. The tilt is held as an angle in rotationY and rebuilt each Tick on the
 * rotation saved in OnStart. The GUI button loads the pan rig's scene.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.UI;

namespace Game.Rigs;

/// <summary>The orbit variant of the pivot rig: a drag tilts it within limits and turns it about the vertical.</summary>
public sealed class VertPivot_Sphere : Component
{
    public const string PanOrbitScene = "SetUpSample";

    public float rotationSpeed, lerpSpeed;
    public float minimumTilt = -30f, maximumTilt = 30f;

    public float vertSpeed, horiSpeed;
    public int holdTimer;
    public float rotationY;
    public Quaternion originalRotation = Quaternion.Identity;

    protected override void OnStart() => originalRotation = Transform.LocalRotation;

    protected override void Tick()
    {
        var input = Runtime.Input;
        // Called once per Tick for both axes, since each call while held advances holdTimer;
        // dragging starts on the fourth held frame.
        bool dragging = PanHold.Dragging(input, ref holdTimer);
        float ease = Time.DeltaTime * lerpSpeed;
        vertSpeed = PanHold.Speed(dragging, -input.GetAxis("Mouse Y"), vertSpeed, ease);
        horiSpeed = PanHold.Speed(dragging, input.GetAxis("Mouse X"), horiSpeed, ease);

        float turned = rotationY + vertSpeed * rotationSpeed * VertPivot.TiltFactor;
        // rotationY carries over between Ticks, so a non-finite result is dropped before it can
        // stick.
        if (float.IsFinite(turned))
            rotationY = turned;
        // The limits swap places and signs: a minimum of -10 and a maximum of 40 keep rotationY
        // within -40 to 10.
        rotationY = ClampAngle(rotationY, -maximumTilt, -minimumTilt);
        Transform.LocalRotation = originalRotation * Rot.AngleAxis(rotationY, VertPivot.LeftAxis);
        float yaw = horiSpeed * rotationSpeed;
        if (float.IsFinite(yaw) && yaw != 0f)
            Transform.RotateAround(Transform.Position, Vector3.UnitY, yaw);
    }

    protected override void OnGui()
    {
        var gui = Runtime.Gui;
        if (gui.Button(new Rect(gui.ScreenWidth - 100, 25, 75, 50), "Pan\nOrbit"))
            Runtime.Scenes.LoadScene(PanOrbitScene);
    }

    public static float ClampAngle(float angle, float min, float max) => RigAngles.ClampAngle(angle, min, max);
}
