/*
 * Checks how saved display settings and command line options combine into the window's opening
 * size and flags. An option wins only for what it names: --size leaves the saved vsync alone, and
 * --no-vsync leaves the saved size.
 */
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Tests;

public sealed class DisplayApplierTests
{
    [Theory]
    // command line, saved size and vsync -> window size and vsync the window opens with
    [InlineData("", 1600, 900, true, 1600, 900, true)]
    [InlineData("--size 800x600", 1600, 900, true, 800, 600, true)]
    [InlineData("--no-vsync", 1600, 900, true, 1600, 900, false)]
    [InlineData("", 1280, 720, false, 1280, 720, false)]
    public void The_window_opens_with_the_saved_display_unless_the_command_line_says_otherwise(
        string args, int savedW, int savedH, bool savedVSync, int w, int h, bool vSync)
    {
        // Dropping empty entries turns the "" rows into no arguments at all, rather than one empty
        // argument that the parser would have to judge.
        Assert.True(Options.TryParse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var options, out string error), error);
        var d = new DisplaySettings { VSync = savedVSync };
        d.SetWindowSize(savedW, savedH);
        var (width, height, flags) = DisplayApplier.Initial(d, options);
        Assert.Equal((w, h), (width, height));
        Assert.Equal(vSync, flags.HasFlag(ConfigFlags.VSyncHint));
        Assert.True(flags.HasFlag(ConfigFlags.ResizableWindow));
    }
}
