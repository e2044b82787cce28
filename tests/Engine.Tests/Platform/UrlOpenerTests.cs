/*
 * Checks which addresses may be handed to the operating system and how the hand-over is made. Text
 * is first parsed as a web address, a gate then passes it to an opener if one is set, and the
 * system opener starts the platform's own command. A recording delegate stands in for the process
 * start, so no browser opens during the tests. Failures have to end in a false result and a log
 * entry, not in an exception.
 */
using System.Diagnostics;
using Engine.Logging;
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class UrlOpenerTests
{
    /// <summary>
    /// The scheme is matched without regard to case, but spaces, quotes and line breaks fail the
    /// whole text. The trailing line break matters because System.Uri trims white space, so the raw
    /// text has to be checked as well.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/path?q=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/", true)]
    [InlineData("ftp://example.org", false)]
    [InlineData("file:///tmp/x", false)]
    [InlineData("mailto:a@example.org", false)]
    [InlineData("https://example.org/; rm -rf ~", false)]
    [InlineData("https://example.org/\n", false)]
    [InlineData("\"https://example.org\" && calc", false)]
    [InlineData("https://", false)]
    [InlineData("/relative/path", false)]
    public void Only_absolute_http_and_https_addresses_pass(string text, bool passes)
        => Assert.Equal(passes, WebAddress.TryParse(text, out _));

    [Fact]
    public void An_overlong_address_does_not_pass()
        => Assert.False(WebAddress.TryParse("https://example.org/" + new string('a', WebAddress.MaxLength), out _));

    [Fact]
    public void The_system_opener_runs_the_os_opener_with_the_address_as_its_one_argument_and_no_shell()
    {
        var started = new List<ProcessStartInfo>();
        var opener = new SystemUrlOpener(info => { started.Add(info); return true; });
        opener.Open(new Uri("https://example.org/a?b=c&d=e"));
        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        // The address is one entry in the argument list, so the ampersand stays part of it and no
        // shell gets to split the text there.
        Assert.Equal(["https://example.org/a?b=c&d=e"], info.ArgumentList);
        Assert.Contains(info.FileName, new[] { "xdg-open", "open", "explorer.exe" });
    }

    [Fact]
    public void The_system_opener_refuses_a_non_web_address_handed_to_it_directly()
    {
        var started = new List<ProcessStartInfo>();
        // The URI is absolute and valid, so only the opener's own scheme check can stop it; the
        // gate is not involved here.
        new SystemUrlOpener(info => { started.Add(info); return true; }).Open(new Uri("file:///etc/passwd"));
        Assert.Empty(started);
    }

    [Fact]
    public void Without_an_opener_a_web_address_is_only_logged_and_a_bad_one_is_logged_on_one_line()
    {
        var log = new Log();
        var gate = new UrlGate(log);
        Assert.False(gate.Open("https://example.org"));
        Assert.True(log.Contains("No URL opener"));
        // The line break is logged as a question mark, so text from outside cannot start a log
        // line of its own.
        Assert.False(gate.Open("javascript:x\nforged line"));
        Assert.True(log.Contains("javascript:x?forged line"));
    }

    [Fact]
    public void An_opener_that_throws_is_logged_and_survived()
    {
        var log = new Log();
        var gate = new UrlGate(log) { Opener = new Throwing() };
        Assert.False(gate.Open("https://example.org"));
        Assert.True(log.Contains("failed", LogLevel.Error));
    }

    private sealed class Throwing : IUrlOpener
    {
        public void Open(Uri address) => throw new InvalidOperationException("no browser");
    }
}
