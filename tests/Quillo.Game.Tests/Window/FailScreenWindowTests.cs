using System.Numerics;
using Quillo.Game.Tests.Gameplay;

namespace Quillo.Game.Tests.Window;

/// <summary>The fail screen in the real window, reached and pressed by the mouse. Needs an X display, xdotool and ImageMagick's import.</summary>
[Collection("Window")]
public sealed class FailScreenWindowTests
{
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "window-shots", "fail-screen");

    // The fail panel's Skip button in the 540 × 960 window.
    private static readonly Vector2 Skip = new(295, 693);

    [SkippableFact]
    public void A_steering_drag_that_ends_over_Skip_does_not_press_it_and_a_click_there_does()
    {
        WindowSkip.UnlessDisplay("xdotool", "import");
        var dir = Directory.CreateTempSubdirectory("quillo-failskip-").FullName;
        try
        {
            // Level 1 is a wall no group gets through, right after the start.
            var level = FixtureLevels.Level(200, FixtureLevels.Wall("Wall", 0, 3, 999));
            var executable = GameProcess.CopyWithContent(Directory.CreateDirectory(Path.Combine(dir, "game")).FullName,
                new Dictionary<string, string> { ["Quillo/Prefabs/Levels/Level 1.json"] = level });
            var data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
            File.WriteAllText(Path.Combine(data, "settings.json"),
                """{ "quillo_player_key": "{\"level\":1,\"clickedSkin\":true,\"guided\":true,\"rated\":true}" }""");
            using var game = new WindowedGame(data, Shots, executable: executable);

            // Press, swipe to start and keep holding while the group runs into the wall and the fail screen opens.
            game.Drag(new Vector2(270, 700), new Vector2(300, 700), release: false, steps: 2);
            game.WaitForLog("LevelFail");
            game.WaitForLog("dialog shown: ResultView");
            game.Shot("1-fail-screen-under-the-held-drag");
            game.MoveTo(new Vector2(297, 696));
            game.MoveTo(Skip);
            game.Release();
            // The next press is taken in a later frame than that release, so by then a press of Skip would have asked.
            var next = game.Mark();
            game.Press(Skip);
            Assert.Equal(-1, game.IndexOf("rewarded video shown"));

            game.Release();
            game.WaitForLog("rewarded video shown for", next);
            game.Shot("2-skip-pressed");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
