/*
 * Each physics step passes two named axis readings to the CameraControl found at start, which
 * steers its orbit by them.
 */
using Engine.Core;

namespace Game.Vehicle.View;

/// <summary>Feeds the chase camera's orbit input from two named virtual axes.</summary>
public sealed class BasicCameraInput : Component
{
    public CameraControl? cam;
    public string xInputAxis = string.Empty;
    public string yInputAxis = string.Empty;

    protected override void OnStart() => cam = GetComponent<CameraControl>();

    protected override void PhysicsStep()
    {
        // With either name empty nothing is sent, so the camera keeps its last input.
        if (cam is null || string.IsNullOrEmpty(xInputAxis) || string.IsNullOrEmpty(yInputAxis))
            return;
        cam.SetInput(Runtime.Input.GetAxis(xInputAxis), Runtime.Input.GetAxis(yInputAxis));
    }
}
