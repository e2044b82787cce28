/*
 * Paints the telemetry panel from the board it is handed, keeping nothing between calls but the
 * font set. Draw places the cards on a grid, DrawCard hands up to two curves and two traces to
 * their plot methods, and those go through Point to turn 0 to 1 fractions into pixels. Raylib
 * draws at once, so later calls cover earlier ones, and Draw belongs inside an open drawing pass.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.UI;

/// <summary>
/// Draws the telemetry cards in columns at the right of the window: each card its title and
/// note, its curves with the live point on them, and its traces over the last few seconds.
/// </summary>
internal sealed class TelemetryDrawer(FontSet fonts)
{
    private const float CardWidth = 290f, CardHeight = 172f, Gap = 6f, Top = 60f;
    /// <summary>
    /// Two plots and three 8 pixel gaps fill a card exactly: 8 + 133 + 8 + 133 + 8 = 290, so
    /// PlotWidth and CardWidth must change together.
    /// </summary>
    private const float PlotWidth = 133f, CurveHeight = 62f, TraceHeight = 34f;
    private const float TextSize = 15f;
    private static readonly Color Back = new(12, 14, 18, 215);
    private static readonly Color Frame = new(70, 76, 88, 255);
    private static readonly Color Title = new(255, 200, 60, 255);
    private static readonly Color Dim = new(175, 182, 194, 255);
    private static readonly Color Line = new(90, 170, 250, 255);
    private static readonly Color Marker = new(255, 90, 60, 255);
    private static readonly Color PlotBack = new(30, 33, 40, 255);

    public void Draw(Telemetry board, int screenWidth)
    {
        var cards = board.Cards;
        // Two columns hold a car and its engine in three rows; a six-wheeler takes a third column.
        int columns = cards.Count > 6 ? 3 : 2;
        for (int i = 0; i < cards.Count; i++)
        {
            int col = i % columns, row = i / columns;
            // Counts back from the right edge. At width 1280 with two columns, x is 682 and then
            // 978, so the last card ends at 1268.
            float x = screenWidth - (columns - col) * (CardWidth + Gap) - Gap;
            float y = Top + row * (CardHeight + Gap);
            DrawCard(cards[i], x, y);
        }
    }

    private void DrawCard(TelemetryCard card, float x, float y)
    {
        Raylib.DrawRectangleRec(new Rectangle(x, y, CardWidth, CardHeight), Back);
        Raylib.DrawRectangleLinesEx(new Rectangle(x, y, CardWidth, CardHeight), 1f, Frame);
        Text(card.Title, x + 8f, y + 4f, Title);
        Text(card.Note, x + 8f, y + 22f, Dim);
        float px = x + 8f, py = y + 42f;
        for (int i = 0; i < card.Curves.Count && i < 2; i++)
            DrawCurve(card.Curves[i], px + i * (PlotWidth + 8f), py);
        py += CurveHeight + 22f;
        for (int i = 0; i < card.Traces.Count && i < 2; i++)
            DrawTrace(card.Traces[i], px + i * (PlotWidth + 8f), py);
    }

    private void DrawCurve(TelemetryCurve c, float x, float y)
    {
        var area = new Rectangle(x, y, PlotWidth, CurveHeight);
        Raylib.DrawRectangleRec(area, PlotBack);
        var ys = c.Ys;
        // Starting at 1 draws nothing for fewer than two samples and keeps Length - 1 above zero
        // in the divisions.
        for (int i = 1; i < ys.Length; i++)
        {
            var a = Point(area, (i - 1) / (float)(ys.Length - 1), ys[i - 1] / c.YMax);
            var b = Point(area, i / (float)(ys.Length - 1), ys[i] / c.YMax);
            Raylib.DrawLineEx(a, b, 1.5f, Line);
        }
        // The marker is held inside the plot, while the label below still prints the unclamped
        // values.
        var m = Point(area, Math.Clamp(c.MarkerX / c.XMax, 0f, 1f), Math.Clamp(c.MarkerY / c.YMax, 0f, 1f));
        Raylib.DrawCircleV(m, 3.5f, Marker);
        Text(string.Create(CultureInfo.InvariantCulture, $"{c.Label} {c.MarkerX:0.00}{c.Unit} > {c.MarkerY:0.00}"), x, y + CurveHeight + 2f, Dim);
    }

    private void DrawTrace(TelemetryTrace t, float x, float y)
    {
        var area = new Rectangle(x, y, PlotWidth, TraceHeight);
        Raylib.DrawRectangleRec(area, PlotBack);
        float span = t.Max - t.Min;
        int n = t.Count;
        // Steps are sized for a full history, so a shorter one begins part way across and only n =
        // Telemetry.History reaches the left edge.
        for (int i = 1; i < n; i++)
        {
            // The newest sample at the right edge; older ones scroll off to the left.
            float x0 = 1f - (n - i) / (float)(Telemetry.History - 1), x1 = 1f - (n - 1 - i) / (float)(Telemetry.History - 1);
            var a = Point(area, x0, Math.Clamp((t.At(i - 1) - t.Min) / span, 0f, 1f));
            var b = Point(area, x1, Math.Clamp((t.At(i) - t.Min) / span, 0f, 1f));
            Raylib.DrawLineV(a, b, Line);
        }
        // From 100 up, in either direction, decimals are dropped: 123.4 prints as 123, 12.3 as
        // 12.30.
        Text(string.Create(CultureInfo.InvariantCulture, $"{t.Label} {t.Latest.ToString(MathF.Abs(t.Latest) >= 100f ? "0" : "0.00", CultureInfo.InvariantCulture)}{t.Unit}"), x, y + TraceHeight + 2f, Dim);
    }

    /// <summary>
    /// Flips fy because screen y grows downwards: 0 is the bottom edge, 1 the top.
    /// </summary>
    private static Vector2 Point(Rectangle r, float fx, float fy) => new(r.X + fx * r.Width, r.Y + (1f - fy) * r.Height);

    private void Text(string s, float x, float y, Color color)
        => Raylib.DrawTextEx(fonts.For(TextSize), s, new Vector2(x, y), TextSize, fonts.Spacing(TextSize), color);
}
