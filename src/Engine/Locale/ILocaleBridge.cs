namespace Engine.Locale;

/// <summary>How asking the device for its region went.</summary>
public enum LocaleStatus
{
    Found,
    /// <summary>The locale facility itself is missing (no culture data on this build).</summary>
    NoClass,
    /// <summary>The facility is there but names no default region.</summary>
    NoLocale,
}

public readonly record struct LocaleLookup(LocaleStatus Status, string Country)
{
    public static LocaleLookup Of(string country) => new(LocaleStatus.Found, country ?? string.Empty);
    public static readonly LocaleLookup NoClass = new(LocaleStatus.NoClass, string.Empty);
    public static readonly LocaleLookup NoLocale = new(LocaleStatus.NoLocale, string.Empty);
}

/// <summary>The device's default region, as a country code the way the OS spells it ("DE", "US").</summary>
public interface ILocaleBridge
{
    LocaleLookup Lookup();
}

/// <summary>A fixed answer, for tests and for the host's region override.</summary>
public sealed class ScriptedLocale(LocaleLookup answer) : ILocaleBridge
{
    public ScriptedLocale(string country) : this(LocaleLookup.Of(country)) { }

    public LocaleLookup Answer { get; set; } = answer;
    public int Lookups { get; private set; }

    public LocaleLookup Lookup()
    {
        Lookups++;
        return Answer;
    }
}
