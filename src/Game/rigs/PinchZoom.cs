using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathf;
using Engine.Rendering;

namespace Game.Rigs;

/// <summary>Zooms its camera by the field of view: a two-finger pinch, or the mouse wheel, one step at a time.</summary>
public sealed class PinchZoom : Component
{
    /// <summary>Pinch threshold of the spread test: spread + <see cref="minDistance"/> above it zooms in.</summary>
    public const float SpreadThreshold = 5f;

    public float minPinchSpeed = 5f;
    public float minDistance = 5f;
    /// <summary>Degrees of field of view per step.</summary>
    public int speed = 3;
    public int maxOut = 40;
    public int maxIn = 15;
    public float currentZoomLevel;

    public Vector2 currentDistance, previousDistance;
    public float touchDelta, speedTouch0, speedTouch1;

    private Camera? cam;

    protected override void OnStart()
    {
        cam = GetComponent<Camera>();
        if (cam is null)
        {
            Log.Warning($"{this}: no camera on the object; nothing to zoom");
            return;
        }
        currentZoomLevel = cam.FieldOfView;
    }

    protected override void Tick()
    {
        if (cam is null)
            return;
        var input = Runtime.Input;
        if (input.TouchCount == 2 && input.GetTouch(0).Phase == TouchPhase.Moved && input.GetTouch(1).Phase == TouchPhase.Moved)
            Pinch(input.GetTouch(0), input.GetTouch(1));

        float wheel = input.GetAxis("Mouse ScrollWheel");
        if (wheel < 0f)
            Set(cam.FieldOfView + speed);
        else if (wheel > 0f)
            Set(cam.FieldOfView - speed);
    }

    private void Pinch(Touch t0, Touch t1)
    {
        currentDistance = t0.Position - t1.Position;
        previousDistance = (t0.Position - t0.DeltaPosition) - (t1.Position - t1.DeltaPosition);
        touchDelta = currentDistance.Length() - previousDistance.Length();
        speedTouch0 = SpeedOf(t0);
        speedTouch1 = SpeedOf(t1);
        if (!(speedTouch0 > minPinchSpeed && speedTouch1 > minPinchSpeed))
            return;
        if (touchDelta + minDistance <= SpreadThreshold)
            Set(cam!.FieldOfView + speed);
        else if (touchDelta + minDistance > SpreadThreshold)
            Set(cam!.FieldOfView - speed);
    }

    private static float SpeedOf(Touch t) => t.DeltaTime > 0f ? t.DeltaPosition.Length() / t.DeltaTime : 0f;

    private void Set(float fieldOfView)
    {
        // A lens set the wrong way round still lands inside the pair.
        float lo = MathF.Min(maxIn, maxOut), hi = MathF.Max(maxIn, maxOut);
        float fov = float.IsFinite(fieldOfView) ? Mathx.Clamp(fieldOfView, lo, hi) : currentZoomLevel;
        cam!.FieldOfView = fov;
        currentZoomLevel = fov;
    }
}
