using Engine.Core;
using Engine.Input;

namespace Game.Traffic;

/// <summary>Keyboard and wheel for the city map: M (or the pad's view button) opens and closes the big map, the wheel zooms it.</summary>
public sealed class MapKeys : Component
{
    public GameUI? ui;
    /// <summary>Orthographic size change per wheel notch.</summary>
    public float zoomStep = 60f;

    public const string MapButton = "Map";

    protected override void OnCreate()
    {
        if (!Runtime.Input.HasButton(MapButton))
            Runtime.Input.AddButton(MapButton, Key.M, GamepadButton.Back);
    }

    protected override void Tick()
    {
        if (ui is null)
            return;
        var input = Runtime.Input;
        bool open = ui.panels.bigMap is { ActiveSelf: true };
        if (input.GetButtonDown(MapButton))
            ui.ShowBigMap(!open);
        else if (open && input.ScrollDelta != 0f && float.IsFinite(input.ScrollDelta))
            ui.MapSize(input.ScrollDelta * zoomStep);
    }
}
