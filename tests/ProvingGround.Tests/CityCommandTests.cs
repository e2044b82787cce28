/*
 * Checks the option values of the city command: bad ones are parsed and invoked to see the
 * reported error, good ones are only parsed, so no city is run.
 */
namespace ProvingGround.Tests;

public sealed class CityCommandTests
{
    /// <summary>A bad value is the command line's error (exit code 1, the reason on the error stream), before any city is built.</summary>
    [Theory]
    [InlineData("--blocks 0", "--blocks needs")]
    [InlineData("--blocks 17", "--blocks needs")]
    [InlineData("--blocks -2", "--blocks needs")]
    [InlineData("--blocks many", "--blocks needs")]
    [InlineData("--blocks 2.5", "--blocks needs")]
    [InlineData("--blocks", "--blocks needs")]
    [InlineData("--cars many", "--cars needs")]
    [InlineData("--cars -1", "--cars needs")]
    [InlineData("--seconds x", "--seconds needs")]
    [InlineData("--seconds 0", "--seconds needs")]
    [InlineData("--seed 1.5", "--seed needs")]
    public void Bad_values_are_refused_with_a_message(string line, string fragment)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // Splitting on spaces turns "--blocks 17" into two arguments, and a lone "--blocks" into
        // an option without a value.
        var parsed = Program.Commands().Parse(["city", .. line.Split(' ')]);
        Assert.NotEmpty(parsed.Errors);
        int code = parsed.Invoke(new System.CommandLine.InvocationConfiguration { Output = output, Error = errors });
        Assert.NotEqual(0, code);
        Assert.Contains(fragment, errors.ToString());
        // The command's own output must be missing, a sign that its work never started.
        Assert.DoesNotContain("live cars", output.ToString());
    }

    /// <summary>
    /// Both ends of the allowed range; their neighbours 0 and 17 are refused above.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("16")]
    public void Block_counts_in_range_are_taken(string blocks)
        => Assert.Empty(Program.Commands().Parse(["city", "--blocks", blocks]).Errors);
}
