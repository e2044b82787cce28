using Raylib_cs;

namespace Desktop;

/// <summary>
/// Tells a real picture from a blank or failed capture: the image must be at least 16x16 and show
/// many distinct colours, with no single colour covering nearly all of it.
/// </summary>
internal static class PngCheck
{
    public const int MinDistinctColors = 64;
    public const double MaxDominantShare = 0.9;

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
