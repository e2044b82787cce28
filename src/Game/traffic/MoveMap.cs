using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.Rendering;
using Engine.UI;

namespace Game.Traffic;

/// <summary>
/// Drags the big map: enabled when the map opens, it centres the big-map camera on the player's
/// icon; pressing the map and dragging moves the camera against the pointer.
/// </summary>
public sealed class MoveMap : Component
{
    /// <summary>Metres of camera travel per unit of the "Mouse X"/"Mouse Y" axes.</summary>
    public const float DragScale = 25f;

    public Camera? bigMapView;
    public Vector3 offset;
    public Vector3 currentStartPosition;
    public Vector3 curScreenPoint;
    /// <summary>The on-screen picture of the map: pressing it starts a drag.</summary>
    public Widget? dragSurface;
    /// <summary>How far (m, along x and z) the camera may be dragged from its start position, so the map never leaves the city.</summary>
    public Vector2 dragLimit = new(float.PositiveInfinity, float.PositiveInfinity);

    private bool started, dragging;
    private Action? pressed;

    protected override void OnStart()
    {
        if (!started && bigMapView is not null)
            currentStartPosition = bigMapView.Transform.Position;
        started = true;
    }

    protected override void OnEnabled()
    {
        if (!started && bigMapView is not null)
        {
            currentStartPosition = bigMapView.Transform.Position;
            started = true;
        }
        if (dragSurface is not null)
            dragSurface.PointerDown += pressed ??= Pressed;
        if (bigMapView is not null && GameUI.instPlayerIcon is { IsDestroyed: false } icon)
        {
            var p = icon.Transform.Position;
            bigMapView.Transform.Position = Clamped(new Vector3(p.X, currentStartPosition.Y, p.Z));
        }
    }

    protected override void OnDisabled()
    {
        if (dragSurface is not null && pressed is not null)
            dragSurface.PointerDown -= pressed;
        dragging = false;
    }

    /// <summary>The map is pressed: the drag starts from where the camera is.</summary>
    public void Pressed()
    {
        if (bigMapView is null)
            return;
        offset = bigMapView.Transform.Position;
        curScreenPoint = Vector3.Zero;
        dragging = true;
    }

    protected override void Tick()
    {
        if (!dragging || bigMapView is null)
            return;
        if (dragSurface is not null && !dragSurface.IsHeld)
        {
            dragging = false;
            return;
        }
        Drag(Runtime.Input.GetAxis("Mouse X"), Runtime.Input.GetAxis("Mouse Y"));
    }

    /// <summary>One frame of drag by the pointer axes.</summary>
    public void Drag(float mouseX, float mouseY)
    {
        if (bigMapView is null || !float.IsFinite(mouseX) || !float.IsFinite(mouseY))
            return;
        curScreenPoint += new Vector3(-mouseX, 0f, -mouseY) * DragScale;
        bigMapView.Transform.Position = Clamped(offset + curScreenPoint);
    }

    private Vector3 Clamped(Vector3 p)
    {
        var s = currentStartPosition;
        return new Vector3(Mathx.Clamp(p.X, s.X - dragLimit.X, s.X + dragLimit.X), p.Y, Mathx.Clamp(p.Z, s.Z - dragLimit.Y, s.Z + dragLimit.Y));
    }
}
