/*
 * Checks that LogText.Clean returns quoted text with control characters, line separators, quotes
 * and backslashes escaped. Text beyond the limit is cut and its full length noted, and null
 * becomes an unquoted (none).
 */
using Engine.Logging;

namespace Engine.Tests.Core;

public sealed class LogTextTests
{
    [Theory]
    [InlineData("Buttons", 40, "\"Buttons\"")]
    [InlineData("a\u0000b\u001b[31mc", 40, "\"a\\u0000b\\u001B[31mc\"")]
    [InlineData("say \"hi\"\\", 40, "\"say \\\"hi\\\"\\\\\"")]
    [InlineData("line\nbreak\u2028", 40, "\"line\\u000Abreak\\u2028\"")]
    [InlineData("abcdefghij", 4, "\"abcd\"... (10 characters)")]
    [InlineData(null, 40, "(none)")]
    public void Values_from_outside_come_out_quoted_printable_and_short(string? value, int max, string expected)
        => Assert.Equal(expected, LogText.Clean(value, max));
}
