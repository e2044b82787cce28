using System.Numerics;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Tells a real picture from a blank or failed capture: the image must be at least 16x16 and show
/// many distinct colours, with no single colour covering nearly all of it. A level's picture must
/// also show a sky over ground (the top and bottom quarters apart, the sky graded from its top down)
/// and texture across most of the frame rather than flat fills.
/// </summary>
internal static class PngCheck
{
    public const int MinDistinctColors = 64;
    public const double MaxDominantShare = 0.9;
    /// <summary>Least colour distance (0..441) between the mean of the top and of the bottom quarter.</summary>
    public const double MinHorizonContrast = 30;
    /// <summary>Least colour change down the sky, from the top edge to a fifth of the way down (centre columns).</summary>
    public const double MinSkyGradient = 3;
    /// <summary>Least share of the 16x9 cells whose luminance varies (standard deviation above 2.5 of 255).</summary>
    public const double MinDetailedShare = 0.35;

    /// <summary>The generic check, then the level's: sky over ground, a graded sky, detail over most of it.</summary>
    public static unsafe bool CheckLevel(string path, out string report)
    {
        if (!Check(path, out report))
            return false;
        var image = Raylib.LoadImage(path);
        var colors = Raylib.LoadImageColors(image);
        try
        {
            int w = image.Width, h = image.Height;
            var top = Mean(colors, w, 0, w, 0, h / 4);
            var bottom = Mean(colors, w, 0, w, h - h / 4, h);
            double horizon = Vector3.Distance(top, bottom);
            var skyTop = Mean(colors, w, w * 3 / 8, w * 5 / 8, 0, Math.Max(1, h / 40));
            var skyLow = Mean(colors, w, w * 3 / 8, w * 5 / 8, h / 5, h / 5 + Math.Max(1, h / 40));
            double gradient = Vector3.Distance(skyTop, skyLow);
            double detailed = DetailedShare(colors, w, h);
            bool ok = horizon >= MinHorizonContrast && gradient >= MinSkyGradient && detailed >= MinDetailedShare;
            report += $"; level: top/bottom contrast {horizon:0}, sky gradient {gradient:0.0}, detailed cells {detailed:P0} -> {(ok ? "sky over textured ground" : "not a level's picture")}";
            return ok;
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
        }
    }

    private static unsafe Vector3 Mean(Color* c, int w, int x0, int x1, int y0, int y1)
    {
        var sum = Vector3.Zero;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++, n++)
            {
                var p = c[y * w + x];
                sum += new Vector3(p.R, p.G, p.B);
            }
        return n > 0 ? sum / n : Vector3.Zero;
    }

    private static unsafe double DetailedShare(Color* c, int w, int h)
    {
        const int cols = 16, rows = 9;
        int detailed = 0;
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < cols; i++)
            {
                int x0 = i * w / cols, x1 = (i + 1) * w / cols, y0 = j * h / rows, y1 = (j + 1) * h / rows;
                double sum = 0, sq = 0;
                int n = 0;
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++, n++)
                    {
                        var p = c[y * w + x];
                        double l = 0.299 * p.R + 0.587 * p.G + 0.114 * p.B;
                        sum += l;
                        sq += l * l;
                    }
                double mean = sum / Math.Max(1, n);
                if (Math.Sqrt(Math.Max(0, sq / Math.Max(1, n) - mean * mean)) > 2.5)
                    detailed++;
            }
        return detailed / (double)(cols * rows);
    }

    public static unsafe bool Check(string path, out string report)
    {
        if (!File.Exists(path))
        {
            report = $"{path}: no such file";
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            report = $"{path}: not a readable image";
            return false;
        }
        try
        {
            if (image.Width < 16 || image.Height < 16)
            {
                report = $"{path}: {image.Width}x{image.Height} is too small to be a frame";
                return false;
            }
            var colors = Raylib.LoadImageColors(image);
            var counts = new Dictionary<int, int>();
            int n = image.Width * image.Height;
            for (int i = 0; i < n; i++)
            {
                var c = colors[i];
                int key = c.R << 16 | c.G << 8 | c.B;
                counts[key] = counts.TryGetValue(key, out int k) ? k + 1 : 1;
            }
            Raylib.UnloadImageColors(colors);
            int dominant = 0;
            foreach (var v in counts.Values)
                dominant = Math.Max(dominant, v);
            double share = dominant / (double)n;
            bool ok = counts.Count >= MinDistinctColors && share <= MaxDominantShare;
            report = $"{path}: {image.Width}x{image.Height}, {counts.Count} distinct colours, most common covers {share:P1} -> {(ok ? "a real picture" : "blank or nearly so")}";
            return ok;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
