/*
 * Runs the built game as a child process and checks what a calling script would see: the exit code
 * and which stream carries the text. The codes covered are 0 for success, 2 for bad usage, 3 for
 * no display and 4 for content that cannot be loaded. Runs that need a data folder get a fresh
 * temporary one, deleted in a finally block even when an assertion fails.
 */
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
        Assert.Contains("section \"The data folder\"", run.StdOut);
        Assert.Contains("Left/Right or A/D", run.StdOut);
        Assert.Contains("F11", run.StdOut);
        Assert.Contains("Esc or P, the pause button", run.StdOut);
        Assert.Contains("With a gamepad", run.StdOut);
        // Each label must open a line indented by two spaces, so line endings are normalised
        // first; otherwise the match would depend on the platform. The trailing spaces keep "A"
        // and "B" from matching longer words.
        foreach (var pad in new[] { "left stick or d-pad", "Start ", "A  ", "B  " }) Assert.Contains("\n  " + pad, run.StdOut.ReplaceLineEndings("\n"));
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
            // Both variables are nulled because either X11 or Wayland could supply a display.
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

    /// <summary>
    /// The first row is well-formed JSON with an unusable value, so its reason carries the JSON
    /// path down to "success". The second lacks its closing bracket, and its reason is checked only
    /// as far as the table's file name.
    /// </summary>
    [Theory]
    [InlineData("Quillo/Prefabs/Levels/Level 1.json", "{\"name\":\"Level 1\",\"components\":[{\"type\":\"QuilloLevelComponent\",\"success\":\"@Finish\"}]}",
        "level 1 cannot be built: Quillo/Prefabs/Levels/Level 1.json: $.components[0].success: ")]
    [InlineData("Quillo/Config/ChallengeLevelConfigs.json", "[{\"id\":1}",
        "design table Quillo/Config/ChallengeLevelConfigs.json cannot be loaded: ")]
    public void A_headless_run_that_meets_broken_content_exits_4_naming_the_file_and_the_place_in_it(string file, string text, string reason)
    {
        var dir = Directory.CreateTempSubdirectory("quillo-broken-").FullName;
        try
        {
            // The altered content goes into a copy of the game inside the temporary folder, so
            // other tests keep the intact files and one delete removes everything.
            var game = GameProcess.CopyWithContent(dir, new Dictionary<string, string> { [file] = text });
            // Both endings of a headless run: a frame count and a level count.
            foreach (var until in new[] { new[] { "--frames", "100000" }, new[] { "--levels", "5" } })
            {
                // Neither limit should be what ends the run: exit code 4 has to come from the
                // broken content, within 60 seconds.
                var run = GameProcess.Run(["--headless", .. until, "--data-dir", Path.Combine(dir, "data")], timeoutSeconds: 60, executable: game);
                Assert.True(run.ExitCode == 4, $"exit {run.ExitCode}\n{run.StdErr}");
                // Exactly one line may announce the stop, and the reason is looked for in that
                // line alone, so a match elsewhere in the log does not count.
                var stop = run.StdErr.Split('\n').Where(l => l.Contains("the game cannot go on: ", StringComparison.Ordinal)).ToArray();
                Assert.True(stop.Length == 1, run.StdErr);
                Assert.Contains(reason, stop[0]);
                Assert.Equal("", run.StdOut);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
