using System.Numerics;
using Quillo.Engine.UI;
using Quillo.Screens;

namespace Quillo.Game.Tests.Window;

/// <summary>
/// The keys' focus walk in the real window: the arrow keys and Enter through the game view to the home screen and
/// back, the gold ring around the button reached (xdotool, ImageMagick). The shots stay in "window-shots/focus".
/// </summary>
[Collection("Window")]
public sealed class FocusWindowTests
{
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "window-shots", "focus");

    [SkippableFact]
    public void The_arrow_keys_walk_to_a_button_the_ring_marks_it_and_Enter_presses_it()
    {
        WindowSkip.UnlessDisplay("xdotool", "import");
        var dir = Directory.CreateTempSubdirectory("quillo-focus-window-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "settings.json"),
                """{ "quillo_player_key": "{\"level\":6,\"diamonds\":150,\"clickedSkin\":true,\"guided\":true,\"rated\":true}" }""");
            var play = PlayButton(dir);
            using var game = new WindowedGame(dir, Shots, "540x960");
            // Over the game view: down to the settings button, down to the back button, Enter goes home.
            var mark = game.Mark();
            game.Key("Down");
            game.Key("Down");
            game.Key("Return");
            game.WaitForLog("scene loaded: " + QuilloMainHome.SceneName, mark);
            // PLAY's green face left of its word: the home screen is drawn.
            var face = new Vector2(play.x + 24, play.center.Y);
            var before = Ring(game.ShotWhen("1-home", s => s.At(face) is { G: > 150, R: < 150, B: < 150 }, "the home screen's PLAY button"), play);
            game.Key("Down");
            var after = Ring(game.ShotWhen("2-play-marked", s => Ring(s, play) > 200, "the gold ring around PLAY"), play);
            Assert.True(before < 20 && after > 200, $"gold ring pixels around PLAY: {before} before the step, {after} after it");

            mark = game.Mark();
            game.Key("Return");
            game.WaitForLog("level path:", mark); // the game scene is up again
            game.ShotWhen("3-pressed", s => Ring(s, play) < 20, "the home screen gone after Enter");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // PLAY's rect in a headless home screen of the window's size.
    private static UiRect PlayButton(string dir)
    {
        using var game = new GameFixture(dataDir: dir);
        game.StartManagers();
        game.Runtime.Scenes.LoadSceneNow(QuilloMainHome.SceneName);
        game.RunFrames(2);
        return game.Runtime.World.Find("Canvas")!.Find("Start")!.GetComponent<RectTransform>()!.GetScreenRect();
    }

    // Gold pixels in the band just outside the rect, where the ring stands.
    private static int Ring(Shot shot, UiRect rect)
    {
        var count = 0;
        for (var y = rect.yMin - 10; y < rect.yMax + 10; y++)
        {
            for (var x = rect.xMin - 10; x < rect.xMax + 10; x++)
            {
                if (x >= rect.xMin + 2 && x < rect.xMax - 2 && y >= rect.yMin + 2 && y < rect.yMax - 2) continue;
                var p = shot.At(new Vector2(x, y));
                if (p.R > 220 && p.G is > 160 and < 225 && p.B < 120) count++;
            }
        }
        return count;
    }
}
