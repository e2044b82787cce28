namespace Engine.Locale;

/// <summary>
/// The OS region, read without culture data so formatting stays invariant everywhere: on Windows
/// the user's region setting, elsewhere the POSIX locale variables (LC_ALL, then LC_MESSAGES,
/// then LANG; the first one set wins). A locale without a territory ("C", "POSIX", "de") reports
/// <see cref="LocaleStatus.NoLocale"/>; a Windows without the region calls reports
/// <see cref="LocaleStatus.NoClass"/>.
/// </summary>
public sealed class SystemLocale : ILocaleBridge
{
    public static readonly string[] PosixVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    private static readonly System.Buffers.SearchValues<char> AsciiLetters =
        System.Buffers.SearchValues.Create("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ");

    private readonly Func<string, string?> environment;
    private readonly Func<LocaleLookup>? userRegion;

    public SystemLocale() : this(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows() ? WindowsRegion.Lookup : null) { }

    /// <summary>Reads the given environment; <paramref name="userRegion"/>, when given, answers instead (the Windows setting).</summary>
    public SystemLocale(Func<string, string?> environment, Func<LocaleLookup>? userRegion = null)
    {
        this.environment = environment;
        this.userRegion = userRegion;
    }

    public LocaleLookup Lookup()
    {
        if (userRegion is not null)
            return userRegion();
        foreach (string name in PosixVariables)
        {
            string? value = environment(name);
            // An empty variable counts as unset, as the C library treats it.
            if (!string.IsNullOrEmpty(value))
                return FromPosix(value);
        }
        return LocaleLookup.NoLocale;
    }

    /// <summary>
    /// The territory of a POSIX locale name, language[_territory][.codeset][@modifier]
    /// ("de_DE.UTF-8" gives "DE"); a missing or malformed one gives no locale.
    /// </summary>
    public static LocaleLookup FromPosix(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return LocaleLookup.NoLocale;
        int end = name.IndexOfAny(['.', '@']);
        var head = end < 0 ? name.AsSpan() : name.AsSpan(0, end);
        int sep = head.IndexOfAny('_', '-');
        // The language part is letters only: a path (glibc takes one here) names no region.
        if (sep <= 0 || head[..sep].ContainsAnyExcept(AsciiLetters))
            return LocaleLookup.NoLocale;
        return FromCode(head[(sep + 1)..]);
    }

    /// <summary>A region code as the OS spells it: two letters or three digits, upper-cased; anything else is no locale.</summary>
    public static LocaleLookup FromCode(ReadOnlySpan<char> code)
    {
        bool letters = code.Length == 2 && char.IsAsciiLetter(code[0]) && char.IsAsciiLetter(code[1]);
        bool digits = code.Length == 3 && char.IsAsciiDigit(code[0]) && char.IsAsciiDigit(code[1]) && char.IsAsciiDigit(code[2]);
        if (!letters && !digits)
            return LocaleLookup.NoLocale;
        return LocaleLookup.Of(code.ToString().ToUpperInvariant());
    }
}
