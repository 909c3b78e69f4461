using System.Collections.Concurrent;
using System.Diagnostics;
using Quillo.Game.Tests.Gameplay;
using StbImageSharp;

namespace Quillo.Game.Tests.Window;

/// <summary>
/// The pause and the one-frame flick in the real window, driven by real key presses, mouse events and a second X
/// window that takes the focus. Needs an X display, xdotool, ImageMagick's import and xmessage.
/// </summary>
[Collection("Window")]
public sealed class PauseWindowTests
{
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "window-shots", "pause");

    [SkippableFact]
    public void Esc_pauses_and_resumes_the_run_and_a_window_taking_the_focus_pauses_it()
    {
        WindowSkip.UnlessDisplay("xdotool", "import", "xmessage");
        using var game = new Game(FixtureLevels.Level(400));
        game.Drag(270, 340, steps: 6);
        game.Wait(0.8);

        game.Key("Escape");
        Assert.True(game.WaitForLog("run paused", 1), "Esc did not pause the run");
        game.Wait(0.6);
        var paused = game.Shot("1-paused");
        game.Wait(1.5);
        Assert.True(Same(paused, game.Shot("2-paused-later")), "the paused picture changed");

        game.Key("Escape");
        Assert.True(game.WaitForLog("run resumed", 1), "Esc in the pause dialog did not resume");
        game.Wait(0.6);
        var running = game.Shot("3-running");
        game.Wait(0.5);
        Assert.False(Same(running, game.Shot("4-running-later")), "the resumed run stands still");

        using (var other = Process.Start(new ProcessStartInfo("xmessage", "-geometry 300x60+10+10 another window") { UseShellExecute = false })!)
        {
            try
            {
                var id = GameProcess.WaitForWindow("xmessage", TimeSpan.FromSeconds(10));
                GameProcess.Xdotool($"windowfocus {id}");
                Assert.True(game.WaitForLog("run paused", 2), "losing the focus did not pause the run");
                game.Wait(0.6);
                game.Shot("5-paused-by-focus");
            }
            finally
            {
                other.Kill();
            }
        }
        game.Focus();
        game.Wait(0.5);
        Assert.Equal(2, game.Count("run paused"));
        game.Key("Escape");
        Assert.True(game.WaitForLog("run resumed", 2), "Esc after the focus came back did not resume");
    }

    /// <summary>
    /// A press, then the move and the release with no delay between them (they reach the game in the next frame, as
    /// one release at the new point), against the same drag done slowly: the group ends at the same place, 150 px
    /// right inside the track, 250 px at its side limit.
    /// </summary>
    [SkippableTheory]
    [InlineData(75)]
    [InlineData(250)]
    public void A_flick_moved_and_released_in_one_frame_steers_as_far_as_the_same_slow_drag(int pixels)
    {
        WindowSkip.UnlessDisplay("xdotool", "import");
        float GroupX(bool flick)
        {
            using var game = new Game(FixtureLevels.Level(400));
            if (flick) game.Flick(270, 270 + pixels);
            else game.Drag(270, 270 + pixels, steps: 10);
            // The camera keeps the group at the same height on the screen as it runs on.
            game.Wait(0.5);
            return RedCentreX(game.Shot($"flick-{pixels}-{(flick ? "fast" : "slow")}"));
        }

        var slow = GroupX(flick: false);
        var fast = GroupX(flick: true);
        Assert.True(slow > 300, $"the slow drag left the group at x {slow}");
        Assert.InRange(fast, slow - 4, slow + 4);
    }

    private static bool Same(ImageResult a, ImageResult b) => a.Data.AsSpan().SequenceEqual(b.Data);

    // The start piece is the one red cannon on the track; its pixels' mean x in the window's lower half.
    private static float RedCentreX(ImageResult image)
    {
        long sum = 0, count = 0;
        for (var y = image.Height / 2; y < image.Height * 7 / 8; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var i = (y * image.Width + x) * 4;
                int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                if (r < 170 || g > 90 || b > 100) continue;
                sum += x;
                count++;
            }
        }
        Assert.True(count > 50, $"no red cannon on the track ({count} pixels)");
        return sum / (float)count;
    }

    /// <summary>The game in a window on level 1 given, its standard error read into a log, driven by xdotool.</summary>
    private sealed class Game : IDisposable
    {
        private readonly string _dir;
        private readonly Process _process;
        private readonly ConcurrentQueue<string> _log = new();
        private readonly string _window;

        public Game(string level1)
        {
            Directory.CreateDirectory(Shots);
            _dir = Directory.CreateTempSubdirectory("quillo-pause-window-").FullName;
            var game = GameProcess.CopyWithContent(Directory.CreateDirectory(Path.Combine(_dir, "game")).FullName,
                new Dictionary<string, string> { ["Quillo/Prefabs/Levels/Level 1.json"] = level1 });
            var data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
            File.WriteAllText(Path.Combine(data, "settings.json"),
                """{ "quillo_player_key": "{\"level\":1,\"clickedSkin\":true,\"guided\":true,\"rated\":true}" }""");
            _process = GameProcess.Start(["--data-dir", data], executable: game);
            _process.ErrorDataReceived += (_, e) => { if (e.Data != null) _log.Enqueue(e.Data); };
            _process.OutputDataReceived += (_, _) => { };
            _process.BeginErrorReadLine();
            _process.BeginOutputReadLine();
            _window = GameProcess.WaitForWindow("Quillo", TimeSpan.FromSeconds(30));
            Assert.True(WaitForLog("level path:", 1), "the game scene never loaded");
            Wait(1.0);
            Focus();
        }

        public void Focus() => GameProcess.Xdotool($"windowfocus {_window}");

        /// <summary>A press and, one frame later, the move and the release with no delay between them.</summary>
        public void Flick(int fromX, int toX) =>
            GameProcess.Xdotool($"mousemove --window {_window} {fromX} 700 sleep 0.1 mousedown 1 sleep 0.05 mousemove --window {_window} {toX} 700 mouseup 1");

        public void Drag(int fromX, int toX, int steps)
        {
            var moves = string.Join(" ", Enumerable.Range(1, steps).Select(i => $"mousemove --window {_window} {fromX + (toX - fromX) * i / steps} 700 sleep 0.04"));
            GameProcess.Xdotool($"mousemove --window {_window} {fromX} 700 sleep 0.1 mousedown 1 sleep 0.05 {moves} mouseup 1");
        }

        public void Key(string key) => GameProcess.Xdotool($"key {key}");

        public void Wait(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

        public int Count(string fragment) => _log.Count(line => line.Contains(fragment, StringComparison.Ordinal));

        public bool WaitForLog(string fragment, int count)
        {
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(15);
            while (DateTime.UtcNow < until)
            {
                if (Count(fragment) >= count) return true;
                Thread.Sleep(50);
            }
            return false;
        }

        public ImageResult Shot(string name)
        {
            var path = Path.Combine(Shots, name + ".png");
            using (var import = Process.Start(new ProcessStartInfo("import", $"-window {_window} {path}") { UseShellExecute = false })!) import.WaitForExit();
            return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            _process.Dispose();
            Directory.Delete(_dir, recursive: true);
        }
    }
}
