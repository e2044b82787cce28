using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.Interface;

/// <summary>
/// Keyboard and game-pad navigation over the widgets on screen: arrows, d-pad or stick move the
/// focus to the nearest control that way, Tab and Shift+Tab step through them in reading order,
/// Enter, Space or A press the focused one (a toggle flips; left and right move a slider), and
/// Escape or B press the back button within reach (<see cref="MenuNavHint"/>). Only what the pointer
/// could click counts: a control covered by a popup's backdrop is out of reach. The focus shows once
/// a menu key is used and goes when the pointer is pressed, so the mouse works as before.
/// </summary>
public sealed class MenuNavigator : Component
{
    /// <summary>Only controls below this object are navigated (a pause panel); null for the whole screen.</summary>
    public SceneObject? scope;
    /// <summary>Slider change per step, as a share of its range.</summary>
    public float sliderStep = 0.05f;
    /// <summary>How much sideways distance counts against a candidate, against distance along the move.</summary>
    public float crossWeight = 2f;

    /// <summary>Frame on which the back key pressed a back button here; other back handlers leave that frame alone.</summary>
    public int backFrame = -1;
    /// <summary>A menu key was used since the last pointer press.</summary>
    public bool keyMode;

    private readonly List<Selectable> reach = new(64);
    private bool stickLatched;

    public Selectable? Focused => Runtime.UI.Focused;

    protected override void OnDisabled()
    {
        if (Runtime.UI.Focused is { } f && Within(f))
            Runtime.UI.Focused = null;
    }

    protected override void Tick()
    {
        var ui = Runtime.UI;
        var input = Runtime.Input;
        if (Time.FrameCount <= ui.KeysCapturedThrough)
            return;
        if (scope is not null && !scope.ActiveInHierarchy)
        {
            if (ui.Focused is { } f && Within(f))
                ui.Focused = null;
            return;
        }
        if (ui.PointerPressed)
        {
            keyMode = false;
            ui.Focused = null;
        }

        var step = MenuKeys.Step(input);
        if (step == Vector2.Zero)
            step = MenuKeys.StickStep(input, ref stickLatched);
        int tab = MenuKeys.Tab(input);
        bool confirm = MenuKeys.Confirm(input);
        bool back = MenuKeys.Back(input);
        if (step == Vector2.Zero && tab == 0 && !confirm && !back && !keyMode)
            return;

        Gather();
        if (back && BackButton() is { } b)
        {
            backFrame = Time.FrameCount;
            b.Press();
            ui.Focused = null;
            return;
        }
        if (step == Vector2.Zero && tab == 0 && !confirm)
        {
            // Keep the focus on screen as panels change under it.
            if (ui.Focused is null || !reach.Contains(ui.Focused))
                ui.Focused = FirstChoice();
            return;
        }

        keyMode = true;
        if (ui.Focused is null || !reach.Contains(ui.Focused))
        {
            // The first key only shows where the focus is.
            ui.Focused = FirstChoice();
            return;
        }

        var focused = ui.Focused!;
        if (confirm)
            Activate(focused);
        else if (tab != 0)
            ui.Focused = Tabbed(focused, tab);
        else if (focused is Slider s && step.Y == 0f)
            Nudge(s, step.X);
        else
            ui.Focused = Nearest(focused, step) ?? focused;
    }

    /// <summary>Presses, flips or leaves the control as a click would.</summary>
    public static void Activate(Selectable s)
    {
        switch (s)
        {
            case Button b:
                b.Press();
                break;
            case Toggle t when t.EffectiveInteractable:
                t.IsOn = !t.IsOn;
                break;
        }
    }

    private void Nudge(Slider s, float direction)
    {
        float range = s.MaxValue - s.MinValue;
        float step = s.WholeNumbers ? MathF.Sign(range) : range * sliderStep;
        s.Value += step * direction;
    }

    private void Gather()
    {
        reach.Clear();
        var ui = Runtime.UI;
        ui.Layout();
        var list = ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Selectable s || !s.EffectiveInteractable || s.EffectiveAlpha < 0.05f || !s.IsActiveAndEnabled)
                continue;
            if (!s.RaycastTarget || ui.HitTest(s.Layout.ScreenRect.Center) != s || !Within(s))
                continue;
            reach.Add(s);
        }
    }

    private bool Within(Component c)
    {
        if (scope is null)
            return true;
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == scope)
                return true;
        }
        return false;
    }

    private Button? BackButton()
    {
        Button? best = null;
        int bestLayer = int.MinValue;
        foreach (var s in reach)
        {
            if (s is Button b && b.GetComponent<MenuNavHint>() is { back: true } hint && hint.layer >= bestLayer)
            {
                best = b;
                bestLayer = hint.layer;
            }
        }
        return best;
    }

    private Selectable? FirstChoice()
    {
        foreach (var s in reach)
        {
            if (s.GetComponent<MenuNavHint>() is { first: true })
                return s;
        }
        Selectable? top = null;
        foreach (var s in reach)
        {
            if (top is null || ReadsBefore(s, top))
                top = s;
        }
        return top;
    }

    private static bool ReadsBefore(Selectable a, Selectable b)
    {
        var ra = a.Layout.ScreenRect;
        var rb = b.Layout.ScreenRect;
        // Rows first (controls whose centres sit within half a height share a row), then left to right.
        float rowTolerance = MathF.Min(ra.Height, rb.Height) * 0.5f;
        if (MathF.Abs(ra.Center.Y - rb.Center.Y) > rowTolerance)
            return ra.Center.Y < rb.Center.Y;
        return ra.Center.X < rb.Center.X;
    }

    private Selectable Tabbed(Selectable from, int direction)
    {
        // The next control in reading order, wrapping round.
        Selectable? next = null, wrap = null;
        foreach (var s in reach)
        {
            if (s == from)
                continue;
            bool after = direction > 0 ? ReadsBefore(from, s) : ReadsBefore(s, from);
            if (after && (next is null || (direction > 0 ? ReadsBefore(s, next) : ReadsBefore(next, s))))
                next = s;
            if (!after && (wrap is null || (direction > 0 ? ReadsBefore(s, wrap) : ReadsBefore(wrap, s))))
                wrap = s;
        }
        return next ?? wrap ?? from;
    }

    /// <summary>
    /// The control a move lands on. Sideways a move stays in its row: controls level with this one
    /// come first, the nearest edge wins. Up and down go to the nearest control by edge distance,
    /// a sideways offset counting <see cref="crossWeight"/> times. Either way a control must lie at
    /// least half this one's size that way, so a neighbour in the same row is no step up or down.
    /// </summary>
    private Selectable? Nearest(Selectable from, Vector2 direction)
    {
        var a = from.Layout.ScreenRect;
        bool sideways = direction.Y == 0f;
        Selectable? best = null;
        bool bestInRow = false;
        float bestScore = float.MaxValue;
        foreach (var s in reach)
        {
            if (s == from)
                continue;
            var b = s.Layout.ScreenRect;
            float centre = Vector2.Dot(b.Center - a.Center, direction);
            if (centre <= 0.5f * (sideways ? a.Width : a.Height))
                continue;
            float edge = MathF.Max(0f, sideways
                ? (direction.X > 0f ? b.X - a.XMax : a.X - b.XMax)
                : (direction.Y > 0f ? b.Y - a.YMax : a.Y - b.YMax));
            float gap = sideways ? Gap(a.Y, a.YMax, b.Y, b.YMax) : Gap(a.X, a.XMax, b.X, b.XMax);
            bool inRow = sideways && gap == 0f;
            float score = sideways && inRow ? edge : edge + crossWeight * gap;
            if ((inRow && !bestInRow) || (inRow == bestInRow && score < bestScore))
            {
                best = s;
                bestInRow = inRow;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>Distance between two spans, 0 when they overlap.</summary>
    private static float Gap(float min1, float max1, float min2, float max2)
        => MathF.Max(0f, MathF.Max(min2 - max1, min1 - max2));
}
