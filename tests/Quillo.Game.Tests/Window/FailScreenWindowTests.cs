using System.Collections.Concurrent;
using Quillo.Game.Tests.Gameplay;

namespace Quillo.Game.Tests.Window;

/// <summary>The fail screen in the real window, reached and pressed by the mouse. Needs an X display and xdotool.</summary>
[Collection("Window")]
public sealed class FailScreenWindowTests
{
    // The fail panel's Skip button in the 540 × 960 window.
    private const int SkipX = 295, SkipY = 693;

    [SkippableFact]
    public void A_steering_drag_that_ends_over_Skip_does_not_press_it_and_a_click_there_does()
    {
        WindowSkip.UnlessDisplay("xdotool");
        var dir = Directory.CreateTempSubdirectory("quillo-failskip-").FullName;
        try
        {
            // Level 1 is a wall no group gets through, right after the start.
            var level = FixtureLevels.Level(200, FixtureLevels.Wall("Wall", 0, 3, 999));
            var game = GameProcess.CopyWithContent(Directory.CreateDirectory(Path.Combine(dir, "game")).FullName,
                new Dictionary<string, string> { ["Quillo/Prefabs/Levels/Level 1.json"] = level });
            var data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
            File.WriteAllText(Path.Combine(data, "settings.json"),
                """{ "quillo_player_key": "{\"level\":1,\"clickedSkin\":true,\"guided\":true,\"rated\":true}" }""");
            var log = new ConcurrentQueue<string>();
            using var process = GameProcess.Start(["--data-dir", data], executable: game);
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) log.Enqueue(e.Data); };
            process.OutputDataReceived += (_, e) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            try
            {
                var window = GameProcess.WaitForWindow("Quillo", TimeSpan.FromSeconds(30));
                Assert.True(WaitFor(log, "level path:", TimeSpan.FromSeconds(30)), "the game scene never loaded");
                Thread.Sleep(1000);
                // Press, swipe to start and keep holding while the group runs into the wall and the fail screen opens.
                GameProcess.Xdotool($"mousemove --window {window} 270 700 sleep 0.1 mousedown 1 sleep 0.1 " +
                    $"mousemove --window {window} 285 700 sleep 0.1 mousemove --window {window} 300 700 sleep 0.1");
                Assert.True(WaitFor(log, "LevelFail", TimeSpan.FromSeconds(30)), "the group never fell");
                Thread.Sleep(3000);
                GameProcess.Xdotool($"mousemove --window {window} 297 696 sleep 0.1 mousemove --window {window} {SkipX} {SkipY} sleep 0.2 mouseup 1");
                Thread.Sleep(2000);
                Assert.DoesNotContain(log, line => line.Contains("rewarded video shown", StringComparison.Ordinal));

                GameProcess.Xdotool($"mousemove --window {window} {SkipX} {SkipY} sleep 0.1 mousedown 1 sleep 0.2 mouseup 1");
                Assert.True(WaitFor(log, "rewarded video shown for", TimeSpan.FromSeconds(10)), "a click on Skip asked for no video");
            }
            finally
            {
                if (!process.HasExited) process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static bool WaitFor(ConcurrentQueue<string> log, string fragment, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (log.Any(line => line.Contains(fragment, StringComparison.Ordinal))) return true;
            Thread.Sleep(100);
        }
        return false;
    }
}
