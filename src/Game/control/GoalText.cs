using System.Globalization;
using System.Text;
using Engine.UI;

namespace Game.Control;

/// <summary>
/// The one line of goal progress on the HUD ("CHECKPOINT 2 / 6  00:41"), rebuilt only when a shown
/// figure changes: the clock shows whole seconds.
/// </summary>
public sealed class GoalText
{
    private readonly StringBuilder text = new(48);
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
        text.Clear().Append(label);
        if (a != int.MinValue)
        {
            text.Append(' ').Append(a.ToString("n0", CultureInfo.CurrentCulture));
            if (b >= 0)
                text.Append(" / ").Append(b.ToString("n0", CultureInfo.CurrentCulture));
            text.Append(suffix);
        }
        text.Append("   ").Append((whole / 60).ToString("00", CultureInfo.InvariantCulture)).Append(':').Append((whole % 60).ToString("00", CultureInfo.InvariantCulture));
        target.Value = text.ToString();
    }
}
