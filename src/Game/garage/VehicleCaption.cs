/*
 * Polls the selected index from a manager or viewer each tick and rewrites the two texts only when
 * it changes.
 */
using Engine.Core;
using Engine.UI;

namespace Game.Garage;

/// <summary>Shows the vehicle the garage or the showroom displays by its player-facing name and details.</summary>
public sealed class VehicleCaption : Component
{
    public Manager? manager;
    public Viewer? viewer;
    public Text? title, details;
    public List<string> titles = new();
    public List<string> detailLines = new();

    private int shown = -1;

    protected override void Tick()
    {
        // The manager wins when both are set; with neither, -1 equals the initial shown, so the
        // texts stay untouched.
        int index = manager?.activeObjectIdx ?? viewer?.activeObjectIdx ?? -1;
        if (index == shown)
            return;
        shown = index;
        // An index past the list blanks the text: with 3 titles, index 3 gives an empty one.
        if (title is not null)
            title.Value = shown >= 0 && shown < titles.Count ? titles[shown] : string.Empty;
        if (details is not null)
            details.Value = shown >= 0 && shown < detailLines.Count ? detailLines[shown] : string.Empty;
    }
}
