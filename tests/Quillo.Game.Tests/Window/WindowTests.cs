using StbImageSharp;

namespace Quillo.Game.Tests.Window;

/// <summary>
/// The real window path: the executable opens its window, renders frames and saves a screenshot. Needs an X display
/// (run under xvfb-run, see .ci/run); without one the test returns at once, because opening a window with no display
/// kills the process.
/// </summary>
[Collection("Window")]
public sealed class WindowTests
{
    [Fact]
    public void Window_renders_frames_and_saves_a_screenshot_that_is_not_blank()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return; // No display: nothing to open a window on.
        var dir = Directory.CreateTempSubdirectory("quillo-window-").FullName;
        try
        {
            var shot = Path.Combine(dir, "shots", "shot.png");
            var run = GameProcess.Run(["--frames", "30", "--screenshot", shot, "--data-dir", dir]);

            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
            Assert.True(File.Exists(shot), "no screenshot written\n" + run.StdErr);
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((540, 960), (image.Width, image.Height));

            var all = new HashSet<int>();
            for (var i = 0; i < image.Data.Length; i += 4) all.Add(Rgb(image.Data, i));
            Assert.True(all.Count >= 64, $"only {all.Count} distinct colours");

            // A background alone (flat, or the sky's vertical gradient) has one colour per row: the middle row must vary.
            var row = new HashSet<int>();
            var mid = image.Height / 2;
            for (var x = 0; x < image.Width; x++) row.Add(Rgb(image.Data, (mid * image.Width + x) * 4));
            Assert.True(row.Count >= 4, $"the middle row has only {row.Count} colours");

            var centre = Rgb(image.Data, (mid * image.Width + image.Width / 2) * 4);
            Assert.NotEqual(0x000000, centre);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static int Rgb(byte[] rgba, int i) => rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2];
}
