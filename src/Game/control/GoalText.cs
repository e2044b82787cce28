using System.Globalization;
using Engine.UI;

namespace Game.Control;

/// <summary>
/// The one line of goal progress on the HUD ("CHECKPOINT 2 / 6  00:41"), rebuilt only when a shown
/// figure changes (the clock shows whole seconds) and formatted in place: no string per change.
/// </summary>
public sealed class GoalText
{
    private readonly char[] text = new char[96];
    private string label = string.Empty;
    private int shownA = int.MinValue, shownB = int.MinValue, shownSeconds = int.MinValue;

    /// <summary>Shows <paramref name="label"/> with up to two figures (a of b; b below 0 hides it) and the clock.</summary>
    public void Show(Text? target, string label, int a, int b, float seconds, string suffix = "")
    {
        if (target is null)
            return;
        int whole = (int)MathF.Floor(MathF.Max(0f, seconds));
        if (ReferenceEquals(label, this.label) && a == shownA && b == shownB && whole == shownSeconds)
            return;
        this.label = label;
        shownA = a;
        shownB = b;
        shownSeconds = whole;
        var line = new TextLine(text);
        line.Append(label);
        if (a != int.MinValue)
        {
            line.Append(" ");
            line.Figure(a, "n0", CultureInfo.CurrentCulture);
            if (b >= 0)
            {
                line.Append(" / ");
                line.Figure(b, "n0", CultureInfo.CurrentCulture);
            }
            line.Append(suffix);
        }
        line.Append("   ");
        line.Figure(whole / 60, "00", CultureInfo.InvariantCulture);
        line.Append(":");
        line.Figure(whole % 60, "00", CultureInfo.InvariantCulture);
        target.SetChars(line.Written);
    }
}
