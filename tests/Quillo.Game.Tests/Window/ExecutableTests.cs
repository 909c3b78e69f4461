namespace Quillo.Game.Tests.Window;

/// <summary>The executable's exit codes and output streams, run as a child process.</summary>
[Collection("Window")]
public sealed class ExecutableTests
{
    [Fact]
    public void Help_prints_the_usage_to_stdout_and_exits_0()
    {
        var run = GameProcess.Run(["--help"]);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("--screenshot FILE", run.StdOut);
        Assert.Contains("--size WxH", run.StdOut);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--headless")]
    [InlineData("--size", "big")]
    [InlineData("--debug", "yes")]
    public void Bad_usage_prints_the_usage_to_stderr_and_exits_2(params string[] args)
    {
        var run = GameProcess.Run(args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Usage:", run.StdErr);
        Assert.DoesNotContain("Usage:", run.StdOut);
    }

    [Fact]
    public void Without_a_display_the_window_run_exits_3_with_a_clear_message_instead_of_crashing()
    {
        var dir = Directory.CreateTempSubdirectory("quillo-nodisplay-").FullName;
        try
        {
            var run = GameProcess.Run(["--frames", "2", "--data-dir", dir], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
            Assert.Equal(3, run.ExitCode);
            Assert.Contains("no display", run.StdErr);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Headless_runs_its_frames_without_a_display_and_exits_0()
    {
        var dir = Directory.CreateTempSubdirectory("quillo-headless-").FullName;
        try
        {
            var run = GameProcess.Run(["--headless", "--frames", "120", "--data-dir", dir], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
