/*
 * Checks how ScriptParser cuts a script into numbered lines, each with a command and its
 * arguments. The first two tests parse text directly; the last runs a script through
 * ScriptHarness, to show that a parse error stops it before any frame.
 */
using Sparrowcap.Platform.Automation;

namespace Sparrowcap.Platform.Tests.Automation;

public class ScriptParserTests
{
    /// <summary>
    /// Quotes may open in the middle of a word and join what they touch, so say"s two"words is one
    /// argument. A # inside quotes or inside a word is plain text, and empty quotes give an empty
    /// argument.
    /// </summary>
    [Theory]
    [InlineData("tap 0.5 0.25", "tap", new[] { "0.5", "0.25" })]
    [InlineData("   frames\t3   ", "frames", new[] { "3" })]
    [InlineData("press Record  # start it", "press", new[] { "Record" })]
    [InlineData("expect-text \"Hello  world # not a comment\"", "expect-text", new[] { "Hello  world # not a comment" })]
    [InlineData("log say\"s two\"words", "log", new[] { "says twowords" })]
    [InlineData("log \"a \\\"quoted\\\" \\\\ path\"", "log", new[] { "a \"quoted\" \\ path" })]
    [InlineData("log \"\" x", "log", new[] { "", "x" })]
    [InlineData("log C#-sharp", "log", new[] { "C#-sharp" })]
    [InlineData("quit\r", "quit", new string[0])]
    public void Splits_a_line_into_command_and_arguments(string line, string command, string[] args)
    {
        var parsed = Assert.Single(ScriptParser.Parse(line));
        Assert.Equal(command, parsed.Command);
        Assert.Equal(args, parsed.Args);
    }

    [Fact]
    public void Skips_blank_and_comment_lines_but_keeps_the_line_numbers()
    {
        var lines = ScriptParser.Parse("# a session\n\nframes 1\r\n   # indented comment\n  \nquit\n");
        // Skipped lines still count: frames is the third line and quit the sixth.
        Assert.Equal(new[] { (3, "frames"), (6, "quit") }, lines.Select(l => (l.Number, l.Command)));
    }

    [Fact]
    public void An_unclosed_quote_fails_at_its_line_before_anything_runs()
    {
        var harness = new ScriptHarness();
        var runner = harness.Run("frames 2\n\nlog \"never closed\n");
        Assert.Equal(new ScriptFailure("test.txt", 3, "unclosed quote"), runner.Failure);
        Assert.Equal("test.txt:3: unclosed quote", runner.Failure!.ToString());
        Assert.Equal(0, harness.Engine.Time.FrameCount);
    }
}
