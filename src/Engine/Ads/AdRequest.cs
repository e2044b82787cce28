namespace Engine.Ads;

/// <summary>One ad request: built fresh for every load, with optional key/value extras.</summary>
public sealed class AdRequest
{
    private readonly Dictionary<string, string> extras;

    private AdRequest(Dictionary<string, string> extras) => this.extras = extras;

    public IReadOnlyDictionary<string, string> Extras => extras;

    public sealed class Builder
    {
        private readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);

        public Builder AddExtra(string key, string value)
        {
            if (!string.IsNullOrEmpty(key))
                extras[key] = value ?? string.Empty;
            return this;
        }

        public AdRequest Build() => new(new Dictionary<string, string>(extras, StringComparer.Ordinal));
    }
}

public enum AdPosition { Top, Bottom }

/// <summary>Banner sizes. Smart: the full screen width, a height the network picks from the screen height.</summary>
public enum AdSize { SmartBanner }

public static class AdSizes
{
    /// <summary>Smart-banner height in pixels for a screen height: the phone SDKs' 32 / 50 / 90 steps.</summary>
    public static float SmartBannerHeight(float screenHeight)
        => screenHeight <= 400f ? 32f : screenHeight <= 720f ? 50f : 90f;
}
