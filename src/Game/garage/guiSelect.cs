using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Game.Garage;

/// <summary>
/// The orbit showroom's overlay: the car's title, two arrows that switch the car through the
/// <see cref="MouseOrbit"/> on the same object, and one slider for a material value of some cars.
/// </summary>
#pragma warning disable CS8981 // scene authors know the component by this name
public sealed class guiSelect : Component
#pragma warning restore CS8981
{
    public const float ArrowRowFromBottom = 80f, SliderRowFromBottom = 98f, SliderHeight = 20f;
    public static readonly Vector4 ArrowBackground = new(1f, 1f, 1f, 0.8f);
    public static readonly Vector4 Cyan = new(0f, 1f, 1f, 1f);

    public float buttonW = 64f, buttonH = 48f;
    /// <summary>Arrow faces (drawn as glyphs: the GUI has no image buttons).</summary>
    public string bl = "<", br = ">";
    public Material? mat0, mat2, mat5, mat8, mat9;
    public GuiStyle? guiStyle, guiStyleSlider, guiStyleThumb;
    public string title = string.Empty;
    public int idx;

    private MouseOrbit? orbit;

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
        if (input.GetKeyDown(Key.Left))
            idx = orbit.SwitchCar(0);
        if (input.GetKeyDown(Key.Right))
            idx = orbit.SwitchCar(1);
    }

    /// <summary>The slider of car <paramref name="car"/>: material, property and its two ends; null for cars without one.</summary>
    public (Material Material, string Property, float Left, float Right)? SliderFor(int car) => car switch
    {
        0 when mat0 is not null => (mat0, "_RimAmt", 10f, 0f),
        2 when mat2 is not null => (mat2, "_RimAmt", 10f, 0f),
        5 when mat5 is not null => (mat5, "_RimPwr", 0f, 10f),
        8 when mat8 is not null => (mat8, "_DecAmt", 0f, 1f),
        9 when mat9 is not null => (mat9, "_DecAmt", 0f, 1f),
        _ => null,
    };

    protected override void OnGui()
    {
        var gui = Runtime.Gui;
        int w = (int)gui.ScreenWidth, h = (int)gui.ScreenHeight;
        int hw = w / 2;

        gui.BackgroundColor = Vector4.One;
        gui.Label(new Rect(hw, 0.05f * h, 50f, 500f), title, guiStyle);

        gui.BackgroundColor = ArrowBackground;
        if (gui.Button(new Rect(hw - buttonW, h - ArrowRowFromBottom, buttonW, buttonH), bl) && orbit is not null)
            idx = orbit.SwitchCar(0);
        if (gui.Button(new Rect(hw, h - ArrowRowFromBottom, buttonW, buttonH), br) && orbit is not null)
            idx = orbit.SwitchCar(1);

        if (SliderFor(idx) is { } s)
        {
            float v = gui.HorizontalSlider(new Rect(hw - buttonW, h - SliderRowFromBottom, 2f * buttonW, SliderHeight),
                s.Material.GetFloat(s.Property), s.Left, s.Right);
            s.Material.SetFloat(s.Property, v);
        }

        gui.BackgroundColor = Cyan;
        gui.Label(new Rect(hw - 45, h - 39, 150, 20), "Mouse1: Rotate");
        gui.Label(new Rect(hw - 63, h - 22, 150, 20), "Mouse2: FieldOfView");
    }
}
