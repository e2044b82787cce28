namespace Game.Ads;

/// <summary>The result of the locale check.</summary>
public sealed class GdprCountry
{
    /// <summary>The device's country code, lower-cased; "RO" before detection.</summary>
    public string code = "RO";
    /// <summary>The code is found in the consent-region text.</summary>
    public bool available;
    /// <summary>The code is also found in the special text.</summary>
    public bool isSpecial;

    public override string ToString() => $"{code} available={available} special={isSpecial}";
}
