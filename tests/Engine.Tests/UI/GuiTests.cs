/*
 * Exercises the immediate-mode GUI by running whole frames with a scripted pointer. The Frame
 * helper sets the pointer, advances the runtime and runs the GUI pass, in which Panel.OnGui issues
 * its controls and stores what they return. The tests then read the recorded Commands or the
 * fields of Panel to see how each control reacted.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class GuiTests
{
    private sealed class Panel : Component
    {
        public int Clicks;
        public float Value = 0.5f;
        public bool On;

        /// <summary>
        /// The order of calls matters, because the tests find commands by index: box 0, label 1,
        /// button 2. These five calls record six commands in all, so calls and commands do not pair
        /// up one to one.
        /// </summary>
        protected override void OnGui()
        {
            var gui = Runtime.Gui;
            gui.BackgroundColor = new Vector4(1, 0, 0, 1);
            gui.Box(new Rect(0, 0, 300, 300), "panel");
            gui.Label(new Rect(10, 10, 100, 20), "label", new GuiStyle(20, TextAlignment.MiddleRight));
            if (gui.Button(new Rect(10, 40, 100, 30), "go"))
                Clicks++;
            Value = gui.HorizontalSlider(new Rect(10, 100, 200, 20), Value, 0f, 1f);
            On = gui.Toggle(new Rect(10, 140, 100, 20), On, "on");
        }
    }

    private sealed class ColourWitness : Component
    {
        public Vector4 Content;

        protected override void OnGui() => Content = Runtime.Gui.ContentColor;
    }

    private static void Frame(Runtime rt, Vector2 pointer, bool down)
    {
        // The pointer is set before the pass because the controls test it while OnGui runs.
        rt.UI.SetPointer(pointer, down);
        rt.Frame(0.016f);
        rt.GuiPass();
    }

    [Fact]
    public void Gui_pass_records_commands_with_styles_and_colours()
    {
        using var rt = new Runtime();
        rt.Scene.CreateObject("p").AddComponent<Panel>();
        Frame(rt, new Vector2(-1, -1), false);
        var cmds = rt.Gui.Commands;
        Assert.Equal(GuiCommandKind.Box, cmds[0].Kind);
        Assert.Equal(new Vector4(1, 0, 0, 1), cmds[0].Background);
        Assert.Equal(GuiCommandKind.Label, cmds[1].Kind);
        Assert.Equal(20, cmds[1].Style.FontSize);
        Assert.Equal(TextAlignment.MiddleRight, cmds[1].Style.Alignment);
        Assert.Equal(GuiCommandKind.Button, cmds[2].Kind);

        Assert.Equal(6, cmds.Length);

        // Colours start over at each pass, so a forgotten reset cannot tint the next frame.
        var seen = rt.Scene.CreateObject("q").AddComponent<ColourWitness>();
        // Set between two passes, so the witness sees white only if the next pass resets the
        // colour before calling OnGui.
        rt.Gui.ContentColor = new Vector4(0, 1, 0, 1);
        Frame(rt, new Vector2(-1, -1), false);
        Assert.Equal(Vector4.One, seen.Content);
        // Still six: commands are replaced at each pass rather than added up, and the witness
        // draws nothing.
        Assert.Equal(6, rt.Gui.Commands.Length);
    }

    [Fact]
    public void Gui_button_clicks_once_on_release_over_it_and_slider_drags()
    {
        using var rt = new Runtime();
        var p = rt.Scene.CreateObject("p").AddComponent<Panel>();
        var button = new Vector2(50, 55);
        Frame(rt, button, false);
        Frame(rt, button, true);
        Assert.Equal(0, p.Clicks);
        Assert.Equal(SelectionState.Pressed, rt.Gui.Commands[2].State);
        Frame(rt, button, false);
        Assert.Equal(1, p.Clicks);
        Frame(rt, button, false);
        Assert.Equal(1, p.Clicks);

        // The slider starts at x 10 and is 200 wide, so x 60 gives (60 - 10) / 200 = 0.25.
        Frame(rt, new Vector2(60, 110), true);
        Assert.Equal(0.25f, p.Value, 3);
        // The pointer is now far outside the slider but still down, so the drag carries on and the
        // value is held at the maximum.
        Frame(rt, new Vector2(900, 110), true);
        Assert.Equal(1f, p.Value, 3);
        Frame(rt, new Vector2(900, 110), false);

        Frame(rt, new Vector2(20, 150), true);
        Frame(rt, new Vector2(20, 150), false);
        Assert.True(p.On);
    }

    [Fact]
    public void A_flood_of_gui_calls_is_capped_not_fatal()
    {
        using var rt = new Runtime();
        rt.GuiPass();
        for (int i = 0; i < 10000; i++)
            rt.Gui.Label(new Rect(0, 0, 1, 1), "x");
        Assert.Equal(2048, rt.Gui.Commands.Length);
    }
}
