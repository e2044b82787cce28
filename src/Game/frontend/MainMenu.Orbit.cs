using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathf;
using Engine.Rendering;

namespace Game.Frontend;

public sealed partial class MainMenu
{
    /// <summary>Field of view while idle, and the zoomed-in one while the player swipes.</summary>
    public float idleFieldOfView = 60f;
    public float swipeFieldOfView = 50f;
    /// <summary>A swipe's horizontal pixels per frame are clamped to this before scaling.</summary>
    public float swipeClampPixels = 2f;
    /// <summary>Idle orbit step relative to <see cref="cameraRotateSpeed"/>.</summary>
    public float idleOrbitFactor = 0.02f;
    /// <summary>Spin of the rear wheels while the smoke colour is previewed.</summary>
    public float smokeWheelDegreesPerSecond = 1000f;

    private Camera? mainCamera;
    private int swipeFinger = -1;
    private bool swipeIgnored;

    protected override void Tick()
    {
        float dt = Time.FrameDeltaTime;
        if (startingGame)
            FollowLoad(dt);

        var entry = currentVehicle;
        if (entry is not null)
        {
            bool preview = IsShown(menuGUI.smokeColor) || randomColorActive;
            if (preview && entry.rearWheels is not null)
                entry.rearWheels.Transform.Rotate(new Vector3(smokeWheelDegreesPerSecond * dt, 0f, 0f));
            // Smoke stays on only while it is previewed.
            if (entry.wheelSmokes is not null && entry.wheelSmokes.ActiveSelf != preview)
                entry.wheelSmokes.SetActive(preview);
        }

        RefreshShop();
        Orbit(dt);
    }

    /// <summary>One finger swipes the camera round the vehicle and zooms in a little; otherwise it drifts.</summary>
    private void Orbit(float dt)
    {
        var camera = MainCamera();
        var input = Runtime.Input;
        bool swiping = false;
        if (input.TouchCount == 1 && activePanel != Panels.SelectLevel)
        {
            var touch = input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began || touch.FingerId != swipeFinger)
            {
                // A touch that starts on a button or slider works that widget, not the camera.
                swipeFinger = touch.FingerId;
                swipeIgnored = Runtime.UI.PointerOverWidget;
            }
            if (!swipeIgnored)
            {
                swiping = true;
                if (touch.Phase == TouchPhase.Moved)
                {
                    float dx = Mathx.Clamp(touch.DeltaPosition.X, -swipeClampPixels, swipeClampPixels);
                    x = Mathx.Lerp(x, dx * cameraRotateSpeed, 3f * dt);
                    if (camera is not null)
                    {
                        float fov = Mathx.Clamp(camera.FieldOfView, swipeFieldOfView, idleFieldOfView);
                        camera.FieldOfView = Mathx.Lerp(fov, swipeFieldOfView, dt);
                    }
                }
            }
        }
        else
        {
            swipeFinger = -1;
        }

        if (!swiping)
        {
            x = Mathx.Lerp(x, cameraRotateSpeed * idleOrbitFactor, 3f * dt);
            if (camera is not null)
                camera.FieldOfView = Mathx.Lerp(camera.FieldOfView, idleFieldOfView, dt);
        }

        var rig = cameraRig ?? camera?.GameObject;
        if (rig is not null && vehicleRoot is not null)
            rig.Transform.RotateAround(vehicleRoot.Transform.Position, Vector3.UnitY, x);
    }

    private Camera? MainCamera()
    {
        if (mainCamera is { IsActiveAndEnabled: true })
            return mainCamera;
        mainCamera = Runtime.Scene.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>();
        return mainCamera;
    }
}
