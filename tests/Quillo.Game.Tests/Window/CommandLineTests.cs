/*
 * Checks how CommandLine.Parse turns an argument array into options, with no game started. An
 * accepted line comes back as an object with a null error; a rejected one comes back as null with
 * the reason in the out parameter, so the tests read both sides of that contract.
 */
using Quillo.Desktop;

namespace Quillo.Game.Tests.Window;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_documented_option_is_read()
    {
        // The seed of -7 shows that a value may begin with a single dash, whereas "--data-dir"
        // followed by "--headless" is refused below.
        var line = CommandLine.Parse(
            ["--data-dir", "/tmp/q", "--autoplay", "--levels", "3", "--seed", "-7", "--frames", "12", "--screenshot", "out/s.png", "--size", "600x1000", "--debug", "--quality", "low", "--fixed-step"],
            out var error);

        Assert.Null(error);
        Assert.NotNull(line);
        Assert.Equal("/tmp/q", line.DataDir);
        Assert.True(line.Autoplay);
        Assert.Equal(3, line.Levels);
        Assert.Equal(-7, line.Seed);
        Assert.Equal(12, line.Frames);
        Assert.Equal("out/s.png", line.Screenshot);
        Assert.Equal((600, 1000), (line.Width, line.Height));
        Assert.True(line.Debug);
        Assert.Equal(Quillo.Engine.Platform.QualitySettings.Low, line.Quality);
        Assert.True(line.FixedStep);
        Assert.False(line.Headless);
    }

    [Fact]
    public void Defaults_are_a_540_by_960_window_with_seed_1_and_no_frame_limit()
    {
        var line = CommandLine.Parse([], out _)!;
        Assert.Equal((540, 960, 1), (line.Width, line.Height, line.Seed));
        Assert.Null(line.Frames);
        Assert.False(line.Autoplay);
        Assert.False(line.Debug);
        Assert.False(line.FixedStep);
        Assert.Null(line.Quality);
    }

    [Fact]
    public void Levels_turn_the_bot_on()
    {
        // "--levels 2" does two jobs here: it sets Autoplay without "--autoplay", and it gives the
        // headless run an end, as "--headless" alone is rejected.
        Assert.True(CommandLine.Parse(["--headless", "--levels", "2"], out _)!.Autoplay);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--levels", "-1")]
    [InlineData("--seed", "1.5")]
    [InlineData("--size", "540")]
    [InlineData("--size", "540x")]
    [InlineData("--size", "0x960")]
    [InlineData("--size", "-540x960")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--headless")]
    [InlineData("--headless", "--frames", "5", "--screenshot", "s.png")]
    [InlineData("--debug", "true")]
    [InlineData("--debug", "0")]
    [InlineData("--debug=on")]
    [InlineData("--quality", "ultra")]
    [InlineData("--quality")]
    public void Mistakes_are_rejected_with_a_reason(params string[] args)
    {
        // The rows cover unknown options, missing values, numbers out of range or of the wrong
        // form, values given to the "--debug" switch, and option pairs that cannot go together.
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void Help_wins_over_everything_after_it()
    {
        // "--bogus" alone makes Parse return null, so a non-null result shows that "--help" was
        // honoured first.
        Assert.True(CommandLine.Parse(["--help", "--bogus"], out _)!.Help);
    }
}
