using System.Diagnostics;
using System.Numerics;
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
        using var level = new Level1(FixtureLevels.Level(400));
        var game = level.Game;
        game.Focus();
        game.Drag(new Vector2(270, 700), new Vector2(340, 700), release: true, steps: 6); // the sideways drag starts the run

        var mark = game.Mark();
        game.Key("Escape");
        game.WaitForLog("run paused", mark);
        game.WaitForLog("dialog shown: PauseView", mark);
        var paused = game.Still("1-paused");
        Thread.Sleep(1500); // a paused run shows the same picture however long one looks
        Assert.True(paused.SameAs(game.Shot("2-paused-later")), "the paused picture changed");

        mark = game.Mark();
        game.Key("Escape");
        game.WaitForLog("run resumed", mark);
        game.WaitForLog("dialog closed: PauseView", mark);
        // Changing twice in a row: more than the dialog going away.
        var running = game.Shot("3-running");
        var later = game.ShotWhen("4-running-later", s => !s.SameAs(running), "a changed picture after the resume");
        game.ShotWhen("4-running-later", s => !s.SameAs(later), "the resumed run moving on");

        using (var other = Process.Start(new ProcessStartInfo("xmessage", "-geometry 300x60+10+10 another window") { UseShellExecute = false })!)
        {
            try
            {
                mark = game.Mark();
                var id = GameProcess.WaitForWindow("xmessage", WindowedGame.Patience);
                GameProcess.Xdotool($"windowfocus {id}");
                game.WaitForLog("run paused", mark);
                game.WaitForLog("dialog shown: PauseView", mark);
                game.Shot("5-paused-by-focus");
            }
            finally
            {
                other.Kill();
            }
        }
        game.Focus();
        mark = game.Mark();
        game.Key("Escape");
        game.WaitForLog("run resumed", mark);
        Assert.Equal(2, game.Count("run paused")); // the focus coming back neither paused nor resumed it
        Assert.Equal(2, game.Count("run resumed"));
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
            using var level = new Level1(FixtureLevels.Level(400));
            var game = level.Game;
            game.Focus();
            var from = new Vector2(270, 700);
            var to = new Vector2(270 + pixels, 700);
            if (flick) game.Flick(from, to);
            else game.Drag(from, to, release: true, steps: 10);
            // The camera keeps the group at the same height on the screen as it runs on; its x settles where the
            // steering leaves it.
            var name = $"flick-{pixels}-{(flick ? "fast" : "slow")}";
            var x = RedCentreX(game.Shot(name).Image);
            game.Until(() =>
            {
                var last = x;
                x = RedCentreX(game.Shot(name).Image);
                return MathF.Abs(x - last) < 0.5f;
            }, "the group's sideways place at rest");
            return x;
        }

        var slow = GroupX(flick: false);
        var fast = GroupX(flick: true);
        Assert.True(slow > 300, $"the slow drag left the group at x {slow}");
        Assert.InRange(fast, slow - 4, slow + 4);
    }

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

    /// <summary>The game in a window on a copy of the content whose level 1 is the one given, on a data folder of its own.</summary>
    private sealed class Level1 : IDisposable
    {
        private readonly string _dir;

        public Level1(string level1)
        {
            _dir = Directory.CreateTempSubdirectory("quillo-pause-window-").FullName;
            var game = GameProcess.CopyWithContent(Directory.CreateDirectory(Path.Combine(_dir, "game")).FullName,
                new Dictionary<string, string> { ["Quillo/Prefabs/Levels/Level 1.json"] = level1 });
            var data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
            File.WriteAllText(Path.Combine(data, "settings.json"),
                """{ "quillo_player_key": "{\"level\":1,\"clickedSkin\":true,\"guided\":true,\"rated\":true}" }""");
            Game = new WindowedGame(data, Shots, executable: game);
        }

        public WindowedGame Game { get; }

        public void Dispose()
        {
            Game.Dispose();
            Directory.Delete(_dir, recursive: true);
        }
    }
}
