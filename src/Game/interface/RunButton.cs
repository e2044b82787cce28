using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Game.Interface;

/// <summary>A keyboard shortcut for the on-screen button on its object: the key clicks it as a tap would.</summary>
public sealed class RunButton : Component
{
    public Key keyPress = Key.None;

    private Button? button;
    private bool warned;

    protected override void OnStart() => button = GetComponent<Button>();

    protected override void Tick()
    {
        if (keyPress == Key.None || !Runtime.Input.GetKeyDown(keyPress))
            return;
        if (button is null)
        {
            if (!warned)
                Log.Warning($"{this}: no button on the object for key {keyPress}");
            warned = true;
            return;
        }
        button.Press();
    }
}
