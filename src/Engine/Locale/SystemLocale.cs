using System.Globalization;

namespace Engine.Locale;

/// <summary>
/// The OS region through the current culture. A build running without culture data reports
/// <see cref="LocaleStatus.NoClass"/>; the invariant or a neutral culture (no country) reports
/// <see cref="LocaleStatus.NoLocale"/>.
/// </summary>
public sealed class SystemLocale : ILocaleBridge
{
    public LocaleLookup Lookup()
    {
        if (InvariantGlobalization())
            return LocaleLookup.NoClass;
        try
        {
            var culture = CultureInfo.CurrentCulture;
            if (string.IsNullOrEmpty(culture.Name) || culture.IsNeutralCulture)
                return LocaleLookup.NoLocale;
            return LocaleLookup.Of(new RegionInfo(culture.Name).TwoLetterISORegionName);
        }
        catch (ArgumentException)
        {
            return LocaleLookup.NoLocale;
        }
    }

    private static bool InvariantGlobalization()
    {
        if (AppContext.TryGetSwitch("System.Globalization.Invariant", out bool on))
            return on;
        string? env = Environment.GetEnvironmentVariable("DOTNET_SYSTEM_GLOBALIZATION_INVARIANT");
        return env is "1" || string.Equals(env, "true", StringComparison.OrdinalIgnoreCase);
    }
}
