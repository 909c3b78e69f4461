using StbImageSharp;

namespace Quillo.Game.Tests.Window;

/// <summary>
/// The real window path: the executable opens its window, renders frames and saves a screenshot. Needs an X display
/// (run under xvfb-run, see .ci/run); without one the tests report themselves skipped, because opening a window with no
/// display kills the process.
/// </summary>
[Collection("Window")]
public sealed class WindowTests
{
    // The low tier opens the window without multisampling and draws the scene through the edge smoothing pass.
    [SkippableTheory]
    [InlineData("")]
    [InlineData("low")]
    public void Window_renders_frames_and_saves_a_screenshot_that_is_not_blank(string quality)
    {
        WindowSkip.UnlessDisplay();
        var dir = Directory.CreateTempSubdirectory("quillo-window-").FullName;
        try
        {
            var shot = Path.Combine(dir, "shots", "shot.png");
            string[] args = ["--frames", "30", "--screenshot", shot, "--data-dir", dir];
            var run = GameProcess.Run(quality.Length == 0 ? args : [.. args, "--quality", quality]);

            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
            Assert.DoesNotContain("did not compile", run.StdErr);
            Assert.True(File.Exists(shot), "no screenshot written\n" + run.StdErr);
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((540, 960), (image.Width, image.Height));

            var all = new HashSet<int>();
            for (var i = 0; i < image.Data.Length; i += 4) all.Add(Rgb(image.Data, i));
            Assert.True(all.Count >= 64, $"only {all.Count} distinct colours");

            // A background alone (flat, or the sky's vertical gradient) has one colour per row: many rows must vary.
            var varied = 0;
            var row = new HashSet<int>();
            for (var y = 0; y < image.Height; y++)
            {
                row.Clear();
                for (var x = 0; x < image.Width && row.Count < 4; x++) row.Add(Rgb(image.Data, (y * image.Width + x) * 4));
                if (row.Count >= 4) varied++;
            }
            Assert.True(varied >= image.Height / 20, $"only {varied} rows show anything over the background");

            // The centre is neither unrendered black nor the plain clear colour of a frame with no camera.
            var mid = image.Height / 2;
            var centre = Rgb(image.Data, (mid * image.Width + image.Width / 2) * 4);
            Assert.NotEqual(0x000000, centre);
            Assert.NotEqual(0x181C28, centre);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public void A_level_that_cannot_be_built_shows_its_reason_inside_the_window_and_Esc_quits_with_4()
    {
        WindowSkip.UnlessDisplay("xdotool");
        var dir = Directory.CreateTempSubdirectory("quillo-stopped-").FullName;
        try
        {
            var game = GameProcess.CopyWithContent(dir, new Dictionary<string, string>
            {
                ["Quillo/Prefabs/Levels/Level 1.json"] = "{\"name\":\"Level 1\",\"components\":[{\"type\":\"QuilloLevelComponent\",\"success\":\"@Somewhere/Far/Away/Finish\"}]}",
            });
            var shot = Path.Combine(dir, "stopped.png");
            var run = GameProcess.Run(["--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data")], timeoutSeconds: 60, executable: game);

            Assert.True(run.ExitCode == 4, $"exit {run.ExitCode}\n{run.StdErr}");
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            // The reason is drawn in red on the white card, between the ribbon and the button: every red pixel there
            // lies well inside the card, so no line runs out of it at either side.
            int left = image.Width, right = -1, rows = 0;
            for (var y = image.Height * 3 / 10; y < image.Height * 65 / 100; y++)
            {
                var any = false;
                for (var x = 0; x < image.Width; x++)
                {
                    var i = (y * image.Width + x) * 4;
                    if (image.Data[i] < 140 || image.Data[i + 1] > 90 || image.Data[i + 2] > 90) continue;
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                    any = true;
                }
                if (any) rows++;
            }
            Assert.True(rows > 60, $"only {rows} rows of red text");
            Assert.InRange(left, image.Width / 10, image.Width / 2);
            Assert.InRange(right, image.Width / 2, image.Width * 9 / 10);

            // Esc presses the stop screen's Quit button once the screen stands there.
            using var windowed = new WindowedGame(Path.Combine(dir, "data"), Path.Combine(dir, "shots"), executable: game, ready: "dialog shown: StopView");
            windowed.Key("Escape");
            Assert.Equal(4, windowed.WaitForExit());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static int Rgb(byte[] rgba, int i) => rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2];
}
