/*
 * Runs each widget inside a whole Runtime, so layout, pointer handling and events are tested
 * together. Setup makes the runtime and canvas, Add hangs a placed widget on a parent, and a test
 * then sets the pointer, runs a frame and reads the widget back. Widgets react to pointer input
 * during Frame, so a press and a release each need a frame between them. At the default 1280x720
 * the canvas scale is 1, which lets the tests give positions and expected sizes as plain pixels.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class WidgetTests
{
    /// <summary>A runtime with a 1280x720 screen and a canvas at the same reference size.</summary>
    private static (Runtime Rt, Canvas Canvas) Setup(float width = 1280, float height = 720)
    {
        // The runtime is handed over undisposed. A deconstructed tuple cannot carry a using, so
        // each caller takes ownership with a separate "using var _ = rt".
        var rt = new Runtime();
        rt.Graphics.ScreenSize = new Vector2(width, height);
        var canvas = rt.Scene.CreateObject("Canvas").AddComponent<Canvas>();
        return (rt, canvas);
    }

    /// <summary>
    /// The position is an offset from the anchor point. Tests that want it to mean the widget's
    /// top-left corner set the pivot to zero afterwards.
    /// </summary>
    private static T Add<T>(Runtime rt, Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position) where T : Widget, new()
    {
        var w = rt.Scene.CreateObject(name, parent).AddComponent<T>();
        w.Layout.Place(anchor, size, position);
        return w;
    }

    /// <summary>
    /// Value and Chars show the same content, whichever of the two setters ran last.
    /// </summary>
    [Fact]
    public void Text_set_from_characters_reads_back_and_gives_way_to_a_string()
    {
        var (rt, canvas) = Setup();
        using var _ = rt;
        var t = rt.Scene.CreateObject("t", canvas.Transform).AddComponent<Text>();
        t.Value = "Score: 9";
        t.SetChars("Score: 10");
        Assert.Equal("Score: 10", t.Chars.ToString());
        Assert.Equal("Score: 10", t.Value);
        // Two reads must give the same string object: the string made from the characters is kept,
        // not built anew for each read.
        Assert.Same(t.Value, t.Value);
        // Going from nine characters to two shows that neither the old length nor the string kept
        // from the last read survives a new SetChars.
        t.SetChars("Go");
        Assert.Equal("Go", t.Value);
        t.Value = "Gear: 3";
        Assert.Equal("Gear: 3", t.Chars.ToString());
        // Null is taken as empty text, so a reader never gets null back.
        t.Value = null!;
        Assert.Equal(string.Empty, t.Value);
    }

    /// <summary>A figure set at the start has room to grow: a score passing a thousand in play makes no new buffer.</summary>
    [Fact]
    public void Text_set_from_characters_grows_in_play_without_a_new_buffer()
    {
        var (rt, canvas) = Setup();
        using var _ = rt;
        var t = rt.Scene.CreateObject("t", canvas.Transform).AddComponent<Text>();
        t.SetChars("Score: 0");
        // Counting starts after the first SetChars, which may make the buffer. The longest text
        // that follows has 16 characters against the first one's 8, and must still fit.
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.SetChars("Score: 12");
        t.SetChars("Score: 1,234");
        t.SetChars("Score: 1,234,567");
        // Read before the asserts, because ToString below allocates a string of its own.
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("Score: 1,234,567", t.Chars.ToString());
        Assert.Equal(0, used);
    }

    /// <summary>
    /// Presses at one point and releases at another. Each pointer state gets its own frame, so the
    /// UI sees the press before the release.
    /// </summary>
    private static void Click(Runtime rt, Vector2 down, Vector2 up)
    {
        rt.UI.SetPointer(down, true);
        rt.Frame(0.016f);
        rt.UI.SetPointer(up, false);
        rt.Frame(0.016f);
    }

    /// <summary>
    /// The sizes cover the reference shape, a larger screen of the same shape, a narrower shape and
    /// a one-pixel window, where the scale must still be positive and finite.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(1, 1)]
    public void Anchored_layout_keeps_corners_and_stretch_at_any_window_size(float w, float h)
    {
        var (rt, canvas) = Setup(w, h);
        using var _ = rt;
        var corner = Add<Image>(rt, canvas.Transform, "corner", new Vector2(1, 1), new Vector2(300, 200), new Vector2(-20, -20));
        var fill = Add<Image>(rt, canvas.Transform, "fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Stretch replaces the zero size given to Add: the image now fills the canvas less a
        // margin of 10 on each side.
        fill.Layout.Stretch(10);
        rt.Frame(0.016f);

        // Expected edges are multiplied by the canvas's own scale, so the test holds whatever rule
        // the canvas uses to pick it.
        float scale = canvas.Scale;
        Assert.True(scale > 0f && float.IsFinite(scale));
        var c = corner.Layout.ScreenRect;
        // The corner widget stays 20 reference pixels in from the bottom-right corner, at its authored size.
        Assert.Equal(w - 20 * scale, c.XMax, 2);
        Assert.Equal(h - 20 * scale, c.YMax, 2);
        Assert.Equal(300 * scale, c.Width, 2);
        var f = fill.Layout.ScreenRect;
        Assert.Equal(10 * scale, f.X, 2);
        Assert.Equal(MathF.Max(1, w) - 10 * scale, f.XMax, 2);
    }

    [Fact]
    public void Offsets_and_anchored_position_describe_the_same_rectangle()
    {
        var (rt, canvas) = Setup();
        using var _ = rt;
        var img = Add<Image>(rt, canvas.Transform, "a", new Vector2(0, 0), new Vector2(100, 50), new Vector2(10, 20));
        img.Layout.Pivot = Vector2.Zero;
        // The placed rectangle runs from (10, 20) to (110, 70). Moving only its far corner to
        // (210, 70) leaves the near corner alone, giving a width of 210 - 10 = 200 and a height of
        // 70 - 20 = 50.
        img.Layout.OffsetMax = new Vector2(210, 70);
        rt.Frame(0.016f);
        Assert.Equal(new Rect(10, 20, 200, 50), img.Layout.Rect);
    }

    /// <summary>
    /// Names where the press and then the release happen. It is public because a public test method
    /// takes it as a parameter.
    /// </summary>
    public enum ClickCase { InsideToInside, InsideToOutside, OutsideToInside }

    [Theory]
    [InlineData(ClickCase.InsideToInside, 1)]
    [InlineData(ClickCase.InsideToOutside, 0)]
    [InlineData(ClickCase.OutsideToInside, 0)]
    public void A_button_clicks_only_when_pressed_and_released_over_it(ClickCase path, int expected)
    {
        var (rt, canvas) = Setup();
        using var _ = rt;
        // Centred on the screen, the button covers x 540 to 740 and y 330 to 390, so (640, 360) is
        // on it and (10, 10) is not.
        var button = Add<Button>(rt, canvas.Transform, "b", new Vector2(0.5f, 0.5f), new Vector2(200, 60), Vector2.Zero);
        int clicks = 0;
        button.OnClick += () => clicks++;
        var inside = new Vector2(640, 360);
        var outside = new Vector2(10, 10);
        rt.Frame(0.016f);
        switch (path)
        {
            case ClickCase.InsideToInside: Click(rt, inside, inside); break;
            case ClickCase.InsideToOutside: Click(rt, inside, outside); break;
            case ClickCase.OutsideToInside: Click(rt, outside, inside); break;
        }
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void The_engine_input_mouse_clicks_buttons_through_the_first_touch()
    {
        var (rt, canvas) = Setup();
        using var _ = rt;
        var backend = new Engine.Input.ScriptedInputBackend();
        rt.Input.Backend = backend;
        // Near the top-left corner; input positions have their origin at the bottom-left.
        var button = Add<Button>(rt, canvas.Transform, "b", new Vector2(0, 0), new Vector2(100, 40), new Vector2(10, 10));
        // With a zero pivot the button covers x 10 to 110 and y 10 to 50, measured from the
        // top-left corner.
        button.Layout.Pivot = Vector2.Zero;
        int clicks = 0;
        button.OnClick += () => clicks++;
        // A height of 690 from the bottom is 30 from the top, which is inside the button.
        backend.MoveMouse(new Vector2(50, 720 - 30));
        rt.Frame(0.016f);
        Assert.True(button.IsHovered);
        backend.PressMouse(Engine.Input.MouseButton.Left);
        rt.Frame(0.016f);
        Assert.Equal(SelectionState.Pressed, button.State);
        backend.ReleaseMouse(Engine.Input.MouseButton.Left);
        rt.Frame(0.016f);
        Assert.Equal(1, clicks);
        // This point would hit the button if y were not flipped. Flipped, it lies 690 from the
        // top, so the second click misses and the count stays at 1.
        backend.MoveMouse(new Vector2(50, 30));
        backend.PressMouse(Engine.Input.MouseButton.Left);
        rt.Frame(0.016f);
        backend.ReleaseMouse(Engine.Input.MouseButton.Left);
        rt.Frame(0.016f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Button_state_follows_hover_and_press()
    {
        var (rt, canvas) = Setup();
        using var _ = rt;
        var button = Add<Button>(rt, canvas.Transform, "b", new Vector2(0.5f, 0.5f), new Vector2(200, 60), Vector2.Zero);
        // The pointer starts away from the button, then moves over it, then presses. The state is
        // read after a frame each time, as that is when it is brought up to date.
        rt.UI.SetPointer(new Vector2(5, 5), false);
        rt.Frame(0.016f);
        Assert.Equal(SelectionState.Normal, button.State);
        rt.UI.SetPointer(new Vector2(640, 360), false);
        rt.Frame(0.016f);
        Assert.Equal(SelectionState.Highlighted, button.State);
        rt.UI.SetPointer(new Vector2(640, 360), true);
        rt.Frame(0.016f);
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.True(button.IsHeld);
        // The pointer is still down over the button here, so this shows that Disabled wins over
        // Pressed.
        button.Interactable = false;
        rt.Frame(0.016f);
        Assert.Equal(SelectionState.Disabled, button.State);
    }

    /// <summary>
    /// Both flags must be true for a click to count; either one alone being false blocks it.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void Interactable_flags_of_the_widget_and_its_canvas_groups_gate_clicks(bool widget, bool group, int expected)
    {
        var (rt, canvas) = Setup();
        using var _ = rt;
        var panel = rt.Scene.CreateObject("panel", canvas.Transform);
        // The panel fills the canvas, so the button centred in it still lies under (640, 360).
        panel.AddComponent<RectLayout>().Stretch();
        panel.AddComponent<CanvasGroup>().Interactable = group;
        var button = Add<Button>(rt, panel.Transform, "b", new Vector2(0.5f, 0.5f), new Vector2(200, 60), Vector2.Zero);
        button.Interactable = widget;
        int clicks = 0;
        button.OnClick += () => clicks++;
        Click(rt, new Vector2(640, 360), new Vector2(640, 360));
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void The_later_sibling_is_on_top_and_a_non_blocking_group_lets_the_pointer_through()
    {
        var (rt, canvas) = Setup();
        using var _ = rt;
        var below = Add<Button>(rt, canvas.Transform, "below", new Vector2(0.5f, 0.5f), new Vector2(200, 60), Vector2.Zero);
        var overlayObj = rt.Scene.CreateObject("overlay", canvas.Transform);
        // Both buttons cover the same rectangle, so only their order under the canvas decides
        // which one is hit.
        var above = overlayObj.AddComponent<Button>();
        above.Layout.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 60));
        int belowClicks = 0, aboveClicks = 0;
        below.OnClick += () => belowClicks++;
        above.OnClick += () => aboveClicks++;
        var centre = new Vector2(640, 360);

        Click(rt, centre, centre);
        // One click reaches one button only: the upper one takes it and the lower one sees
        // nothing.
        Assert.Equal((0, 1), (belowClicks, aboveClicks));

        var group = overlayObj.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Alpha = 0.5f;
        Click(rt, centre, centre);
        // The counts carry on from the first click. The lower button went from 0 to 1 and the
        // upper one stayed at 1, so the click passed through.
        Assert.Equal((1, 1), (belowClicks, aboveClicks));
        // A group also fades the widget on its own object, not just the children.
        Assert.Equal(0.5f, above.EffectiveAlpha, 3);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree()
    {
        var (rt, canvas) = Setup();
        using var _ = rt;
        var outer = rt.Scene.CreateObject("outer", canvas.Transform);
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = rt.Scene.CreateObject("inner", outer.Transform);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var text = rt.Scene.CreateObject("text", inner.Transform).AddComponent<Text>();
        // The colour's alpha joins the product: 0.5 * 0.5 * 0.8 = 0.2.
        text.Color = new Vector4(1, 1, 1, 0.8f);
        rt.Frame(0.016f);
        Assert.Equal(0.2f, text.EffectiveAlpha, 4);
    }

    [Fact]
    public void Slider_follows_a_drag_and_toggle_flips_on_click()
    {
        var (rt, canvas) = Setup();
        using var _ = rt;
        var slider = Add<Slider>(rt, canvas.Transform, "s", new Vector2(0, 0), new Vector2(200, 20), new Vector2(100, 100));
        slider.Layout.Pivot = Vector2.Zero;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        // Starts outside the slider's range, so a handler that never ran cannot look like a
        // reported value.
        float reported = -1;
        slider.OnValueChanged += v => reported = v;
        // The slider spans x 100 to 300. A pointer at 150 is a quarter of the way along, and a
        // quarter of 0 to 10 is 2.5.
        rt.UI.SetPointer(new Vector2(150, 110), true);
        rt.Frame(0.016f);
        Assert.Equal(2.5f, slider.Value, 3);
        // The pointer has left the slider both sideways and downwards, but the drag began on it,
        // so it keeps following and stops at the maximum.
        rt.UI.SetPointer(new Vector2(400, 300), true);
        rt.Frame(0.016f);
        Assert.Equal(10f, slider.Value, 3);
        Assert.Equal(10f, reported, 3);
        // Ends the drag, so that the click on the toggle starts from a released pointer.
        rt.UI.SetPointer(new Vector2(400, 300), false);
        rt.Frame(0.016f);

        var toggle = Add<Toggle>(rt, canvas.Transform, "t", new Vector2(0, 0), new Vector2(40, 40), new Vector2(500, 500));
        toggle.Layout.Pivot = Vector2.Zero;
        // Null means the handler has not run, which tells a missing event apart from one reporting
        // false.
        bool? changed = null;
        toggle.OnValueChanged += on => changed = on;
        Click(rt, new Vector2(520, 520), new Vector2(520, 520));
        Assert.True(toggle.IsOn);
        Assert.True(changed);
    }

    [Fact]
    public void Slider_ignores_bad_values_and_clamps()
    {
        var (rt, canvas) = Setup();
        using var _ = rt;
        var slider = Add<Slider>(rt, canvas.Transform, "s", Vector2.Zero, new Vector2(100, 20), Vector2.Zero);
        slider.Value = 0.5f;
        // NaN is ignored and the last good value stays.
        slider.Value = float.NaN;
        Assert.Equal(0.5f, slider.Value);
        // The range is still the default here, which ends at 1, so 7 is cut to 1.
        slider.Value = 7f;
        Assert.Equal(1f, slider.Value);
        slider.WholeNumbers = true;
        // The maximum has to go up before the value is set, or 3.6 would be cut to 1. With whole
        // numbers on, 3.6 rounds to the nearest, 4, where dropping the fraction would give 3.
        slider.MaxValue = 10;
        slider.Value = 3.6f;
        Assert.Equal(4f, slider.Value);
    }

    [Fact]
    public void A_throwing_click_handler_is_logged_and_the_game_goes_on()
    {
        var (rt, canvas) = Setup();
        using var _ = rt;
        var button = Add<Button>(rt, canvas.Transform, "b", new Vector2(0.5f, 0.5f), new Vector2(200, 60), Vector2.Zero);
        // The exception is thrown inside the frame that handles the release. It must end up in the
        // log as an error and not come out of Frame.
        button.OnClick += () => throw new InvalidOperationException("boom");
        Click(rt, new Vector2(640, 360), new Vector2(640, 360));
        Assert.True(rt.Log.Contains("boom", Logging.LogLevel.Error));
        rt.Frame(0.016f);
        // The press was finished off despite the exception, so the button is not stuck as held.
        Assert.False(button.IsHeld);
    }

    [Fact]
    public void Image_fill_amount_shrinks_the_drawn_part()
    {
        var (rt, canvas) = Setup();
        using var _ = rt;
        var bar = Add<Image>(rt, canvas.Transform, "bar", Vector2.Zero, new Vector2(200, 20), Vector2.Zero);
        bar.Layout.Pivot = Vector2.Zero;
        bar.FillAmount = 0.25f;
        rt.Frame(0.016f);
        // A quarter of the 200 wide bar is 50.
        Assert.Equal(50f, bar.FilledScreenRect.Width, 3);
        bar.FillMethod = FillMethod.Vertical;
        // No frame has run since the fill method changed, so the rectangle must be worked out from
        // the current settings. A quarter of 20 is 5, and its top at 20 - 5 = 15 shows that a
        // vertical fill rises from the bottom edge.
        Assert.Equal(5f, bar.FilledScreenRect.Height, 3);
        Assert.Equal(15f, bar.FilledScreenRect.Y, 3);
        // As with the slider, NaN leaves the earlier value in place.
        bar.FillAmount = float.NaN;
        Assert.Equal(0.25f, bar.FillAmount);
    }
}
