using Engine.Core;
using Engine.UI;

namespace Game.Garage;

/// <summary>Names a level entry after the game type picked last, so the list says where it goes.</summary>
public sealed class GameTypeLabel : Component
{
    public Manager? manager;
    public Text? label;
    /// <summary>One text per game type.</summary>
    public List<string> labels = new();
    /// <summary>Shown before any type is picked.</summary>
    public string unpicked = string.Empty;

    private int shownType = int.MinValue;

    protected override void Tick()
    {
        if (manager is null || label is null || manager.gameTypeChoosed == shownType)
            return;
        shownType = manager.gameTypeChoosed;
        label.Value = shownType >= 0 && shownType < labels.Count ? labels[shownType] : unpicked;
    }
}
