using Engine.Core;

namespace Game.Interface;

/// <summary>
/// Tells <see cref="MenuNavigator"/> about the button on this object: the back key presses it
/// (<see cref="back"/>; of several within reach the highest <see cref="layer"/> wins, so a popup's
/// close beats its panel's back), and focus lands on it first when a panel opens (<see cref="first"/>).
/// </summary>
public sealed class MenuNavHint : Component
{
    public bool back;
    public bool first;
    public int layer;
}
