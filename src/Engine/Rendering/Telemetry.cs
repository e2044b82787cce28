using Engine.Mathf;

namespace Engine.Rendering;

/// <summary>
/// A tuner's live panel: cards of small plots that game code fills from the values its physics used,
/// and the host draws while <see cref="Open"/>. Writers check <see cref="Open"/> first, so a closed
/// panel costs one test a step; all storage is made when a card is added, none per sample.
/// </summary>
public sealed class Telemetry
{
    /// <summary>Samples a trace keeps: four seconds of 0.02 s steps.</summary>
    public const int History = 200;

    private readonly List<TelemetryCard> cards = new();

    public bool Open { get; set; }
    public IReadOnlyList<TelemetryCard> Cards => cards;

    public TelemetryCard AddCard(string title)
    {
        var c = new TelemetryCard(title);
        cards.Add(c);
        return c;
    }

    public void Remove(TelemetryCard card) => cards.Remove(card);
}

public sealed class TelemetryCard(string title)
{
    private readonly List<TelemetryCurve> curves = new();
    private readonly List<TelemetryTrace> traces = new();

    public string Title { get; } = title;
    /// <summary>A line of text under the plots (surface, gear, assists); game code replaces it only when it changes.</summary>
    public string Note { get; set; } = "";
    public IReadOnlyList<TelemetryCurve> Curves => curves;
    public IReadOnlyList<TelemetryTrace> Traces => traces;

    /// <summary>A curve drawn once from <paramref name="curve"/> over 0..<paramref name="xMax"/>, with a marker for the live point on it.</summary>
    public TelemetryCurve AddCurve(string label, AnimationCurve curve, float xMax, string unit = "")
    {
        var c = new TelemetryCurve(label, curve, xMax, unit);
        curves.Add(c);
        return c;
    }

    public TelemetryTrace AddTrace(string label, float min, float max, string unit = "")
    {
        var t = new TelemetryTrace(label, min, max, unit);
        traces.Add(t);
        return t;
    }
}

/// <summary>A curve's shape sampled at <see cref="Samples"/> points, and where the live value sits on it.</summary>
public sealed class TelemetryCurve
{
    public const int Samples = 48;

    public TelemetryCurve(string label, AnimationCurve curve, float xMax, string unit)
    {
        Label = label;
        Unit = unit;
        XMax = float.IsFinite(xMax) && xMax > 0f ? xMax : 1f;
        Ys = new float[Samples];
        for (int i = 0; i < Samples; i++)
        {
            float y = curve.Evaluate(XMax * i / (Samples - 1));
            Ys[i] = float.IsFinite(y) ? y : 0f;
            YMax = MathF.Max(YMax, Ys[i]);
        }
        if (YMax <= 0f)
            YMax = 1f;
    }

    public string Label { get; }
    public string Unit { get; }
    public float XMax { get; }
    public float YMax { get; }
    /// <summary>Curve values at x = XMax * i / (Samples - 1).</summary>
    public float[] Ys { get; }
    public float MarkerX { get; private set; }
    public float MarkerY { get; private set; }

    public void Mark(float x, float y)
    {
        MarkerX = float.IsFinite(x) ? x : 0f;
        MarkerY = float.IsFinite(y) ? y : 0f;
    }
}

/// <summary>A value over the last <see cref="Telemetry.History"/> samples, plotted between <see cref="Min"/> and <see cref="Max"/>.</summary>
public sealed class TelemetryTrace(string label, float min, float max, string unit)
{
    private readonly float[] values = new float[Telemetry.History];
    private int next;

    public string Label { get; } = label;
    public string Unit { get; } = unit;
    public float Min { get; } = min;
    public float Max { get; } = max > min ? max : min + 1f;
    public int Count { get; private set; }
    public float Latest { get; private set; }

    public void Push(float v)
    {
        v = float.IsFinite(v) ? v : 0f;
        values[next] = v;
        next = (next + 1) % values.Length;
        Count = Math.Min(Count + 1, values.Length);
        Latest = v;
    }

    /// <summary>The i-th kept sample, 0 the oldest.</summary>
    public float At(int i) => values[(next - Count + i + values.Length) % values.Length];
}
