using Engine.Core;
using Engine.Rendering;

namespace Game.Rigs;

/// <summary>
/// Hold both pointer buttons (or three fingers) to narrow the view like a scope; let go and it
/// widens back to the pinch zoom's level. Works with a <see cref="PinchZoom"/> on the same object.
/// </summary>
public sealed class ScopeZoom : Component
{
    public int MaxIn = 15;
    /// <summary>Degrees per frame.</summary>
    public float scopeZoomSpeed = 0.75f;
    public bool isZooming;
    public PinchZoom? pinchZoom;

    private Camera? cam;

    protected override void OnStart()
    {
        cam = GetComponent<Camera>();
        pinchZoom = GetComponent<PinchZoom>();
        if (cam is null || pinchZoom is null)
            Log.Warning($"{this}: needs a camera and a PinchZoom on the object; not zooming");
    }

    protected override void Tick()
    {
        if (cam is null || pinchZoom is null || !float.IsFinite(scopeZoomSpeed))
            return;
        var input = Runtime.Input;
        float f = cam.FieldOfView;
        bool held = (input.GetMouseButton(0) && input.GetMouseButton(1)) || input.TouchCount >= 3;
        if (held && f > MaxIn)
        {
            isZooming = true;
            cam.FieldOfView -= scopeZoomSpeed;
        }
        if (input.GetMouseButtonUp(0) || input.GetMouseButtonUp(1))
            isZooming = false;
        else if (isZooming)
            return;
        if (f < pinchZoom.currentZoomLevel)
            cam.FieldOfView += scopeZoomSpeed;
    }
}
