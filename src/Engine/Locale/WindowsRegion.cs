/*
 * Asks Windows for the user's region in two ways and turns the answer into a LocaleLookup. Lookup
 * first tries the call that returns a region name; if that entry point is missing, it reads a
 * numeric region id and has it translated into a code. Both paths leave it to
 * SystemLocale.FromCode to accept or refuse the text.
 */
using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Engine.Locale;

/// <summary>
/// The user's region from Windows settings (Region, "Country or region"), which is what the
/// player picked rather than the display language. Needs no culture data.
/// </summary>
[SupportedOSPlatform("windows")]
internal static partial class WindowsRegion
{
    private const int GeoClassNation = 16;
    private const int GeoIso2 = 4;
    private const int GeoIdNotAvailable = -1;
    private const int BufferChars = 16;

    public static LocaleLookup Lookup()
    {
        try
        {
            return FromGeoName();
        }
        catch (EntryPointNotFoundException)
        {
            // Windows before 10 (1709) has only the numeric geo id.
        }
        try
        {
            return FromGeoId();
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Nothing could be asked here; a call that ran but gave no usable code yields NoLocale
            // instead.
            return LocaleLookup.NoClass;
        }
    }

    private static unsafe LocaleLookup FromGeoName()
    {
        char* buffer = stackalloc char[BufferChars];
        int n = GetUserDefaultGeoName(buffer, BufferChars);
        // The count includes the closing NUL, so 0 is a failed call and 1 an empty name; for "DE"
        // n is 3 and the span covers two characters.
        return n <= 1 ? LocaleLookup.NoLocale : SystemLocale.FromCode(new ReadOnlySpan<char>(buffer, n - 1));
    }

    private static unsafe LocaleLookup FromGeoId()
    {
        int geo = GetUserGeoID(GeoClassNation);
        if (geo == GeoIdNotAvailable)
            return LocaleLookup.NoLocale;
        char* buffer = stackalloc char[BufferChars];
        int n = GetGeoInfoW(geo, GeoIso2, buffer, BufferChars, 0);
        return n <= 1 ? LocaleLookup.NoLocale : SystemLocale.FromCode(new ReadOnlySpan<char>(buffer, n - 1));
    }

    [LibraryImport("kernel32.dll")]
    private static unsafe partial int GetUserDefaultGeoName(char* geoName, int geoNameCount);

    [LibraryImport("kernel32.dll")]
    private static partial int GetUserGeoID(int geoClass);

    [LibraryImport("kernel32.dll")]
    private static unsafe partial int GetGeoInfoW(int location, int geoType, char* geoData, int dataChars, ushort langId);
}
