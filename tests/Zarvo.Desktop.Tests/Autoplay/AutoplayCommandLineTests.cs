/*
 * Checks in-process that CommandLineParser reads --autoplay and --summary as independent flags,
 * off unless given and accepted among other options, and that misuse yields a failed result with
 * an error message.
 */
using Zarvo.Desktop.CommandLine;

namespace Zarvo.Desktop.Tests.Autoplay;

public sealed class AutoplayCommandLineTests
{
    [Theory]
    [InlineData("", false, false)]
    [InlineData("--autoplay", true, false)]
    [InlineData("--summary", false, true)]
    [InlineData("--headless --autoplay --seed 7 --frames 3000 --summary", true, true)]
    [InlineData("--summary --autoplay --demo", true, true)]
    public void The_bot_and_the_summary_are_flags(string line, bool autoplay, bool summary)
    {
        // Splitting the empty line would otherwise give one empty argument; dropping it tests a
        // run with no arguments.
        var result = CommandLineParser.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        Assert.True(result.Ok, result.Error);
        Assert.Equal(autoplay, result.Options!.Autoplay);
        Assert.Equal(summary, result.Options.Summary);
    }

    [Theory]
    [InlineData("--autoplay=yes", "--autoplay takes no value")]
    [InlineData("--summary=1", "--summary takes no value")]
    [InlineData("--autoplay --autoplay", "--autoplay given twice")]
    [InlineData("--summary 3", "unexpected argument '3'")]
    public void Misused_flags_give_one_line_errors(string line, string expected)
    {
        var result = CommandLineParser.Parse(line.Split(' '));

        Assert.False(result.Ok);
        // The whole message must match, so rewording it in the parser fails here; in "--summary 3"
        // the 3 is reported as a stray argument, not as the flag's value.
        Assert.Equal(expected, result.Error);
    }

    [Fact]
    public void Usage_lists_both_flags()
    {
        Assert.Contains("--autoplay", CommandLineParser.Usage);
        Assert.Contains("--summary", CommandLineParser.Usage);
    }
}
