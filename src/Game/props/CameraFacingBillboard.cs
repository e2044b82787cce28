using Engine.Core;
using Engine.Rendering;

namespace Game.Props;

/// <summary>Turns about the vertical axis to face the main camera, staying upright however high the camera is.</summary>
public sealed class CameraFacingBillboard : Component
{
    public Camera? mainCam;

    protected override void OnCreate() => mainCam = FindMainCamera();

    protected override void Tick()
    {
        // The level's camera may be made after the sign.
        if (mainCam is null || mainCam.GameObject.IsDestroyed)
        {
            mainCam = FindMainCamera();
            if (mainCam is null)
                return;
        }
        var cam = mainCam.Transform.Position;
        var own = Transform.Position;
        // Level with the sign; right below or above it there is no way to face, so keep the last one.
        var target = cam with { Y = own.Y };
        if ((target - own).LengthSquared() > 1e-8f)
            Transform.LookAt(target);
    }

    private Camera? FindMainCamera() => Runtime.Scene.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>();
}
