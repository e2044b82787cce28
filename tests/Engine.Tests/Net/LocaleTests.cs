using System.Globalization;
using Engine.Locale;

namespace Engine.Tests.Net;

public sealed class LocaleTests
{
    [Fact]
    public void The_system_locale_answers_without_throwing_whatever_the_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            foreach (var name in new[] { "", "de-DE", "en" })
            {
                var lookup = TryCulture(name) ? new SystemLocale().Lookup() : LocaleLookup.NoLocale;
                if (lookup.Status == LocaleStatus.Found)
                    Assert.Equal(name == "de-DE" ? "DE" : lookup.Country, lookup.Country);
                else
                    Assert.Equal(string.Empty, lookup.Country);
                if (name is "" or "en")
                    Assert.NotEqual(LocaleStatus.Found, lookup.Status);
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    private static bool TryCulture(string name)
    {
        try
        {
            CultureInfo.CurrentCulture = name.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(name);
            return true;
        }
        catch (CultureNotFoundException)
        {
            // Builds without culture data know only the invariant culture.
            return false;
        }
    }
}
