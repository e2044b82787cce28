using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>Reads the devices once per frame and hands them to the engine (for now: the pointer for the interface).</summary>
internal sealed class DesktopInput
{
    public void Poll(Runtime runtime)
    {
        var mouse = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (Raylib.GetTouchPointCount() > 0)
        {
            mouse = Raylib.GetTouchPosition(0);
            down = true;
        }
        runtime.UI.SetPointer(new Vector2(mouse.X, mouse.Y), down);
    }
}
