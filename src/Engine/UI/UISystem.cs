using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Lays out the live canvases, keeps the flat draw order and routes the pointer (mouse or first
/// touch) to widgets: hover, press, drag, release and click. Runs at the start of each frame, before
/// frame ticks, so click handlers run like any other game code.
/// </summary>
public sealed class UISystem
{
    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly List<Widget> drawList = new(256);
    private readonly Comparison<Canvas> bySortOrder = static (a, b) => a.SortOrder.CompareTo(b.SortOrder);
    private Vector2 pointerPosition;
    private bool pointerDown;
    private bool wasDown;
    private Widget? hovered;
    private Widget? pressed;
    private bool manualPointer;

    internal UISystem(Runtime runtime) => this.runtime = runtime;

    public IReadOnlyList<Canvas> Canvases => canvases;
    /// <summary>Widgets back to front, from the last layout.</summary>
    public IReadOnlyList<Widget> DrawList => drawList;

    public Vector2 PointerPosition => pointerPosition;
    public bool PointerHeld => pointerDown;
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    /// <summary>Where the pointer went down last.</summary>
    public Vector2 PressPosition { get; private set; }
    /// <summary>The topmost widget that takes the pointer is under it (game input can ignore such touches).</summary>
    public bool PointerOverWidget => hovered is not null;

    /// <summary>The widget keyboard or game-pad navigation stands on (drawn with a focus frame), or null.</summary>
    public Selectable? Focused { get; set; }

    /// <summary>
    /// Last frame on which a widget that reads raw keys (a binding cell waiting for its key) owns the
    /// keyboard and pad: menu navigation leaves them alone through that frame.
    /// </summary>
    public int KeysCapturedThrough { get; set; } = -1;

    /// <summary>
    /// Drives the pointer by hand from now on instead of from the engine input (tools, tests): screen
    /// pixels from the top-left, and whether it is held; read at the next frame.
    /// </summary>
    public void SetPointer(Vector2 screenPosition, bool down)
    {
        manualPointer = true;
        if (float.IsFinite(screenPosition.X) && float.IsFinite(screenPosition.Y))
            pointerPosition = screenPosition;
        pointerDown = down;
    }

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c))
            canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>Computes every rectangle and the draw order for the current screen size.</summary>
    public void Layout()
    {
        drawList.Clear();
        var screen = runtime.Graphics.ScreenSize;
        canvases.Sort(bySortOrder);
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled)
                continue;
            float scale = canvas.ScaleFor(screen);
            canvas.Scale = scale;
            var rect = new Rect(0f, 0f, MathF.Max(1f, screen.X) / scale, MathF.Max(1f, screen.Y) / scale);
            canvas.Rect = rect;
            LayoutNode(canvas.GameObject, canvas, rect, 1f, true, true);
        }
    }

    private void LayoutNode(SceneObject node, Canvas canvas, Rect parentRect, float alpha, bool interactable, bool blocks)
    {
        var rect = parentRect;
        var layout = node.GetComponent<RectLayout>();
        if (layout is not null)
        {
            // The canvas object itself is the whole canvas; everything below follows its layout.
            if (node != canvas.GameObject)
                rect = layout.Compute(parentRect);
            layout.Rect = rect;
            layout.ScreenRect = rect.Scaled(canvas.Scale);
        }
        var group = node.GetComponent<CanvasGroup>();
        if (group is not null && group.IsActiveAndEnabled)
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            blocks &= group.BlocksRaycasts;
        }
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget w || !w.IsActiveAndEnabled)
                continue;
            if (layout is null)
            {
                // A widget without its own layout yet (added this frame) fills its parent.
                w.Layout.Rect = rect;
                w.Layout.ScreenRect = rect.Scaled(canvas.Scale);
            }
            w.Canvas = canvas;
            w.EffectiveAlpha = alpha * w.Color.W;
            w.EffectiveInteractable = interactable && w.Interactable;
            w.BlocksPointer = blocks && w.RaycastTarget;
            drawList.Add(w);
        }
        var children = node.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            // A nested canvas is a root of its own and is laid out in its own turn.
            if (child.ActiveInHierarchy && child.GetComponent<Canvas>() is not { IsActiveAndEnabled: true })
                LayoutNode(child, canvas, rect, alpha, interactable, blocks);
        }
    }

    /// <summary>Layout, then the pointer: hover changes, press, drag, release and click.</summary>
    internal void Update()
    {
        if (!manualPointer)
            ReadInputPointer();
        Layout();
        PointerPressed = pointerDown && !wasDown;
        PointerReleased = !pointerDown && wasDown;
        wasDown = pointerDown;
        if (PointerPressed)
            PressPosition = pointerPosition;

        var top = HitTest(pointerPosition);
        if (top != hovered)
        {
            if (hovered is not null)
            {
                hovered.IsHovered = false;
                hovered.RaiseExit();
            }
            hovered = top;
            if (top is not null)
            {
                top.IsHovered = true;
                top.RaiseEnter();
            }
        }

        try
        {
            RoutePress(top);
        }
        catch (Exception e)
        {
            // A faulty click handler must not take the frame down with it.
            runtime.Log.Error($"UI pointer handler: {e}");
        }
    }

    private void RoutePress(Widget? top)
    {
        if (pressed is not null && !pressed.IsActiveAndEnabled)
            Release(false);
        if (PointerPressed && top is not null && top.EffectiveInteractable)
        {
            pressed = top;
            top.IsHeld = true;
            top.RaiseDown(pointerPosition);
        }
        else if (pointerDown && pressed is not null)
        {
            pressed.HandleDrag(pointerPosition);
        }
        if (PointerReleased && pressed is not null)
            Release(top == pressed);
    }

    /// <summary>The first touch (the mouse while its button is held) or else the mouse, turned to the top-left origin.</summary>
    private void ReadInputPointer()
    {
        var input = runtime.Input;
        Vector2 p;
        if (input.TouchCount > 0)
        {
            var t = input.GetTouch(0);
            p = t.Position;
            pointerDown = t.Phase is not (Input.TouchPhase.Ended or Input.TouchPhase.Canceled);
        }
        else
        {
            p = input.MousePosition;
            pointerDown = false;
        }
        pointerPosition = new Vector2(p.X, runtime.Graphics.ScreenSize.Y - p.Y);
    }

    private void Release(bool click)
    {
        var w = pressed!;
        pressed = null;
        w.IsHeld = false;
        w.RaiseUp();
        if (click)
            w.HandleClick();
    }

    /// <summary>The topmost widget that takes the pointer at a screen point, or null.</summary>
    public Widget? HitTest(Vector2 screenPoint)
    {
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var w = drawList[i];
            if (w.BlocksPointer && w.IsActiveAndEnabled && w.Layout.ScreenRect.Contains(screenPoint))
                return w;
        }
        return null;
    }
}
