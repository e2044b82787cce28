using System.Collections.Concurrent;
using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace Game.Vehicle;

/// <summary>A frames-per-second counter in a text widget, and the restart action of a UI button.</summary>
public sealed class PerformanceStats : Component
{
    public Text? fpsText;
    public float fpsUpdateTime;
    public int frames;

    // Texts of the counts met so far, so a steady rate builds no new string each second.
    private static readonly ConcurrentDictionary<int, string> Labels = new();

    protected override void Tick()
    {
        fpsUpdateTime = MathF.Max(0f, fpsUpdateTime - Time.UnscaledDeltaTime);
        if (fpsUpdateTime == 0f)
        {
            if (fpsText is not null)
                fpsText.Value = Label(frames);
            fpsUpdateTime = 1f;
            frames = 0;
        }
        else
            frames++;
    }

    public static string Label(int count)
    {
        if (Labels.TryGetValue(count, out var s))
            return s;
        s = "FPS: " + count.ToString(CultureInfo.InvariantCulture);
        if (Labels.Count < 2000)
            Labels.TryAdd(count, s);
        return s;
    }

    /// <summary>Reloads the current level at normal speed.</summary>
    public void Restart()
    {
        Runtime.Scenes.LoadScene(Runtime.Scenes.CurrentIndex);
        Time.TimeScale = 1f;
    }
}
