namespace Desktop.Tests;

public sealed class OptionsTests
{
    [Theory]
    [InlineData("--bogus", "unknown option")]
    [InlineData("--scene", "--scene needs")]
    [InlineData("--frontend city", "--frontend must be")]
    [InlineData("--seconds -1", "--seconds needs")]
    [InlineData("--seconds abc", "--seconds needs")]
    [InlineData("--seconds NaN", "--seconds needs")]
    [InlineData("--screenshot out.jpg", "must end in .png")]
    [InlineData("--screenshot", "--screenshot needs")]
    [InlineData("--size 0x10", "--size needs")]
    [InlineData("--size 1280", "--size needs")]
    [InlineData("--max-fps -5", "--max-fps needs")]
    [InlineData("--quality 9", "--quality needs")]
    [InlineData("--headless --screenshot a.png", "cannot be combined")]
    [InlineData("--demo-shapes lots", "--demo-shapes needs")]
    public void Bad_command_lines_are_refused_with_a_message(string line, string fragment)
    {
        Assert.False(Options.TryParse(line.Split(' '), out _, out string error));
        Assert.Contains(fragment, error);
    }

    [Fact]
    public void A_full_command_line_is_read()
    {
        var args = "--scene demo --frontend garage --seconds 2.5 --screenshot out/s.png --fps --size 640x480 --max-fps 0 --no-vsync --quality 1 --font f.ttf".Split(' ');
        Assert.True(Options.TryParse(args, out var o, out _));
        Assert.Equal("demo", o.Scene);
        Assert.Equal("garage", o.FrontEnd);
        Assert.Equal(2.5f, o.Seconds);
        Assert.Equal("out/s.png", o.Screenshot);
        Assert.True(o.Fps);
        Assert.Equal((640, 480), (o.Width, o.Height));
        Assert.Equal(0, o.MaxFps);
        Assert.False(o.VSync);
        Assert.Equal(1, o.Quality);
        Assert.Equal("f.ttf", o.Font);
        Assert.False(o.Headless);
    }

    [Theory]
    [InlineData("", null, false)]
    [InlineData(null, null, false)]
    [InlineData(":0", null, true)]
    [InlineData("", "wayland-0", true)]
    public void The_display_probe_needs_an_x_or_wayland_display(string? display, string? wayland, bool expected)
    {
        Assert.Equal(expected, DisplayProbe.Available(display, wayland, out string why));
        if (!expected)
            Assert.Contains("--headless", why);
    }
}
