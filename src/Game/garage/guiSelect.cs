using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Game.Garage;

/// <summary>
/// The orbit showroom's overlay: the car's title, two arrows that switch the car through the
/// <see cref="MouseOrbit"/> on the same object, a zoom slider that moves the camera in and out, and
/// the mouse help. Laid out for a 720 px tall window and scaled with the window's height, so it
/// reads the same at 1920x1080 as at 1280x720.
/// </summary>
#pragma warning disable CS8981 // scene authors know the component by this name
public sealed class guiSelect : Component
#pragma warning restore CS8981
{
    public const float ReferenceHeight = 720f;
    public const float ArrowRowFromBottom = 80f, SliderRowFromBottom = 98f, SliderHeight = 20f;
    public const string ZoomLabel = "ZOOM";
    /// <summary>Metres an up or down key moves the camera.</summary>
    public const float ZoomStep = 1f;
    public static readonly Vector4 ArrowBackground = new(1f, 1f, 1f, 0.8f);
    public static readonly Vector4 Cyan = new(0f, 1f, 1f, 1f);

    public float buttonW = 64f, buttonH = 48f;
    /// <summary>Arrow faces (drawn as glyphs: the GUI has no image buttons).</summary>
    public string bl = "<", br = ">";
    public GuiStyle? guiStyle, guiStyleSlider, guiStyleThumb;
    public string title = string.Empty;
    public int idx;

    private MouseOrbit? orbit;
    private bool stickLatched;
    // Copies of the styles at the current scale, made again only when the window's height changes.
    private float styledScale = -1f;
    private GuiStyle titleStyle = new(), arrowStyle = new(), helpStyle = new();

    protected override void OnStart()
    {
        orbit = GetComponent<MouseOrbit>();
        if (orbit is null)
            Log.Warning($"{this}: no MouseOrbit on the object; the arrows do nothing");
        else if (orbit.titles.Count > 0)
            title = orbit.titles[0];
    }

    protected override void Tick()
    {
        if (orbit is null)
            return;
        var input = Runtime.Input;
        // Arrows, d-pad or stick: sideways switches the car, up and down zoom a step as the slider does.
        var step = Game.Interface.MenuKeys.Step(input);
        if (step == Vector2.Zero)
            step = Game.Interface.MenuKeys.StickStep(input, ref stickLatched);
        if (step.X != 0f)
            idx = orbit.SwitchCar(step.X > 0f ? 1 : 0);
        else if (step.Y != 0f)
            orbit.distance = Math.Clamp(orbit.distance + step.Y * ZoomStep, MouseOrbit.MinDistance, MouseOrbit.MaxDistance);
    }

    protected override void OnGui()
    {
        var gui = Runtime.Gui;
        float w = gui.ScreenWidth, h = gui.ScreenHeight;
        float s = MathF.Max(0.5f, h / ReferenceHeight);
        Restyle(gui, s);
        float hw = MathF.Floor(w / 2f), bw = buttonW * s, bh = buttonH * s;

        gui.BackgroundColor = Vector4.One;
        gui.Label(new Rect(hw - 250f * s, 0.05f * h, 500f * s, 50f * s), title, titleStyle);

        gui.BackgroundColor = ArrowBackground;
        if (gui.Button(new Rect(hw - bw, h - ArrowRowFromBottom * s, bw, bh), bl, arrowStyle) && orbit is not null)
            idx = orbit.SwitchCar(0);
        if (gui.Button(new Rect(hw, h - ArrowRowFromBottom * s, bw, bh), br, arrowStyle) && orbit is not null)
            idx = orbit.SwitchCar(1);

        if (orbit is not null)
        {
            var track = new Rect(hw - bw, h - SliderRowFromBottom * s, 2f * bw, SliderHeight * s);
            gui.Label(new Rect(track.X - 70f * s, track.Y, 64f * s, track.Height), ZoomLabel, helpStyle);
            // Far at the left end, near at the right.
            orbit.distance = gui.HorizontalSlider(track, orbit.distance, MouseOrbit.MaxDistance, MouseOrbit.MinDistance);
        }

        gui.BackgroundColor = Cyan;
        gui.Label(new Rect(hw - 45f * s, h - 39f * s, 150f * s, 20f * s), "Mouse1: Rotate", helpStyle);
        gui.Label(new Rect(hw - 63f * s, h - 22f * s, 150f * s, 20f * s), "Mouse2: FieldOfView", helpStyle);
    }

    private void Restyle(Gui gui, float scale)
    {
        if (scale == styledScale)
            return;
        styledScale = scale;
        titleStyle = Scaled(guiStyle ?? new GuiStyle(22, TextAlignment.UpperCenter), scale);
        arrowStyle = Scaled(gui.Skin.Button, scale);
        helpStyle = Scaled(gui.Skin.Label, scale);
    }

    private static GuiStyle Scaled(GuiStyle style, float scale)
        => new(style) { FontSize = Math.Max(1, (int)MathF.Round(style.FontSize * scale)) };
}
